using Korvane.Content.Effects;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Weapons;

/// <summary>
/// An ammunition crate that refills the player's bags: an olive metal box with a lid, yellow stencil bands, rope
/// handles and latches, solid to walk against, and the <see cref="SupplyBox"/> that says what it hands out.
/// </summary>
public static class SupplyCrate
{
    /// <summary>The crate's outer size (width, height, depth) in metres.</summary>
    public static readonly Vec3 Size = new(1.0f, 0.55f, 0.6f);

    private static readonly Rgba Olive = Rgba.FromHex(0x55603C);
    private static readonly Rgba DarkOlive = Rgba.FromHex(0x3F482D);
    private static readonly Rgba Stencil = Rgba.FromHex(0xC9A73A);
    private static readonly Rgba Rope = Rgba.FromHex(0x2A2A26);
    private static readonly Rgba Steel = Rgba.FromHex(0x6E7074);

    private static readonly Lazy<Mesh> CrateMesh = new(BuildMesh);

    /// <summary>Puts a crate standing on the ground at <paramref name="position"/> handing out <paramref name="bags"/>.</summary>
    public static SceneNode Build(Scene scene, SceneNode? parent, string name, Vec3 position, float yawDegrees, List<AmmoBag> bags)
    {
        var node = scene.CreateNode(name, parent);
        node.LocalPosition = position;
        node.LocalRotation = Quat.CreateFromAxisAngle(Vec3.UnitY, yawDegrees * (MathF.PI / 180f));
        node.Tag = SurfaceTags.Metal;
        node.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = CrateMesh.Value;
            r.Color = Rgba.White;
            r.IsStatic = true;
        });
        node.AddComponent<BoxCollider>(c =>
        {
            c.Size = Size;
            c.Center = new Vec3(0f, Size.Y * 0.5f, 0f);
        });
        node.AddComponent<SupplyBox>(b => b.ammoBags = bags);
        return node;
    }

    private static Mesh BuildMesh()
    {
        float w = Size.X, h = Size.Y, d = Size.Z;
        const float lid = 0.08f;
        var m = new MeshBuilder();
        m.AddBox(new Vec3(0f, (h - lid) * 0.5f, 0f), new Vec3(w, h - lid, d), Olive);
        m.AddBox(new Vec3(0f, h - lid * 0.5f, 0f), new Vec3(w + 0.03f, lid, d + 0.03f), DarkOlive);
        // Stencil bands round the body, front and back, and the handles and latches on the ends and front.
        foreach (float x in new[] { -0.3f, 0.3f })
            m.AddBox(new Vec3(x, (h - lid) * 0.5f, 0f), new Vec3(0.06f, h - lid - 0.04f, d + 0.01f), Stencil);
        foreach (float side in new[] { -1f, 1f })
        {
            m.AddBox(new Vec3(side * (w * 0.5f + 0.02f), h * 0.55f, 0f), new Vec3(0.04f, 0.04f, 0.26f), Rope);
            m.AddBox(new Vec3(side * 0.18f, h - lid - 0.02f, -(d * 0.5f + 0.015f)), new Vec3(0.06f, 0.08f, 0.02f), Steel);
        }

        return m.Build("Supply Crate");
    }
}
