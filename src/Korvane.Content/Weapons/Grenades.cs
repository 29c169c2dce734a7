using Korvane.Content.Effects;
using Korvane.Content.Geometry;
using Korvane.Content.Scenes;
using Korvane.Content.Sounds;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Weapons;

/// <summary>
/// The grenade templates: a model, a small solid body, the <see cref="Exploder"/> with its tuning and sounds, the
/// path line and the landing marker. Thrown grenades fly on their own layer, which does not collide with the player,
/// and the predicted path ignores the player, grenades and what rays ignore, so the preview meets what the grenade
/// will meet. Throw speeds are metres per second and the physics world's gravity and step drive both the flight and
/// the preview, so they land where the preview says. Built once and shared.
/// </summary>
public sealed class Grenades
{
    /// <summary>The layer thrown grenades fly on.</summary>
    public const int GrenadeLayer = 12;

    /// <summary>The name of <see cref="GrenadeLayer"/>.</summary>
    public const string GrenadeLayerName = "Throwable";

    /// <summary>The grenade's collision radius.</summary>
    public const float Radius = 0.06f;

    private static readonly Lazy<Grenades> Built = new(() => new Grenades());

    private readonly Dictionary<GrenadeKind, Exploder> _templates = new();

    private Grenades()
    {
        foreach (var kind in Enum.GetValues<GrenadeKind>()) _templates[kind] = Build(kind);
    }

    /// <summary>The shared set.</summary>
    public static Grenades Shared => Built.Value;

    /// <summary>The template of <paramref name="kind"/>.</summary>
    public Exploder this[GrenadeKind kind] => _templates[kind];

    /// <summary>Lets grenades pass the player in <paramref name="scene"/> (he throws them from inside his own capsule's reach).</summary>
    public static void PrepareScene(Scene scene)
    {
        scene.Layers.SetLayerName(GrenadeLayer, GrenadeLayerName);
        var world = scene.GetSystem<PhysicsWorld>();
        world.IgnoreLayerCollision(GrenadeLayer, PlayerSetup.PlayerLayer);
        world.IgnoreLayerCollision(GrenadeLayer, GrenadeLayer);
    }

    /// <summary>The layers the path preview stops at.</summary>
    public static LayerMask PathMask => new(~((1 << PlayerSetup.PlayerLayer) | (1 << GrenadeLayer) | (1 << LayerMask.IgnoreRaycast)));

