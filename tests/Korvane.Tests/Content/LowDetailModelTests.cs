/*
 * Builds soldiers, guns and cylinders at both levels of detail and compares their triangle counts
 * and bounding boxes. The soldier and gun tests share AssertSameBox for the size rule but set
 * their own triangle limits. Two further tests compare mesh references, to show that soldiers of
 * one palette, and clones of a template, use the same mesh objects. The cylinder test covers the
 * builder's rule for dropping sides.
 */
using Korvane.Content.Characters;
using Korvane.Content.Geometry;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Rendering;

namespace Korvane.Tests.Content;

/// <summary>
/// The stand-ins drawn for distant soldiers and their guns keep the shape (inside the full mesh's box, give or take a
/// faceted cylinder's corners, and filling nearly all of it) with far fewer triangles, and every soldier shares one
/// set of part meshes.
/// </summary>
public sealed class LowDetailModelTests
{
    // A cylinder with half its sides loses or gains a little of its corners' reach; bevelled boxes keep their size.
    private const float BoundsTolerance = 0.015f;

    // Left-out trim (a pouch on the chest) may shorten the box a little, never by much.
    private const float LeastExtentKept = 0.8f;

    [Fact]
    public void Every_soldier_part_has_a_stand_in_of_its_size_with_at_most_a_quarter_of_its_triangles()
    {
        foreach (var palette in new[] { SoldierPalette.Enemy, SoldierPalette.Player })
        {
            // Summed over the body, because the quarter limit applies to the whole soldier; a
            // single part only has to come out lower than its full version.
            int full = 0, low = 0;
            for (int b = 0; b < HumanBones.Count; b++)
            {
                var bone = (HumanBone)b;
                var detailed = SoldierParts.Build(bone, palette);
                var standIn = SoldierParts.Build(bone, palette, lowDetail: true);
                // Some bones may have no mesh, but then both levels must agree on it.
                Assert.Equal(detailed == null, standIn == null);
                if (detailed == null) continue;
                AssertSameBox(detailed, standIn!, bone.ToString());
                Assert.True(standIn!.TriangleCount < detailed.TriangleCount, $"{bone}: {standIn.TriangleCount} triangles at low detail, {detailed.TriangleCount} at full.");
                full += detailed.TriangleCount;
                low += standIn.TriangleCount;
            }

            // Multiplying instead of dividing keeps integer rounding out of it: 250 against 1000
            // passes, 251 fails.
            Assert.True(low * 4 <= full, $"The whole soldier: {low} triangles at low detail against {full}.");
        }
    }

