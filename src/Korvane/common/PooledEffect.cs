using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>
/// Marks an effect object that belongs to the scene's <see cref="EffectPool"/>: where it would be destroyed it goes back
/// to the pool instead. Added by the pool to each object it clones.
/// </summary>
public sealed class PooledEffect : Component
{
    [NoClone] private readonly List<IPooledEffectPart> _parts = new(4);
    [NoClone] private EffectPool? _pool;
    [NoClone] private SceneNode? _template;
    [NoClone] private int _use;
    [NoClone] private bool _inPool;

    /// <summary>The template this object was cloned from.</summary>
    public SceneNode? Template => _template;

    /// <summary>Counts the object's uses; a delayed action taken for one use checks it so it never touches a later one.</summary>
    public int Use => _use;

    /// <summary>Whether the object waits in the pool (inactive).</summary>
    public bool InPool => _inPool;

    /// <summary>How many times the object was taken again from the pool.</summary>
    public int Reuses => _use;

    /// <summary>
    /// Puts <paramref name="node"/> back into its pool when it is a pooled effect; false when it is not (then the
    /// caller destroys it as before).
    /// </summary>
    public static bool TryRelease(SceneNode node)
    {
        var pooled = node.GetComponent<PooledEffect>();
        if (pooled == null || !pooled.IsAlive || pooled._pool == null) return false;
        pooled._pool.Release(pooled);
        return true;
    }

    internal void Bind(EffectPool pool, SceneNode template)
    {
        _pool = pool;
        _template = template;
        Node.GetComponents(_parts);
    }

    internal void MarkReused()
    {
        _inPool = false;
        _use++;
        for (int i = 0; i < _parts.Count; i++) _parts[i].OnReuse();
    }

    internal void MarkReleased()
    {
        for (int i = 0; i < _parts.Count; i++) _parts[i].OnRelease();
        _inPool = true;
    }
}
