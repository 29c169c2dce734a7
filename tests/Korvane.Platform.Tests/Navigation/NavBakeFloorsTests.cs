/*
 * Guards the output of NavMeshBaker by hashing it with NavBakeDigest. Build makes a repeatable
 * level from a name and SettingsOf picks the bake settings for the same name. One test compares
 * the digest of the open heightfield with a pinned value for each level. The other bakes several
 * levels with one baker and requires the same floors and mesh as a fresh baker gives, since a
 * baker's buffers are reused between bakes.
 */
using System.Numerics;
using Korvane.Platform.Navigation;

namespace Korvane.Platform.Tests.Navigation;

/// <summary>
/// The floors a bake keeps (heights, planes, links, wall distances) are pinned bit for bit on levels that use every
/// kind of shape, so work on the speed of rasterising, linking and eroding cannot change what is baked.
/// </summary>
public class NavBakeFloorsTests
{
    /// <summary>
    /// Each name selects both the shapes and the settings, so a change to Build or SettingsOf can
    /// alter these digests just as a change to the baker can.
    /// </summary>
    public static TheoryData<string, ulong> Levels => new()
    {
        { "boxes", 5263606215571176206UL },
        { "stacked", 13213183514947821679UL },
        { "mixed", 12037249223523022841UL },
        { "coarse", 13632237641804038340UL },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void FloorsOfEachShapeKindStayBitIdentical(string level, ulong expected)
    {
        var baker = new NavMeshBaker();
        baker.Bake(Build(level), SettingsOf(level));
        // The heightfield is read from the baker after Bake, because the returned mesh does not
        // show the floors directly.
        Assert.Equal(expected, NavBakeDigest.Of(baker.OpenHeightfield));
    }

    [Fact]
    public void ReusedBufferLeaksNothingFromAnEarlierLargerLevel()
    {
        var fresh = new NavMeshBaker();
        NavMesh expected = fresh.Bake(Build("mixed"), SettingsOf("mixed"));
        ulong expectedFloors = NavBakeDigest.Of(fresh.OpenHeightfield);

        var reused = new NavMeshBaker();
        // The two earlier bakes fill the buffers with other content, so stale cells or links would
        // show up as a digest difference in the last one.
        reused.Bake(Build("boxes"), SettingsOf("boxes"));
        reused.Bake(Build("stacked"), SettingsOf("stacked"));
        NavMesh again = reused.Bake(Build("mixed"), SettingsOf("mixed"));

        // Floors and finished mesh are compared separately, so a failure tells which of the two
        // differs.
        Assert.Equal(expectedFloors, NavBakeDigest.Of(reused.OpenHeightfield));
        Assert.Equal(NavBakeDigest.Of(expected), NavBakeDigest.Of(again));
    }

    private static NavMeshBakeSettings SettingsOf(string level) =>
        level == "coarse" ? new NavMeshBakeSettings { CellSize = 0.25f, AgentRadius = 0.3f } : new NavMeshBakeSettings();

    /// <summary>Seeded levels: random boxes on a ground, boxes stacked and overlapping, and every other shape kind.</summary>
    internal static NavMeshSource Build(string level)
    {
        // The seed comes from the name's length and first letter, for example 5 * 7919 + 98 =
        // 39693 for "boxes". A string hash code would not do, as .NET varies it between processes.
        var random = new Random(level.Length * 7919 + level[0]);
        // Every call advances the shared sequence, so adding, removing or reordering one shifts
        // all later random shapes and changes the digests.
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        var source = new NavMeshSource();
        const float size = 30f;
        // Centred at -0.05 with a thickness of 0.1, so the top of the ground lies at height 0.
        source.AddBox(new Vec3(size * 0.5f, -0.05f, size * 0.5f), Quat.Identity, new Vec3(size, 0.1f, size));
        int boxes = level == "boxes" ? 60 : 25;
        for (int i = 0; i < boxes; i++)
        {
            float sx = R(0.5f, 4f), sz = R(0.5f, 4f), h = R(0.2f, 3f);
            // A centre at half the height stands the box on the ground, and keeping the centre a
            // full box width from the border keeps it inside.
            source.AddBox(new Vec3(R(sx, size - sx), h * 0.5f, R(sz, size - sz)), Quat.Identity, new Vec3(sx, h, sz));
        }
        if (level == "stacked" || level == "mixed")
        {
            // Floating slabs (floors under floors), steps within climbing reach, a box inside another.
            for (int i = 0; i < 12; i++)
            {
                float y = R(0.3f, 4f);
                // Areas cycle through 0 to 2 and flags through the single bits 1, 2, 4 and 8, so
                // slabs with different markings overlap.
                source.AddBox(new Vec3(R(3f, 27f), y, R(3f, 27f)), Quat.Identity, new Vec3(R(1f, 5f), 0.2f, R(1f, 5f)),
                    area: (byte)(i % 3), flags: (ushort)(1 << (i % 4)));
            }
            // Each step has its bottom at -0.15 and its top at 0.15 + 0.3 * i, so the tops climb
            // from 0.15 to 1.65 in rises of 0.3.
            for (int i = 0; i < 6; i++)
                source.AddBox(new Vec3(5f + i * 0.6f, i * 0.15f, 25f), Quat.Identity, new Vec3(0.6f, 0.3f + i * 0.3f, 2f));
            source.AddBox(new Vec3(20f, 1f, 5f), Quat.Identity, new Vec3(3f, 2f, 3f));
            // The obstacle reaches from 1 to 2 and shares its top with the box around it, which
            // forces a tie between walkable and blocked at the same height.
            source.AddBox(new Vec3(20f, 1.5f, 5f), Quat.Identity, new Vec3(1f, 1f, 1f), NavSourceKind.Obstacle);
            // Just 0.002 thick on top of the ground, so the two surfaces nearly coincide.
            source.AddBox(new Vec3(10f, 0.001f, 10f), Quat.Identity, new Vec3(2f, 0.002f, 2f), NavSourceKind.Obstacle);
        }
        if (level == "mixed" || level == "coarse")
        {
            // The yaw and pitch, in radians, give boxes whose faces are not aligned with the grid.
            for (int i = 0; i < 8; i++)
                source.AddBox(new Vec3(R(3f, 27f), R(0.2f, 1f), R(3f, 27f)), Quat.CreateFromYawPitchRoll(R(0f, 3f), R(0f, 0.3f), 0f),
                    new Vec3(R(0.5f, 3f), R(0.3f, 2f), R(0.5f, 3f)));
            source.AddRamp(new Vec3(2f, 0f, 12f), new Vec3(6f, 1.5f, 14f), 2f);
            source.AddRamp(new Vec3(24f, 0f, 20f), new Vec3(24f, 0.8f, 24f), 1.5f, 0.3f, area: 2);
            source.AddSphere(new Vec3(15f, 0.5f, 15f), 1.2f);
            source.AddCapsule(new Vec3(8f, 0.4f, 3f), new Vec3(12f, 0.4f, 6f), 0.5f);
            // A little terrain of triangles with both windings.
            var vertices = new List<Vec3>();
            var indices = new List<int>();
            // Seven vertices a side make six cells a side, which is why a row is 7 apart in the
            // index arithmetic below.
            for (int z = 0; z <= 6; z++)
                for (int x = 0; x <= 6; x++)
                    vertices.Add(new Vec3(x * 0.8f, 0.3f * MathF.Sin(x * 0.9f) * MathF.Cos(z * 0.7f) + 0.4f, z * 0.8f));
            for (int z = 0; z < 6; z++)
                for (int x = 0; x < 6; x++)
                {
                    int a = z * 7 + x;
                    // Both forms cut the cell along the same diagonal, from a + 1 to a + 7. Only
                    // the vertex order changes, alternating like a chessboard.
                    indices.AddRange(((x + z) & 1) == 0 ? [a, a + 7, a + 1, a + 1, a + 7, a + 8] : [a, a + 1, a + 7, a + 1, a + 8, a + 7]);
                }
            source.AddTriangles(vertices.ToArray(), indices.ToArray(), Matrix4x4.CreateTranslation(21f, 0f, 9f));
            // Boxes after the other shapes, over them: the order shapes reach a column decides ties at its top.
            source.AddBox(new Vec3(15f, 0.85f, 15f), Quat.Identity, new Vec3(3f, 0.5f, 1f));
            source.AddBox(new Vec3(4f, 0.4f, 13f), Quat.Identity, new Vec3(1f, 0.8f, 4f), area: 1);
            // Lies over the terrain, which the translation places from 21 to 25.8 in x and 9 to
            // 13.8 in z.
            source.AddBox(new Vec3(23f, 0.3f, 11f), Quat.Identity, new Vec3(2f, 0.6f, 2f), NavSourceKind.Obstacle);
        }
        return source;
    }
}
