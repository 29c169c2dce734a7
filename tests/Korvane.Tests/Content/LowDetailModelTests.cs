using Korvane.Content.Characters;
using Korvane.Content.Geometry;
using Korvane.Content.Weapons;
using Korvane.Platform.Animation;
using Korvane.Platform.Rendering;

namespace Korvane.Tests.Content;

/// <summary>
/// The stand-ins drawn for distant soldiers and their guns keep the shape (the same box around them, give or take a
/// faceted cylinder's corners) with far fewer triangles, and every soldier shares one set of part meshes.
/// </summary>
public sealed class LowDetailModelTests
{
    // A cylinder with half its sides loses a little of its corners' reach; bevelled boxes keep their full size.
    private const float BoundsTolerance = 0.015f;

    [Fact]
    public void Every_soldier_part_has_a_stand_in_of_the_same_size_with_at_most_a_third_of_its_triangles()
    {
        foreach (var palette in new[] { SoldierPalette.Enemy, SoldierPalette.Player })
        {
            int full = 0, low = 0;
            for (int b = 0; b < HumanBones.Count; b++)
            {
                var bone = (HumanBone)b;
                var detailed = SoldierParts.Build(bone, palette);
                var standIn = SoldierParts.Build(bone, palette, lowDetail: true);
                Assert.Equal(detailed == null, standIn == null);
                if (detailed == null) continue;
                AssertSameBox(detailed, standIn!, bone.ToString());
                Assert.True(standIn!.TriangleCount < detailed.TriangleCount, $"{bone}: {standIn.TriangleCount} triangles at low detail, {detailed.TriangleCount} at full.");
                full += detailed.TriangleCount;
                low += standIn.TriangleCount;
            }

            Assert.True(low * 3 <= full, $"The whole soldier: {low} triangles at low detail against {full}.");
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

        Assert.Equal(a.Count, b.Count);
        for (int i = 0; i < a.Count; i++)
        {
            Assert.Same(a[i].Mesh, b[i].Mesh);
            Assert.NotNull(a[i].LowDetailMesh);
            Assert.Same(a[i].LowDetailMesh, b[i].LowDetailMesh);
            Assert.NotSame(a[i].Mesh, c[i].Mesh);
        }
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
            Assert.True(r.LowDetailMesh!.TriangleCount <= r.Mesh!.TriangleCount, $"{kind} {r.Node.Name}: more triangles at low detail.");
        }

        Assert.True(renderers[0].LowDetailMesh!.TriangleCount * 2 <= renderers[0].Mesh!.TriangleCount,
            $"{kind}: {renderers[0].LowDetailMesh!.TriangleCount} triangles at low detail against {renderers[0].Mesh!.TriangleCount}.");
    }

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
        Assert.Equal(Math.Max(expected, 3) * 4, low.TriangleCount);
    }

    private static void AssertSameBox(Mesh full, Mesh low, string what)
    {
        var dMin = Vec3.Abs(full.BoundsMin - low.BoundsMin);
        var dMax = Vec3.Abs(full.BoundsMax - low.BoundsMax);
        float worst = MathF.Max(MathF.Max(MathF.Max(dMin.X, dMin.Y), MathF.Max(dMin.Z, dMax.X)), MathF.Max(dMax.Y, dMax.Z));
        Assert.True(worst <= BoundsTolerance, $"{what}: the stand-in's box is {worst * 100f:F1} cm off the full mesh's.");
    }
}
