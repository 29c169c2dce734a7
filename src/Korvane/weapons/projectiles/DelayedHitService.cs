using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>
/// Runs what a bullet does after its travel time (holes, hit effects and sounds, tracer removal, push and damage).
/// It belongs to the scene rather than to the gun, so a shot still lands when the gun that fired it is holstered,
/// deactivated or destroyed before the bullet "arrives"; every target is checked again when its delay is over.
/// </summary>
public sealed class DelayedHitService : SceneSystem
{
    /// <inheritdoc/>
    public override int Order => SystemOrder.AfterAnimation;

    private readonly List<DelayedHit> _pending = new(64);

    /// <summary>How many delayed actions are waiting.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>
    /// After <paramref name="delay"/> seconds of game time, takes <paramref name="template"/> from the scene's effect pool (or clones it) at the given pose and,
    /// if <paramref name="parent"/> is given and still exists, hangs the clone under it keeping its world pose.
    /// </summary>
    public void DelayedSpawn(float delay, SceneNode? template, Vec3 position, Quat rotation, SceneNode? parent)
    {
        if (template == null) return;
        Enqueue(new DelayedHit
        {
            Kind = DelayedHitKind.Spawn, DueTime = DueAfter(delay), Node = template, Parent = parent,
            Position = position, Rotation = rotation,
        });
    }

    /// <summary>Destroys <paramref name="node"/> (a pooled effect: returns it) after <paramref name="delay"/> seconds of game time, if it still exists and serves the same shot.</summary>
    public void DelayedDestroy(float delay, SceneNode? node)
    {
        if (node == null) return;
        int use = node.GetComponent<PooledEffect>()?.Use ?? 0;
        Enqueue(new DelayedHit { Kind = DelayedHitKind.Destroy, DueTime = DueAfter(delay), Node = node, Use = use });
    }

    /// <summary>
    /// After <paramref name="delay"/> seconds, if the collider still exists and has a rigid body, pushes that body once
    /// with normalized(<paramref name="direction"/>) × <paramref name="force"/> as a continuous force.
    /// </summary>
    public void AddBulletForceToRigidbodys(float delay, Collider? collider, float force, Vec3 direction)
    {
        if (collider == null) return;
        Enqueue(new DelayedHit
        {
            Kind = DelayedHitKind.Push, DueTime = DueAfter(delay), Collider = collider, Amount = force, Direction = direction,
        });
    }

    /// <summary>
    /// After <paramref name="delay"/> seconds, if <paramref name="hitObject"/> still exists and carries an
    /// <see cref="ApplyDamageScript"/>, deals it <paramref name="damage"/> as <see cref="DamageType.BulletToBody"/>.
    /// </summary>
    public void ApplyingDamageDelayed(float delay, SceneNode? hitObject, float damage, Vec3 direction, Vec3 hitPoint, float force)
    {
        if (hitObject == null) return;
        Enqueue(new DelayedHit
        {
            Kind = DelayedHitKind.Damage, DueTime = DueAfter(delay), Node = hitObject, Amount = damage,
            Direction = direction, Position = hitPoint, Force = force,
        });
    }

    // Runs just after the frame's timed sequences resume, so an action lands in the frame a sequence waiting the same
    // game time would have.
    /// <inheritdoc />
    protected override void OnAnimationPass(float deltaTime)
    {
        if (_pending.Count == 0) return;
        float now = Scene.Clock.Time;
        int count = _pending.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            var entry = _pending[i];
            if (entry.DueTime > now)
            {
                _pending[kept++] = entry;
                continue;
            }

            Run(in entry);
        }

        // Anything queued while running (a spawned object that fires at once) waits its turn after the survivors.
        for (int i = count; i < _pending.Count; i++) _pending[kept++] = _pending[i];
        _pending.RemoveRange(kept, _pending.Count - kept);
    }

    /// <inheritdoc />
    protected override void OnUnload() => _pending.Clear();

    private void Enqueue(DelayedHit entry)
    {
        if (!float.IsFinite(entry.DueTime)) entry.DueTime = Scene.Clock.Time; // a broken speed must not park it forever
        _pending.Add(entry);
    }

    private float DueAfter(float delay) => Scene.Clock.Time + (delay > 0f ? delay : 0f);

    private void Run(in DelayedHit entry)
    {
        switch (entry.Kind)
        {
            case DelayedHitKind.Spawn: Spawn(in entry); break;
            case DelayedHitKind.Destroy: Remove(in entry); break;
            case DelayedHitKind.Push: Push(in entry); break;
            case DelayedHitKind.Damage: Damage(in entry); break;
        }
    }

    private void Spawn(in DelayedHit entry)
    {
        var clone = Scene.GetSystem<EffectPool>().Spawn(entry.Node!, entry.Position, entry.Rotation);
        var parent = entry.Parent;
        if (parent != null && parent.IsAlive && parent.Scene == Scene) clone.SetParent(parent, worldPositionStays: true);
    }

    // A pooled effect goes back to the pool, unless it already went back and serves a later shot by now.
    private void Remove(in DelayedHit entry)
    {
        var node = entry.Node!;
        if (!node.IsAlive || node.Scene != Scene) return;
        var pooled = node.GetComponent<PooledEffect>();
        if (pooled == null)
        {
            Scene.Destroy(node);
            return;
        }

        if (pooled.Use == entry.Use && !pooled.InPool) PooledEffect.TryRelease(node);
    }

    private static void Push(in DelayedHit entry)
    {
        var collider = entry.Collider!;
        if (!collider.IsAlive || !collider.Node.IsAlive) return;
        var body = collider.AttachedRigidBody;
        if (body == null || !body.IsAlive) return;
        var direction = entry.Direction;
        float length = direction.Length();
        if (!(length > 1e-6f)) return;
        body.AddForce(direction / length * entry.Amount, ForceMode.Force);
    }

    private static void Damage(in DelayedHit entry)
    {
        var target = entry.Node!;
        if (!target.IsAlive) return;
        var part = target.GetComponent<ApplyDamageScript>();
        if (part == null || !part.IsAlive) return;
        part.ApplyDamage(entry.Amount, entry.Direction, entry.Position, entry.Force, DamageType.BulletToBody);
    }
}
