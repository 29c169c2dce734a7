using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.AIGeneralLogic;

/// <summary>
/// Answers the patrol route's ground rays from the physics world. Only static level geometry counts as ground: the
/// ray looks through triggers, through the layers left out of <see cref="Mask"/> (by default only "Ignore Raycast"),
/// and through anything with a rigid body (soldiers, crates that can be pushed, dropped guns), so a patrol point
/// above a soldier standing on it at load still settles on the floor.
/// </summary>
public sealed class PhysicsRaycastProbe : IRaycastProbe
{
    private readonly PhysicsWorld _physics;
    private readonly List<RaycastHit> _hits = new();

    /// <summary>A probe over <paramref name="physics"/> on <paramref name="mask"/> (every layer but "Ignore Raycast" when none is given).</summary>
    public PhysicsRaycastProbe(PhysicsWorld physics, LayerMask? mask = null)
    {
        ArgumentNullException.ThrowIfNull(physics);
        _physics = physics;
        Mask = mask ?? LayerMask.AllBut(LayerMask.IgnoreRaycast);
    }

    /// <summary>The layers the rays can hit.</summary>
    public LayerMask Mask { get; }

    /// <inheritdoc />
    public bool Raycast(Vec3 origin, Vec3 direction, float maxDistance, out Vec3 hitPoint)
    {
        hitPoint = default;
        _hits.Clear();
        _physics.RaycastAll(origin, direction, _hits, maxDistance, Mask, QueryTriggerInteraction.Ignore);

        // The hits come nearest first: the first without a body is the ground.
        for (int i = 0; i < _hits.Count; i++)
        {
            if (_hits[i].RigidBody is not null) continue;
            hitPoint = _hits[i].Point;
            _hits.Clear();
            return true;
        }

        _hits.Clear();
        return false;
    }
}
