using Korvane.Common;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Weapons;

/// <summary>
/// The effect templates that leave the gun itself: muzzle flashes, shells and tracers (holes and surface hits come from
/// the surface table). Each removes itself after a while. Built once and shared.
/// </summary>
public sealed class GunEffects
{
    private static readonly Lazy<GunEffects> Built = new(() => new GunEffects());

    private GunEffects()
    {
        MuzzleFlash = Flash("Muzzle Flash Fx", 1f);
        BigMuzzleFlash = Flash("Big Muzzle Flash Fx", 1.8f);
        SmallMuzzleFlash = Flash("Small Muzzle Flash Fx", 0.4f);
        RifleShell = Shell("Rifle Shell", new Vec3(0.012f, 0.012f, 0.045f), new Rgba(0.85f, 0.65f, 0.25f));
        PistolShell = Shell("Pistol Shell", new Vec3(0.01f, 0.01f, 0.02f), new Rgba(0.85f, 0.65f, 0.25f));
        ShotgunShell = Shell("Shotgun Shell", new Vec3(0.02f, 0.02f, 0.06f), new Rgba(0.7f, 0.12f, 0.1f));
        Tracer = MakeTracer();
    }

    /// <summary>The shared set.</summary>
    public static GunEffects Shared => Built.Value;

    /// <summary>A short star of light at the muzzle.</summary>
    public SceneNode MuzzleFlash { get; }

    /// <summary>The flash of the heavy guns.</summary>
    public SceneNode BigMuzzleFlash { get; }

    /// <summary>The faint flash at a suppressor's end.</summary>
    public SceneNode SmallMuzzleFlash { get; }

    /// <summary>A rifle cartridge case.</summary>
    public SceneNode RifleShell { get; }

    /// <summary>A pistol cartridge case.</summary>
    public SceneNode PistolShell { get; }

    /// <summary>A shotgun hull.</summary>
    public SceneNode ShotgunShell { get; }

    /// <summary>A glowing streak flying along its forward axis.</summary>
    public SceneNode Tracer { get; }

    private static SceneNode Flash(string name, float scale)
    {
        var node = new SceneNode(name);
        var mesh = new MeshBuilder()
            .AddBox(new Vec3(0f, 0f, 0.09f * scale), new Vec3(0.05f, 0.05f, 0.18f) * scale, new Rgba(1f, 0.9f, 0.55f))
            .AddBox(new Vec3(0f, 0f, 0.04f * scale), new Vec3(0.16f, 0.02f, 0.03f) * scale, new Rgba(1f, 0.75f, 0.3f))
            .AddBox(new Vec3(0f, 0f, 0.04f * scale), new Vec3(0.02f, 0.16f, 0.03f) * scale, new Rgba(1f, 0.75f, 0.3f))
            .Build(name);
        node.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = mesh;
            r.CastsShadows = false;
        });
        node.AddComponent<ParticleEmitter>(p =>
        {
            p.BurstCount = 6;
            p.LifetimeMin = 0.04f;
            p.LifetimeMax = 0.08f;
            p.SpeedMin = 2f;
            p.SpeedMax = 5f;
            p.SpreadAngle = 25f;
            p.StartSize = 0.08f * scale;
            p.EndSize = 0.02f;
            p.StartColor = new Rgba(1f, 0.85f, 0.4f);
            p.EndColor = new Rgba(1f, 0.5f, 0.1f, 0f);
            p.Additive = true;
        });
        node.AddComponent<Destroy>(d => d.destroyTime = 0.05f);
        return node;
    }

    private static SceneNode Shell(string name, Vec3 size, Rgba color)
    {
        var node = new SceneNode(name);
        node.Layer = LayerMask.IgnoreRaycast; // bullets and aim rays pass through brass
        node.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new MeshBuilder().AddBox(Vec3.Zero, size, color).Build(name);
            r.CastsShadows = false;
        });
        node.AddComponent<BoxCollider>(b => b.Size = size);
        node.AddComponent<RigidBody>(b =>
        {
            b.Mass = 0.01f;
            b.AngularDrag = 0.5f;
        });
        // Each live shell is a body the physics steps: long enough to see it bounce, short enough that automatic
        // fire from a squad does not pile hundreds of them up.
        node.AddComponent<Destroy>(d =>
        {
            d.destroyTime = 1.5f;
            d.destroyTimeRandomize = 0.5f;
        });
        return node;
    }

    private static SceneNode MakeTracer()
    {
        var node = new SceneNode("Tracer");
        node.Layer = LayerMask.IgnoreRaycast;
        node.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = new MeshBuilder().AddBox(new Vec3(0f, 0f, -0.6f), new Vec3(0.012f, 0.012f, 1.2f), new Rgba(1f, 0.85f, 0.45f)).Build("Tracer");
            r.CastsShadows = false;
        });
        node.AddComponent<Destroy>(d => d.destroyTime = 0.6f);
        node.AddComponent<TracerFlight>();
        return node;
    }
}
