/*
 * Builds a scene with one gun, a shooter, an aim target and optional targets, and offers helpers
 * to fire and to count what the shots leave behind. The constructor does the whole setup and steps
 * one frame, so a test can call FireAt straight away. AddCharacter and AddWall are meant for the
 * build callback, which receives the scene while it is loading. Dispose removes the settings
 * folder that the host may have written.
 */
using Korvane.Common;
using Korvane.Platform;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Platform.Storage;

namespace Korvane.Tests.Weapons;

/// <summary>
/// A small firing range for gun scenarios: a gun at head height looking down +Z, an effects holder with a surface
/// table, and whatever targets a test adds. Everything sits on the Default layer, which the bullets hit.
/// </summary>
internal sealed class GunYard : IDisposable
{
    public const string FleshTag = "Flesh";
    public const string WoodTag = "Wood";

    /// <summary>
    /// The random part keeps fixtures that run at the same time apart. Only the path is made here,
    /// so the folder may not exist when Dispose looks for it.
    /// </summary>
    private readonly string _settingsFolder = Path.Combine(Path.GetTempPath(), "korvane-guns-" + Guid.NewGuid().ToString("N"));

    public GunYard(Action<GunAtt>? tune = null, Action<Scene, GunYard>? build = null, bool withEffectsHolder = true,
        float woodPowerDecrease = 0.04f, int seed = 7)
    {
        Host = new HeadlessHost(seed: seed);
        Host.Runtime.SettingsFactory = () => new SettingsStore(_settingsFolder);
        Host.Load(scene =>
        {
            if (withEffectsHolder) BuildEffectsHolder(scene, woodPowerDecrease);
            // Runs before the gun and the aim nodes are made: GunNode, Shooter, AimRig, AimTarget
            // and Gun are still null in the callback, while HoleTemplate is already there.
            build?.Invoke(scene, this);
            GunNode = new SceneNode("Rifle");
            GunNode.Position = new Vec3(0f, 1.5f, 0f);
            var muzzle = new SceneNode("Muzzle");
            muzzle.SetParent(GunNode, worldPositionStays: false);
            muzzle.LocalPosition = new Vec3(0f, 0f, 0.5f);
            GunNode.AddComponent<GunAtt>(g =>
            {
                g.spawn = muzzle;
                g.maxClipCapacity = 30;
                g.currentClipCapacity = 30;
                // Comes after the defaults, so a test can replace the muzzle or the clip of 30.
                tune?.Invoke(g);
            });
            scene.Add(GunNode);
            Shooter = scene.CreateNode("Shooter");
            AimRig = scene.CreateNode("AimRig");
            AimRig.Position = new Vec3(0f, 1.5f, 0f);
            AimTarget = scene.CreateNode("AimTarget", AimRig);
            // Ten units ahead of the rig, which stands at the gun's height, so the target is at
            // (0, 1.5, 10) until a test moves the rig.
            AimTarget.LocalPosition = new Vec3(0f, 0f, 10f);
        });
        Host.Step(); // colliders join the physics world
        Gun = GunNode.GetComponent<GunAtt>()!;
    }

    public HeadlessHost Host { get; }

    public Scene Scene => Host.Scene;

    public SceneNode GunNode { get; private set; } = null!;

    public GunAtt Gun { get; }

    public SceneNode Shooter { get; private set; } = null!;

    public SceneNode AimRig { get; private set; } = null!;

    public SceneNode AimTarget { get; private set; } = null!;

    /// <summary>
    /// Created before the constructor body runs, as the surface table takes it as the bullet hole
    /// for wood.
    /// </summary>
    public SceneNode HoleTemplate { get; } = new("Hole");

    public static LayerMask Everything => LayerMask.Everything;

    /// <summary>A character root with health and its body parts as static boxes.</summary>
    public static Health AddCharacter(Scene scene, Vec3 position, params (string name, Vec3 localPosition, Vec3 size, float multiplier)[] parts)
    {
        var root = scene.CreateNode("Target Soldier");
        root.Position = position;
        var health = root.AddComponent<Health>();
        foreach (var (name, local, size, multiplier) in parts)
        {
            var part = scene.CreateNode(name, root);
            part.Tag = FleshTag;
            part.LocalPosition = local;
            part.AddComponent<BoxCollider>(b => b.Size = size);
            part.AddComponent<ApplyDamageScript>(d =>
            {
                // The parts share the root's health, so hits on different parts add up on one
                // character, each with its own multiplier.
                d.health = health;
                d.damageMultiplier = multiplier;
            });
        }

        return health;
    }

    /// <summary>A static box with a surface tag and no damage entry.</summary>
    public static SceneNode AddWall(Scene scene, string name, string tag, Vec3 position, Vec3 size)
    {
        var wall = scene.CreateNode(name);
        wall.Tag = tag;
        wall.Position = position;
        wall.AddComponent<BoxCollider>(b => b.Size = size);
        return wall;
    }

    /// <summary>Fires the gun at a world point from outside any frame, then lets the bullets arrive.</summary>
    public void FireAt(Vec3 point, int framesAfter = 5)
    {
        // The gun fires at once, between frames. With framesAfter at 0 no frame follows, and a
        // test can look at the state right after the shot.
        Gun.Fire(Shooter, AimTarget, point, out _, out _, Quat.Identity, Everything, 0f);
        if (framesAfter > 0) Host.Step(framesAfter);
    }

    public int CountChildrenNamed(SceneNode parent, string name)
    {
        int n = 0;
        // Looks at direct children only and compares the whole name, so deeper nodes and names
        // with a suffix are not counted.
        foreach (var child in parent.Children)
            if (child.Name == name) n++;
        return n;
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_settingsFolder)) Directory.Delete(_settingsFolder, recursive: true);
        }
        catch (IOException)
        {
            // a leftover temp folder is harmless
        }
    }

    private void BuildEffectsHolder(Scene scene, float woodPowerDecrease)
    {
        var holder = scene.CreateNode("Effects");
        holder.Tag = EffectsHolder.Tag;
        holder.AddComponent<Decals>(d =>
        {
            // Flesh has no bullet holes listed and a fixed decrease of 0.1, while the wood value
            // comes from the constructor so that a test can vary how much power a wall takes.
            d.TagList.Add(new TagProps { tagName = FleshTag, bulletPowerDecreaser = 0.1f });
            d.TagList.Add(new TagProps { tagName = WoodTag, bulletPowerDecreaser = woodPowerDecrease, bulletHoles = { HoleTemplate } });
        });
    }
}
