using Korvane.Common;
using Korvane.Platform.Physics;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// Fires one test bullet from its node at the chest of <see cref="target"/> after <see cref="delay"/> seconds: the hit
/// goes through the body part's damage entry and leaves the surface table's hole, effect and sound.
/// </summary>
public sealed class TestShot : Component
{
    /// <summary>The character shot at.</summary>
    public SceneNode? target;

    /// <summary>Seconds before the shot.</summary>
    public float delay = 0.5f;

    /// <summary>The bullet's damage.</summary>
    public float damage = 150f;

    /// <summary>The push that comes with it.</summary>
    public float force = 900f;

    [NoClone] private bool _fired;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_fired || Clock.Time < delay || target == null) return;
        _fired = true;
        var chest = target.FindDescendant(nameof(Korvane.Platform.Animation.HumanBone.Chest));
        if (chest == null) return;
        var aim = chest.Position + Vec3.UnitY * 0.12f;
        var direction = Vec3.Normalize(aim - Node.Position);
        if (!Scene!.GetSystem<PhysicsWorld>().Raycast(Node.Position, direction, out var hit, 50f)) return;

        var decals = EffectsHolder.FindDecals(Scene, this);
        var facing = KMath.LookRotation(hit.Normal);
        if (decals != null)
        {
            decals.GetAllNormalShot(hit.Node.Tag, out var hole, out var fx, out var sound, out _);
            if (hole != null) Instantiate(hole, hit.Point + hit.Normal * 0.04f, facing, hit.Node);
            if (fx != null) Instantiate(fx, hit.Point + hit.Normal * 0.07f, facing, hit.Node);
            if (sound != null) Instantiate(sound, hit.Point, Quat.Identity, hit.Node);
        }

        hit.Collider.Node.GetComponent<ApplyDamageScript>()?.ApplyDamage(damage, direction, hit.Point, force, DamageType.BulletToBody);
    }
}