    private static Exploder Build(GrenadeKind kind)
    {
        var node = new SceneNode(kind + " Grenade") { Layer = GrenadeLayer };
        node.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Model(kind);
            r.Color = Rgba.White;
        });
        node.AddComponent<SphereCollider>(c => c.Radius = Radius);
        node.AddComponent<RigidBody>(b =>
        {
            b.Mass = 0.4f;
            b.AngularDrag = 1.5f;
            b.Friction = 0.6f;
            // Only the frag bounces: the others must stay in touch with what they hit, so the contact is seen.
            b.Bounciness = kind == GrenadeKind.Frag ? 0.3f : 0f;
        });

        var path = new SceneNode("Path Line");
        path.SetParent(node, worldPositionStays: false);
        path.AddComponent<LineRenderer>(l =>
        {
            l.StartWidth = 0.05f;
            l.EndWidth = 0.03f;
            l.Enabled = false;
        });
        var marker = LandingMarker();
        marker.SetParent(node, worldPositionStays: false);

        var sounds = ExplosionSounds.Shared;
        var bomb = node.AddComponent<Exploder>(e =>
        {
            e.throwableName = kind switch { GrenadeKind.Impact => "Impact Grenade", GrenadeKind.Sticky => "Sticky Grenade", _ => "Frag Grenade" };
            e.throwForceMinMax = new Vec2(6f, 16f);
            e.additionalThrowAngleHorizontal = 15f;
            e.explosionFx = ExplosionEffects.Grenade;
            e.shakesCam = true;
            e.cameraPositionShaker = new CameraShaker(0.12f, 0.3f, true, true, true);
            e.cameraRotationShaker = new CameraShaker(0.12f, 2.5f, true, true, true);
            e.explosionRadius = 5f;
            e.explosionMultiplier = 3f;
            e.lineRend_segmentCount = 60;
            e.lineRend_segmentScale = 0.6f;
            e.lineRend_nextColor = new Rgba(1f, 0.82f, 0.25f);
            e.pathLayerMask = PathMask;
            e.landingMarker = marker;
            e.modelDestroyTime = 30f;
            e.sounds.explosions.Add(sounds.Explosion);
            e.sounds.pins.Add(sounds.Pin);
            e.sounds.pulls.Add(sounds.PullOut);
            e.sounds.throws.Add(sounds.Swing);
            e.sounds.colliderHits.Add(sounds.Clink);
            switch (kind)
            {
                case GrenadeKind.Frag:
                    e.explosionTimer = 5f;
                    e.minExplodeVelocity = float.PositiveInfinity;
                    break;
                case GrenadeKind.Impact:
                    e.explosionTimer = 10f;
                    e.minExplodeVelocity = 3f;
                    e.explosionRadius = 4f;
                    break;
                case GrenadeKind.Sticky:
                    e.explosionTimer = 4.5f;
                    e.minExplodeVelocity = float.PositiveInfinity;
                    e.isSticky = true;
                    break;
            }
        });
        return bomb;
    }

    private static SceneNode LandingMarker()
    {
        var marker = new SceneNode("Landing Marker") { Layer = LayerMask.IgnoreRaycast };
        var ring = new MeshBuilder();
        var red = new Rgba(1f, 0.3f, 0.15f);
        var amber = new Rgba(1f, 0.82f, 0.25f);
        ring.AddCylinder(new Vec3(0f, 0f, 0f), new Vec3(0f, 0.015f, 0f), 0.6f, red, sides: 16);
        ring.AddCylinder(new Vec3(0f, 0.001f, 0f), new Vec3(0f, 0.02f, 0f), 0.44f, amber, sides: 16);
        ring.AddBox(new Vec3(0f, 0.025f, 0f), new Vec3(0.8f, 0.01f, 0.06f), red);
        ring.AddBox(new Vec3(0f, 0.025f, 0f), new Vec3(0.06f, 0.01f, 0.8f), red);
        marker.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = ring.Build("Landing Marker");
            r.Color = Rgba.White;
            r.CastsShadows = false;
        });
        return marker;
    }

    private static Mesh Model(GrenadeKind kind)
    {
        var m = new MeshBuilder();
        var steel = Rgba.FromHex(0x6E7074);
        switch (kind)
        {
            case GrenadeKind.Frag:
            {
                var olive = Rgba.FromHex(0x4E5A34);
                m.AddBevelBox(new Vec3(0f, -0.005f, 0f), new Vec3(0.1f, 0.11f, 0.1f), 0.03f, olive);
                // The segmented body and the fuse with its lever and ring.
                m.AddBox(new Vec3(0f, -0.005f, 0f), new Vec3(0.104f, 0.012f, 0.104f), Rgba.FromHex(0x3D4728));
                m.AddCylinder(new Vec3(0f, 0.045f, 0f), new Vec3(0f, 0.075f, 0f), 0.018f, steel);
                m.AddBox(new Vec3(0.022f, 0.03f, 0f), new Vec3(0.012f, 0.08f, 0.02f), steel, Platform.LinearMath.KMath.Euler(0f, 0f, -12f));
                m.AddCylinder(new Vec3(-0.03f, 0.07f, -0.008f), new Vec3(-0.03f, 0.07f, 0.008f), 0.014f, Rgba.FromHex(0xB8B8B0), sides: 8);
                break;
            }
            case GrenadeKind.Impact:
            {
                m.AddCylinder(new Vec3(0f, -0.055f, 0f), new Vec3(0f, 0.04f, 0f), 0.042f, Rgba.FromHex(0x3A3D42), sides: 10);
                m.AddCylinder(new Vec3(0f, -0.01f, 0f), new Vec3(0f, 0.01f, 0f), 0.044f, Rgba.FromHex(0xB8322A), sides: 10);
                m.AddCylinder(new Vec3(0f, 0.04f, 0f), new Vec3(0f, 0.07f, 0f), 0.03f, steel, sides: 10, endRadius: 0.012f);
                break;
            }
            default:
            {
                var tan = Rgba.FromHex(0xC2A36B);
                m.AddBevelBox(Vec3.Zero, new Vec3(0.11f, 0.11f, 0.11f), 0.04f, tan);
                m.AddBox(Vec3.Zero, new Vec3(0.114f, 0.02f, 0.114f), Rgba.FromHex(0xE0C030));
                m.AddCylinder(new Vec3(0f, 0.05f, 0f), new Vec3(0f, 0.09f, 0f), 0.012f, Rgba.FromHex(0x5A4632), sides: 6);
                break;
            }
        }

        return m.Build(kind + " Grenade");
    }
}
