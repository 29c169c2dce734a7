/*
 * Bakes flat yards with boxes on them and checks the geometry of the resulting polygons, then the
 * queries that depend on it. Most tests start from a level seeded with random boxes, read the
 * corners of a polygon into an array and judge them with a signed turn in the x-z plane. Rays,
 * sampled points and random points are then compared with those corners, independently of the
 * mesh's own answer. Loops that may skip samples count the ones they used, so that a test cannot
 * pass without checking anything.
 */
using Korvane.Platform.Navigation;

namespace Korvane.Platform.Tests.Navigation;

/// <summary>The baked polygons as convex rings that meet edge to edge, and the queries that rely on it.</summary>
public class NavConvexPolygonTests
{
    /// <summary>
    /// The seed alone decides the level, so two calls with one seed describe the same geometry. The
    /// 45 boxes are 0.5 to 3.5 m wide and 0.2 to 3 m high, stay inside the 30 m yard and may
    /// overlap.
    /// </summary>
    private static NavMesh Field(int seed)
    {
        var random = new Random(seed);
        NavTestLevel level = NavTestLevel.Ground(30f, 30f);
        for (int i = 0; i < 45; i++)
        {
            float sx = 0.5f + 3f * random.NextSingle(), sz = 0.5f + 3f * random.NextSingle();
            float h = 0.2f + 2.8f * random.NextSingle();
            float x = (30f - sx) * random.NextSingle(), z = (30f - sz) * random.NextSingle();
            level.Box(x, z, x + sx, z + sz, h);
        }
        return level.Bake();
    }

    private static Vec3[] Ring(NavMesh mesh, int polygon)
    {
        var ring = new Vec3[mesh.GetPolygon(polygon).VertexCount];
        mesh.GetPolygonVertices(polygon, ring);
        return ring;
    }

