using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>
/// Keeps the short-lived objects of gunfire (flashes, shells, tracers, shot and impact sounds, hit effects, holes) for
/// reuse: a squad firing on automatic would otherwise clone and destroy dozens of them a second. An object whose time
/// is up (<see cref="Destroy"/>) goes back here inactive; the next shot with the same template wakes it at its new pose,
/// so its components start again as a fresh clone's would (sound and particles play on enable, the hole places its mark,
/// parts that keep state are told through <see cref="IPooledEffectPart"/>).
/// </summary>
public sealed class EffectPool : SceneSystem
{
    /// <summary>Waiting objects kept per template; more returning than this are destroyed.</summary>
    public const int MaxFreePerTemplate = 256;

    private readonly Dictionary<SceneNode, Stack<PooledEffect>> _free = new(ReferenceEqualityComparer.Instance);

    /// <summary>How many objects the pool has cloned since the scene loaded.</summary>
    public int Created { get; private set; }

    /// <summary>How many times a waiting object was taken again.</summary>
    public int Reused { get; private set; }

    /// <summary>How many objects of <paramref name="template"/> wait in the pool.</summary>
    public int FreeCount(SceneNode template) => _free.TryGetValue(template, out var stack) ? stack.Count : 0;

    /// <summary>
    /// An active object made from <paramref name="template"/> at the given world pose, as a root of the scene: a waiting
    /// one when there is one, else a new clone.
    /// </summary>
    public SceneNode Spawn(SceneNode template, Vec3 position, Quat rotation)
    {
        if (_free.TryGetValue(template, out var stack))
        {
            while (stack.Count > 0)
            {
                var pooled = stack.Pop();
                if (!pooled.IsAlive || !pooled.Node.IsAlive || pooled.Node.Scene != Scene) continue;
                var node = pooled.Node;
                node.Position = position;
                node.Rotation = rotation;
                node.SetActive(true);
                pooled.MarkReused();
                Reused++;
                return node;
            }
        }

        var clone = Scene.Instantiate(template, position, rotation);
        clone.AddComponent<PooledEffect>().Bind(this, template);
        Created++;
        return clone;
    }

    internal void Release(PooledEffect pooled)
    {
        if (pooled.InPool) return;
        var node = pooled.Node;
        var template = pooled.Template;
        if (template == null)
        {
            Scene.Destroy(node);
            return;
        }

        if (!_free.TryGetValue(template, out var stack))
        {
            stack = new Stack<PooledEffect>(16);
            _free.Add(template, stack);
        }

        if (stack.Count >= MaxFreePerTemplate)
        {
            Scene.Destroy(node);
            return;
        }

        pooled.MarkReleased();
        node.SetActive(false);
        // Out of whatever it hung under, so a gun or a wall that goes away does not take a waiting object with it.
        if (node.Parent != null) node.SetParent(null, worldPositionStays: true);
        stack.Push(pooled);
    }

    /// <inheritdoc />
    protected override void OnUnload()
    {
        if (_free.Count > 0) Log.Info($"EffectPool: {Created} objects cloned, {Reused} reuses.");
        _free.Clear();
    }
}
