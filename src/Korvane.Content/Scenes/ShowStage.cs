using Korvane.Content.Animation;
using Korvane.Content.Characters;
using Korvane.Content.Weapons;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Content.Scenes;

/// <summary>Shared pieces of the content scenes: sun, sky, ground, boxes, soldiers with guns.</summary>
public static class ShowStage
{
    /// <summary>Concrete of the ground.</summary>
    public static readonly Rgba Concrete = Rgba.FromHex(0x9A9890);

    /// <summary>Concrete of tall walls.</summary>
    public static readonly Rgba WallConcrete = Rgba.FromHex(0xB3ADA2);

    /// <summary>Light crate wood.</summary>
    public static readonly Rgba Wood = Rgba.FromHex(0xB08850);

    /// <summary>Dark crate wood.</summary>
    public static readonly Rgba DarkWood = Rgba.FromHex(0x7A5A34);

    /// <summary>Painted metal of containers.</summary>
    public static readonly Rgba OliveMetal = Rgba.FromHex(0x5E6B45);

    /// <summary>Sandbags.</summary>
    public static readonly Rgba Sand = Rgba.FromHex(0xB9A57C);

    /// <summary>Sets the sky and adds a warm sun from the south-west.</summary>
    public static void SunAndSky(Scene scene)
    {
        var world = scene.GetSystem<RenderWorld>();
        world.Settings = new RenderSettings();
        var sun = scene.CreateNode("Sun");
        // The sun comes from the south-west, high: it travels towards +X and +Z.
        sun.LookAt(Vec3.Normalize(new Vec3(0.45f, -0.75f, 0.5f)));
        sun.AddComponent<Light>(l =>
        {
            l.Type = LightType.Directional;
            l.Color = new Rgba(1f, 0.93f, 0.8f);
            l.Intensity = 1.05f;
            l.ShadowStrength = 0.8f;
        });
    }

    /// <summary>Adds a static box renderer.</summary>
    public static SceneNode Box(Scene scene, SceneNode? parent, string name, Vec3 center, Vec3 size, Rgba color,
        SurfacePattern pattern = SurfacePattern.Noise, float yawDegrees = 0f)
    {
        var node = scene.CreateNode(name, parent);
        node.LocalPosition = center;
        node.LocalRotation = Quat.CreateFromAxisAngle(Vec3.UnitY, yawDegrees * (MathF.PI / 180f));
        node.LocalScale = size;
        node.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.UnitCube;
            r.Color = color;
            r.Pattern = pattern;
            r.IsStatic = true;
        });
        return node;
    }

    /// <summary>Adds a camera node tagged as the main camera.</summary>
    public static SceneNode Camera(Scene scene, string name, SceneNode? parent = null, float fov = 50f)
    {
        var node = scene.CreateNode(name, parent);
        node.Tag = Platform.Rendering.Camera.MainCameraTag;
        node.AddComponent<Platform.Rendering.Camera>(c =>
        {
            c.FieldOfView = fov;
            c.NearClip = 0.05f;
            c.FarClip = 250f;
        });
        return node;
    }

    /// <summary>
    /// Adds a soldier to <paramref name="scene"/> at a position and yaw, with a gun in the right hand when given
    /// (attached to the hand holder the way the weapon system attaches a drawn gun).
    /// </summary>
    public static SceneNode Soldier(Scene scene, string name, SoldierPalette palette, Vec3 position, float yawDegrees,
        GunKind? gun, string? tag = null)
    {
        var template = SoldierBuilder.Build(name, palette, PlayerGraphBuilder.Build(), tag);
        template.LocalPosition = position;
        template.LocalRotation = Quat.CreateFromAxisAngle(Vec3.UnitY, yawDegrees * (MathF.PI / 180f));
        if (gun is { } kind)
        {
            var hold = template.GetComponent<SoldierRig>()!.RightHandHold!;
            var model = GunModels.Build(kind).Root;
            model.SetParent(hold, worldPositionStays: false);
        }

        scene.Add(template);
        return template;
    }

    /// <summary>Styles for the show driver: the locomotion style value of standing or crouching, armed or not.</summary>
    public static int LocomotionStyleFor(bool crouched, bool armed) =>
        (crouched, armed) switch
        {
            (false, false) => PlayerLocomotionStyles.Stand,
            (true, false) => PlayerLocomotionStyles.Crouch,
            (false, true) => PlayerLocomotionStyles.ArmedStand,
            _ => PlayerLocomotionStyles.ArmedCrouch,
        };

    /// <summary>The tag of the player's root node.</summary>
    public const string PlayerTag = PlayerNodeNames.PlayerTag;
}
