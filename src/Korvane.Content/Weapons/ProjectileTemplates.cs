using Korvane.Common;
using Korvane.Content.Effects;
using Korvane.Content.Geometry;
using Korvane.Content.Sounds;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Weapons;

/// <summary>
/// The flying rounds: the rocket (the launcher's loaded "clip", launched from the tube as itself) and the under-barrel
/// grenade. Each is a <see cref="Projectile"/> with the <see cref="Exploder"/> that carries out its blast, a small
/// body that is kinematic and without collider until launch, and an exhaust (a flame and a smoke trail) that lights
/// at launch. They fly on the grenades' layer, which does not collide with the player who fired them. Feel notes: the
/// rocket flies straight (its motor beats gravity) at about 40 m/s and hits hard in a wide ring; the grenade lobs at
/// about 30 m/s and drops.
/// </summary>
public static class ProjectileTemplates
{
    /// <summary>Mass of a rocket, in kilograms (also its clip mass in the pouch).</summary>
    public const float RocketMass = 0.4f;

    /// <summary>Launch push of a rocket: about 40 m/s after the one step it is applied in.</summary>
    public const float RocketExitForce = RocketMass * 40f * 60f;

    /// <summary>Mass of an under-barrel grenade, in kilograms.</summary>
    public const float GrenadeMass = 0.25f;

    /// <summary>Launch push of an under-barrel grenade: about 30 m/s.</summary>
    public const float GrenadeExitForce = GrenadeMass * 30f * 60f;

    /// <summary>Name of the exhaust child.</summary>
    public const string AfterBurnerName = "After Burner";

    private static readonly Rgba Flame = new(1f, 0.72f, 0.3f);
    private static readonly Lazy<SceneNode> UnderBarrel = new(BuildUnderBarrelGrenade);

    /// <summary>The under-barrel grenade template.</summary>
    public static SceneNode UnderBarrelGrenade => UnderBarrel.Value;

    /// <summary>
    /// Makes the launcher's rocket node (in the tube, or the template the left hand reloads from) a rocket: its body
    /// flies without gravity, and it carries the projectile, its explosive and its exhaust.
    /// </summary>
    public static void ArmRocket(SceneNode rocket)
    {
        rocket.Layer = Grenades.GrenadeLayer;
        var body = rocket.GetComponent<RigidBody>();
        if (body != null)
        {
            body.Mass = RocketMass;
            body.UseGravity = false;
            body.AngularDrag = 2f;
        }

        var burner = AfterBurner(rocket, new Vec3(0f, 0f, -0.06f), 0.035f, smokeRate: 90f);
        AddExplosive(rocket, radius: 4.5f, damage: 150f, force: 60f, shake: 0.2f);
        rocket.AddComponent<Projectile>(p =>
        {
            p.explosionFxPrefabs.Add(ExplosionEffects.Grenade);
            p.explosionRadius = 4.5f;
            p.explosionDamage = 150f;
            p.explosionForce = 60f;
            p.exitForce = RocketExitForce;
            p.childAfterBurner = burner;
            p.maxFlightTime = 6f;
        });
    }

    private static SceneNode BuildUnderBarrelGrenade()
    {
        var node = new SceneNode("Under-barrel Grenade") { Layer = Grenades.GrenadeLayer };
        var mesh = new MeshBuilder()
            .AddCylinder(new Vec3(0f, 0f, -0.03f), new Vec3(0f, 0f, 0.02f), 0.02f, Rgba.FromHex(0xB08A3A), 8)
            .AddCylinder(new Vec3(0f, 0f, 0.02f), new Vec3(0f, 0f, 0.05f), 0.02f, Rgba.FromHex(0x4E5A34), 8, 0.008f)
            .Build("Under-barrel Grenade");
        node.AddComponent<MeshRenderer>(r => r.Mesh = mesh);
        node.AddComponent<SphereCollider>(c =>
        {
            c.Radius = 0.025f;
            c.Enabled = false;
        });
        node.AddComponent<RigidBody>(b =>
        {
            b.Mass = GrenadeMass;
            b.IsKinematic = true;
            b.AngularDrag = 1f;
        });
        var burner = AfterBurner(node, new Vec3(0f, 0f, -0.035f), 0.012f, smokeRate: 40f);
        AddExplosive(node, radius: 3.5f, damage: 90f, force: 40f, shake: 0.12f);
        node.AddComponent<Projectile>(p =>
        {
            p.explosionFxPrefabs.Add(ExplosionEffects.Grenade);
            p.explosionRadius = 3.5f;
            p.explosionDamage = 90f;
            p.explosionForce = 40f;
            p.exitForce = GrenadeExitForce;
            p.childAfterBurner = burner;
            p.maxFlightTime = 6f;
        });
        return node;
    }

    private static void AddExplosive(SceneNode node, float radius, float damage, float force, float shake)
    {
        var sounds = ExplosionSounds.Shared;
        node.AddComponent<Exploder>(e =>
        {
            e.throwableName = node.Name;
            e.explosionRadius = radius;
            e.explosionDamage = damage;
            e.explosionForce = force;
            e.explosionMultiplier = 3f;
            e.shakesCam = true;
            e.cameraPositionShaker = new CameraShaker(shake, 0.3f, true, true, true);
            e.cameraRotationShaker = new CameraShaker(shake, 2.5f, true, true, true);
            e.sounds.explosions.Add(sounds.Explosion);
            e.showEstimatedRoute = false;
            // The projectile decides when it goes off; until launch the explosive sleeps.
            e.minExplodeVelocity = float.PositiveInfinity;
            e.Enabled = false;
        });
    }

    // The exhaust: a glowing flame cone at the tail and a trail of smoke and sparks left behind in the air.
    private static SceneNode AfterBurner(SceneNode parent, Vec3 tail, float radius, float smokeRate)
    {
        var burner = new SceneNode(AfterBurnerName) { Layer = LayerMask.IgnoreRaycast, LocalPosition = tail };
        burner.LocalRotation = Platform.LinearMath.KMath.Euler(0f, 180f, 0f); // emits backwards
        burner.SetParent(parent, worldPositionStays: false);
        var flame = new MeshBuilder()
            .AddCylinder(Vec3.Zero, new Vec3(0f, 0f, radius * 6f), radius, Flame, 6, radius * 0.2f)
            .Build("After Burner Flame");
        burner.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = flame;
            r.CastsShadows = false;
        });
        burner.AddComponent<ParticleEmitter>(p =>
        {
            p.EmissionRate = smokeRate;
            p.LifetimeMin = 0.5f;
            p.LifetimeMax = 1.1f;
            p.SpeedMin = 0.3f;
            p.SpeedMax = 1.2f;
            p.SpreadAngle = 12f;
            p.Drag = 1.5f;
            p.GravityScale = -0.05f;
            p.StartSize = radius * 3f;
            p.EndSize = radius * 12f;
            p.StartColor = new Rgba(1f, 0.8f, 0.45f, 0.9f);
            p.EndColor = new Rgba(0.55f, 0.55f, 0.55f, 0f);
        });
        burner.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = Flame;
            l.Intensity = 2f;
            l.Range = 4f;
            l.CastsShadows = false;
        });
        burner.SetActive(false);
        return burner;
    }
}
