using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// A soldier-sized figure of rigid boxes (hips, torso, head, helmet, pack, arms and legs on pivots), the stand-in
/// character of the render benchmark. Every part is a moving renderer of the shared unit cube.
/// </summary>
public static class BoxSoldier
{
    /// <summary>Node names the walker animates.</summary>
    public const string LeftArm = "LeftArm", RightArm = "RightArm", LeftLeg = "LeftLeg", RightLeg = "RightLeg", Torso = "Torso";

    /// <summary>Height of the torso pivot above the feet.</summary>
    public const float TorsoHeight = 0.95f;

    /// <summary>The player's palette: olive and tan.</summary>
    public static readonly (Rgba Uniform, Rgba Gear, Rgba Skin) Friendly = (Rgba.FromHex(0x6B7345), Rgba.FromHex(0xB59E73), Rgba.FromHex(0xC99C7A));

    /// <summary>The enemies' palette: slate grey (their red armband is added on top).</summary>
    public static readonly (Rgba Uniform, Rgba Gear, Rgba Skin) Enemy = (Rgba.FromHex(0x59616B), Rgba.FromHex(0x3C4148), Rgba.FromHex(0xC99C7A));

    /// <summary>Builds a figure under a new root node in <paramref name="scene"/>, feet at the root.</summary>
    public static SceneNode Build(Scene scene, string name, bool enemy)
    {
        var palette = enemy ? Enemy : Friendly;
        var root = scene.CreateNode(name);
        root.AddComponent<BlobShadow>();
        Part(scene, root, "Hips", new Vec3(0f, 0.9f, 0f), new Vec3(0.34f, 0.16f, 0.2f), palette.Uniform);
        var torso = scene.CreateNode(Torso, root);
        torso.LocalPosition = new Vec3(0f, TorsoHeight, 0f);
        Part(scene, torso, "Chest", new Vec3(0f, 0.27f, 0f), new Vec3(0.4f, 0.45f, 0.24f), palette.Uniform);
        Part(scene, torso, "Vest", new Vec3(0f, 0.27f, 0.02f), new Vec3(0.43f, 0.34f, 0.26f), palette.Gear);
        Part(scene, torso, "Pack", new Vec3(0f, 0.3f, -0.19f), new Vec3(0.32f, 0.36f, 0.14f), palette.Gear);
        Part(scene, torso, "Head", new Vec3(0f, 0.62f, 0f), new Vec3(0.2f, 0.22f, 0.22f), palette.Skin);
        Part(scene, torso, "Helmet", new Vec3(0f, 0.72f, 0f), new Vec3(0.26f, 0.12f, 0.28f), palette.Gear);
        Limb(scene, torso, LeftArm, new Vec3(-0.26f, 0.46f, 0f), 0.58f, 0.11f, palette.Uniform, enemy ? new Rgba(0.75f, 0.12f, 0.1f) : palette.Uniform);
        Limb(scene, torso, RightArm, new Vec3(0.26f, 0.46f, 0f), 0.58f, 0.11f, palette.Uniform, palette.Uniform);
        Limb(scene, root, LeftLeg, new Vec3(-0.1f, 0.86f, 0f), 0.84f, 0.14f, palette.Uniform, palette.Gear);
        Limb(scene, root, RightLeg, new Vec3(0.1f, 0.86f, 0f), 0.84f, 0.14f, palette.Uniform, palette.Gear);
        return root;
    }

    private static void Limb(Scene scene, SceneNode parent, string name, Vec3 pivot, float length, float width, Rgba color, Rgba endColor)
    {
        var limb = scene.CreateNode(name, parent);
        limb.LocalPosition = pivot;
        Part(scene, limb, name + " Upper", new Vec3(0f, -length * 0.28f, 0f), new Vec3(width, length * 0.52f, width), color);
        Part(scene, limb, name + " Lower", new Vec3(0f, -length * 0.76f, 0.01f), new Vec3(width * 0.95f, length * 0.46f, width * 0.95f), endColor);
    }

    private static SceneNode Part(Scene scene, SceneNode parent, string name, Vec3 position, Vec3 size, Rgba color)
    {
        var node = scene.CreateNode(name, parent);
        node.LocalPosition = position;
        node.LocalScale = size;
        node.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = Mesh.UnitCube;
            r.Color = color;
        });
        return node;
    }
}