    [Fact]
    public void Soldiers_of_one_palette_share_their_part_meshes_and_carry_the_stand_ins()
    {
        var first = SoldierBuilder.Build("First", SoldierPalette.Enemy, null);
        var second = SoldierBuilder.Build("Second", SoldierPalette.Enemy, null);
        var other = SoldierBuilder.Build("Other side", SoldierPalette.Player, null);
        var a = first.GetComponentsInChildren<MeshRenderer>(true);
        var b = second.GetComponentsInChildren<MeshRenderer>(true);
        var c = other.GetComponentsInChildren<MeshRenderer>(true);

        // The loop pairs renderers by index, so both soldiers must have the same number in the
        // same order.
        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            // Checks for the very same object; an equal copy built for each soldier would fail.
            Assert.Same(a[i].Mesh, b[i].Mesh);
            Assert.NotNull(a[i].LowDetailMesh);
            Assert.Same(a[i].LowDetailMesh, b[i].LowDetailMesh);
            // The other palette must have a mesh of its own, so sharing stops at the palette.
            Assert.NotSame(a[i].Mesh, c[i].Mesh);
        }
    }

    [Fact]
    public void A_soldier_cloned_into_a_scene_keeps_his_stand_ins()
    {
        var template = SoldierBuilder.Build("Template", SoldierPalette.Enemy, null);
        var host = new HeadlessHost();
        Korvane.Platform.Scenes.SceneNode? clone = null;
        // Only the clone enters the scene; the template stays outside, and its renderers serve as
        // the reference below.
        host.Load(scene => clone = scene.Instantiate(template, Vec3.Zero, Quat.Identity));

        var original = template.GetComponentsInChildren<MeshRenderer>(true);
        var cloned = clone!.GetComponentsInChildren<MeshRenderer>(true);
        Assert.Equal(original.Count, cloned.Count);
        for (int i = 0; i < cloned.Count; i++) Assert.Same(original[i].LowDetailMesh, cloned[i].LowDetailMesh);
    }

    [Theory]
    [InlineData(GunKind.Rifle)]
    [InlineData(GunKind.Pistol)]
    [InlineData(GunKind.Shotgun)]
    [InlineData(GunKind.SniperRifle)]
    [InlineData(GunKind.RocketLauncher)]
    public void A_gun_and_its_clip_have_stand_ins_of_their_size_with_fewer_triangles(GunKind kind)
    {
        var gun = GunModels.Build(kind);
        // The gun's body must stay first, since the stricter check after the loop reads index 0.
        var renderers = new[]
        {
            gun.Root.GetComponent<MeshRenderer>()!,
            gun.Clip.GetComponent<MeshRenderer>()!,
            gun.ClipTemplate.GetComponent<MeshRenderer>()!,
        };

        foreach (var r in renderers)
        {
            Assert.NotNull(r.LowDetailMesh);
            AssertSameBox(r.Mesh!, r.LowDetailMesh!, $"{kind} {r.Node.Name}");
            // Equality is allowed here, so a part too plain to simplify can keep its count. The
            // body alone must drop to half or less, below.
            Assert.True(r.LowDetailMesh!.TriangleCount <= r.Mesh!.TriangleCount, $"{kind} {r.Node.Name}: more triangles at low detail.");
        }

        Assert.True(renderers[0].LowDetailMesh!.TriangleCount * 2 <= renderers[0].Mesh!.TriangleCount,
            $"{kind}: {renderers[0].LowDetailMesh!.TriangleCount} triangles at low detail against {renderers[0].Mesh!.TriangleCount}.");
    }

    /// <summary>
    /// Half the sides, rounded down, but at least four, and never more than the cylinder had: 10
    /// gives 5, 5 gives 2 and is raised to 4, and 3 stays 3.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(5, 4)]
    [InlineData(8, 4)]
    [InlineData(10, 5)]
    public void A_low_detail_cylinder_keeps_half_its_sides_and_never_fewer_than_four_unless_it_had_fewer(int sides, int expected)
    {
        var full = new LowPolyBuilder(false).AddCylinder(Vec3.Zero, Vec3.UnitZ, 0.1f, Rgba.White, sides).Build("Full");
        var low = new LowPolyBuilder(true).AddCylinder(Vec3.Zero, Vec3.UnitZ, 0.1f, Rgba.White, sides).Build("Low");

        // Each side is a quad and two cap triangles.
        Assert.Equal(Math.Max(sides, 3) * 4, full.TriangleCount);
        // At four triangles a side, ten sides make 40 in full and the five that are kept make 20.
        Assert.Equal(Math.Max(expected, 3) * 4, low.TriangleCount);
    }

    private static void AssertSameBox(Mesh full, Mesh low, string what)
    {
        // How far the stand-in reaches outside the full mesh's box.
        var outMin = Vec3.Max(full.BoundsMin - low.BoundsMin, Vec3.Zero);
        var outMax = Vec3.Max(low.BoundsMax - full.BoundsMax, Vec3.Zero);
        // The largest overshoot on any of the six faces. Faces that lie inside were clamped to
        // zero above, so a gap on one side cannot hide an overshoot on another.
        float outside = MathF.Max(MathF.Max(MathF.Max(outMin.X, outMin.Y), MathF.Max(outMin.Z, outMax.X)), MathF.Max(outMax.Y, outMax.Z));
        Assert.True(outside <= BoundsTolerance, $"{what}: the stand-in reaches {outside * 100f:F1} cm outside the full mesh's box.");
        var fullSize = full.BoundsMax - full.BoundsMin;
        var lowSize = low.BoundsMax - low.BoundsMin;
        for (int axis = 0; axis < 3; axis++)
        {
            float f = axis == 0 ? fullSize.X : axis == 1 ? fullSize.Y : fullSize.Z;
            float l = axis == 0 ? lowSize.X : axis == 1 ? lowSize.Y : lowSize.Z;
            // A part 0.5 m across must keep at least 0.5 * 0.8 - 0.015 = 0.385 m. Taking off the
            // tolerance matters for thin parts: at 0.05 m the limit falls to 0.025 m, and an axis
            // of no thickness passes.
            Assert.True(l >= f * LeastExtentKept - BoundsTolerance, $"{what}: the stand-in is {l * 100f:F1} cm across axis {axis} against {f * 100f:F1} cm.");
        }
    }
}