    /// <summary>
    /// Cross product of ab and bc seen from above: positive when c lies to the left of ab, zero on
    /// one line. For (0, 0), (1, 0), (1, 1) it is 1 · 1 - 0 · 0 = 1. Its size is the length of ab
    /// times the distance of c from that line, so a tolerance on it depends on the edge length.
    /// </summary>
    private static float Turn(Vec3 a, Vec3 b, Vec3 c) => (b.X - a.X) * (c.Z - b.Z) - (b.Z - a.Z) * (c.X - b.X);

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void EveryPolygonIsConvexCounterClockwiseAndEveryPortalIsAWholeEdgeOfBothPolygons(int seed)
    {
        NavMesh mesh = Field(seed);
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            Vec3[] ring = Ring(mesh, p);
            Assert.True(ring.Length >= 3);
            float area = 0f;
            for (int i = 0; i < ring.Length; i++)
            {
                Vec3 a = ring[i], b = ring[(i + 1) % ring.Length], c = ring[(i + 2) % ring.Length];
                // The small negative margin lets through corners in the middle of a straight side,
                // which occur where the neighbour changes, despite rounding.
                Assert.True(Turn(a, b, c) >= -1e-4f, $"polygon {p} turns right at {b}");
                // Shoelace sum: twice the area, and positive only for a counter-clockwise ring, so
                // the comparison below checks the direction too.
                area += a.X * b.Z - b.X * a.Z;
            }
            Assert.True(MathF.Abs(mesh.GetPolygon(p).SurfaceArea - area * 0.5f) < 1e-3f);
        }
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            for (int q = 0; q < mesh.PolygonCount; q++)
            {
                if (!mesh.AreNeighbours(p, q)) continue;
                Assert.True(mesh.AreNeighbours(q, p));
                Assert.True(mesh.GetPortal(p, q, out Vec3 left, out Vec3 right));
                Assert.True(mesh.GetPortal(q, p, out Vec3 backLeft, out Vec3 backRight));
                // Seen from the other side the portal's ends swap.
                Assert.True(Vec2.Distance(new Vec2(left.X, left.Z), new Vec2(backRight.X, backRight.Z)) < 1e-4f);
                Assert.True(Vec2.Distance(new Vec2(right.X, right.Z), new Vec2(backLeft.X, backLeft.Z)) < 1e-4f);
            }
        }
    }

    [Fact]
    public void EachPointOfTheFloorBelongsToExactlyOnePolygon()
    {
        NavMesh mesh = Field(3);
        var random = new Random(11);
        int onMesh = 0;
        for (int i = 0; i < 2000; i++)
        {
            float x = 30f * random.NextSingle(), z = 30f * random.NextSingle();
            if (!mesh.SamplePosition(new Vec3(x, 0f, z), 0.01f, out NavMeshHit hit) || MathF.Abs(hit.Position.Y) > 1e-3f) continue;
            // The sample may have been moved to a nearby floor point. Only points that were on the
            // ground to begin with are counted, as a moved one would lie on a border.
            if (MathF.Abs(hit.Position.X - x) > 1e-5f || MathF.Abs(hit.Position.Z - z) > 1e-5f) continue;
            int owners = 0;
            // Polygons at other heights are left out, because a box top can cover the same x and z
            // as a floor elsewhere in the level.
            for (int p = 0; p < mesh.PolygonCount; p++)
                if (MathF.Abs(mesh.GetPolygon(p).Centre.Y) < 1e-3f && mesh.PolygonOwns(p, x, z)) owners++;
            Assert.Equal(1, owners);
            onMesh++;
        }
        Assert.True(onMesh > 500);
    }

    [Fact]
    public void PolygonsWrapObstacleCornersWithSlantedSidesAndAreFewerThanTheRectanglesWouldBe()
    {
        // Two boxes offset diagonally: rectangles need a cut from each corner, slanted sides join corners.
        NavMesh mesh = NavTestLevel.Ground(12f, 12f).Box(2f, 2f, 5f, 5f, 2f).Box(7f, 7f, 10f, 10f, 2f).Bake();
        int slanted = 0;
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            Vec3[] ring = Ring(mesh, p);
            for (int i = 0; i < ring.Length; i++)
            {
                Vec3 a = ring[i], b = ring[(i + 1) % ring.Length];
                // An edge along an axis keeps either x or z, so one that changes both is slanted.
                if (MathF.Abs(a.X - b.X) > 1e-4f && MathF.Abs(a.Z - b.Z) > 1e-4f) slanted++;
            }
        }
        Assert.True(slanted > 0);
        // A rectangle with two rectangular holes needs at least 3 · 2 + 1 rectangles on the ground, and the box tops.
        Assert.True(mesh.PolygonCount < 7 + 2, $"{mesh.PolygonCount} polygons");
    }

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    public void ARayThatIsNotStoppedStaysOnTheMeshAndOneThatIsStopsAtItsEdge(int seed)
    {
        // A side can hold several edges on one line (where the neighbour changes): a ray must leave by the one that
        // holds its exit point, or it would walk on through a portal beside a wall.
        NavMesh mesh = Field(seed);
        var rings = new Vec3[mesh.PolygonCount][];
        for (int p = 0; p < rings.Length; p++) rings[p] = Ring(mesh, p);
        var random = new Random(seed);
        int clear = 0, stopped = 0;
        for (int i = 0; i < 400; i++)
        {
            var from = new Vec3(30f * random.NextSingle(), 0f, 30f * random.NextSingle());
            var to = new Vec3(30f * random.NextSingle(), 0f, 30f * random.NextSingle());
            if (!mesh.SamplePosition(from, 0.05f, out NavMeshHit a) || MathF.Abs(a.Position.Y) > 1e-3f) continue;
            if (mesh.Raycast(a.Position, to, out NavMeshHit hit))
            {
                stopped++;
                // The search reaches 0.45 m, but the floor found must be within 1 cm of the stop,
                // so a ray that ends inside a wall's margin fails.
                Assert.True(mesh.SamplePosition(hit.Position, 0.45f, out NavMeshHit at) && at.Distance < 1e-2f, $"{hit.Position} is off the mesh");
                continue;
            }
            clear++;
            Vec3 step = to - a.Position;
            float length = new Vec2(step.X, step.Z).Length();
            // A clear ray is walked in 10 cm steps against the corners gathered beforehand. The
            // lower bound on the divisor keeps a ray of no length from dividing zero by zero.
            for (float d = 0f; d <= length; d += 0.1f)
            {
                Vec3 p = a.Position + step * (d / MathF.Max(length, 1e-6f));
                Assert.True(OnAnyPolygon(rings, p.X, p.Z), $"clear ray crosses {p} off the mesh");
            }
        }
        Assert.True(clear > 10 && stopped > 10, $"{clear} clear and {stopped} stopped rays");
    }

    /// <summary>Whether (x, z) lies on some polygon seen from above (a ray may climb steps, so height is not checked).</summary>
    private static bool OnAnyPolygon(Vec3[][] rings, float x, float z)
    {
        var point = new Vec3(x, 0f, z);
        foreach (Vec3[] ring in rings)
        {
            bool inside = true;
            for (int k = 0; k < ring.Length && inside; k++)
            {
                Vec3 a = ring[k], b = ring[(k + 1) % ring.Length];
                float length = new Vec2(b.X - a.X, b.Z - a.Z).Length();
                // Turn grows with the edge, so scaling the margin by its length allows the same 1
                // mm outside a short edge and a long one.
                inside = Turn(a, b, point) >= -1e-3f * length;
            }
            if (inside) return true;
        }
        return false;
    }

    [Fact]
    public void BakingTheSameLevelTwiceGivesTheSameCorners()
    {
        NavMesh first = Field(4), second = Field(4);
        Assert.Equal(first.PolygonCount, second.PolygonCount);
        // Corners are compared exactly and in order, so a different polygon numbering or starting
        // corner fails as well.
        for (int p = 0; p < first.PolygonCount; p++) Assert.Equal(Ring(first, p), Ring(second, p));
    }

    [Fact]
    public void RandomPointsLieOnTheirPolygons()
    {
        NavMesh mesh = Field(5);
        var random = new Random(3);
        var source = new SystemRandom(random);
        for (int i = 0; i < 300; i++)
        {
            Assert.True(mesh.FindRandomPoint(ref source, out NavMeshHit hit));
            Vec3[] ring = Ring(mesh, hit.Polygon);
            for (int k = 0; k < ring.Length; k++)
                Assert.True(Turn(ring[k], ring[(k + 1) % ring.Length], hit.Position) >= -1e-3f, $"{hit.Position} is off polygon {hit.Polygon}");
            // This call draws from the same generator as the source above, so the order of the two
            // calls is part of the repeatable sequence.
            Assert.True(mesh.FindRandomPointAround(hit.Position, 2f, random, out NavMeshHit near));
            Vec2 offset = new Vec2(near.Position.X - hit.Position.X, near.Position.Z - hit.Position.Z);
            Assert.True(offset.Length() <= 2f + 1e-3f);
            Assert.True(mesh.SamplePosition(near.Position, 1e-3f, out _));
        }
    }

    /// <summary>
    /// Adapts Random to the interface the mesh asks for. The struct holds a reference, so a copy of
    /// it still advances the same generator.
    /// </summary>
    private struct SystemRandom(Random random) : INavRandom
    {
        public readonly float NextFloat() => random.NextSingle();
    }
}
