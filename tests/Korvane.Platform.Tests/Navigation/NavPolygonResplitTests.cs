using Korvane.Platform.Navigation;

namespace Korvane.Platform.Tests.Navigation;

/// <summary>Groups of neighbouring pieces cut again into fewer convex pieces after the greedy join.</summary>
public class NavPolygonResplitTests
{
    // Each ring lists its corners counter-clockwise with the piece across the edge that starts there (-1 for a wall).
    private static NavPolygonMerger Pieces(params (int X, int Z, int Across)[][] rings)
    {
        var merger = new NavPolygonMerger();
        merger.Clear();
        foreach ((int X, int Z, int Across)[] ring in rings)
        {
            NavPolygonMerger.Piece piece = merger.NewPiece(0);
            foreach ((int x, int z, int across) in ring)
                piece.Ring.Add(new NavPolygonMerger.Vertex { X = x, Z = z, Neighbour = across });
        }
        return merger;
    }

    private static long Turn(NavPolygonMerger.Vertex a, NavPolygonMerger.Vertex b, NavPolygonMerger.Vertex c) =>
        (long)(b.X - a.X) * (c.Z - b.Z) - (long)(b.Z - a.Z) * (c.X - b.X);

    /// <summary>Checks every live piece is convex and counter-clockwise and every shared edge is named from both sides; returns the total area (twice).</summary>
    private static long CheckPieces(NavPolygonMerger merger, out int alive)
    {
        alive = 0;
        long total = 0;
        for (int id = 0; id < merger.PieceCount; id++)
        {
            NavPolygonMerger.Piece piece = merger.Pieces[id];
            if (!piece.Alive) continue;
            alive++;
            List<NavPolygonMerger.Vertex> ring = piece.Ring;
            long area = 0;
            for (int k = 0; k < ring.Count; k++)
            {
                NavPolygonMerger.Vertex u = ring[k], v = ring[(k + 1) % ring.Count];
                Assert.True(Turn(ring[(k + ring.Count - 1) % ring.Count], u, v) >= 0, $"piece {id} turns right at ({u.X}, {u.Z})");
                area += (long)u.X * v.Z - (long)v.X * u.Z;
                if (u.Neighbour < 0) continue;
                NavPolygonMerger.Piece other = merger.Pieces[u.Neighbour];
                Assert.True(other.Alive, $"piece {id} faces dropped piece {u.Neighbour}");
                bool back = false;
                for (int j = 0; j < other.Ring.Count; j++)
                {
                    NavPolygonMerger.Vertex a = other.Ring[j], b = other.Ring[(j + 1) % other.Ring.Count];
                    if (a.X == v.X && a.Z == v.Z && b.X == u.X && b.Z == u.Z) back = a.Neighbour == id;
                }
                Assert.True(back, $"the edge from ({u.X}, {u.Z}) of piece {id} is not the same edge of piece {u.Neighbour} facing it");
            }
            Assert.True(area > 0, $"piece {id} is not counter-clockwise");
            total += area;
        }
        return total;
    }

    [Fact]
    public void ThreeSquaresOfAnLBecomeTwoConvexPiecesCutFromItsInnerCorner()
    {
        // Squares 0 and 1 side by side, 2 above 0; a wall runs round the L, its inner corner at (1, 1).
        NavPolygonMerger merger = Pieces(
            new[] { (0, 0, -1), (1, 0, 1), (1, 1, 2), (0, 1, -1) },
            new[] { (1, 0, -1), (2, 0, -1), (2, 1, -1), (1, 1, 0) },
            new[] { (0, 1, 0), (1, 1, -1), (1, 2, -1), (0, 2, -1) });
        long before = CheckPieces(merger, out _);

        merger.Resplit((_, _) => true, 100);

        long after = CheckPieces(merger, out int alive);
        Assert.Equal(2, alive);
        Assert.Equal(before, after);
    }

    [Fact]
    public void ThreePiecesWhoseUnionIsConvexBecomeOne()
    {
        // A square cut into three triangles-and-more round its centre.
        NavPolygonMerger merger = Pieces(
            new[] { (0, 0, -1), (2, 0, 1), (1, 1, 2) },
            new[] { (2, 0, -1), (2, 2, 2), (1, 1, 0) },
            new[] { (2, 2, -1), (0, 2, -1), (0, 0, 0), (1, 1, 1) });
        long before = CheckPieces(merger, out _);

        merger.Resplit((_, _) => true, 100);

        long after = CheckPieces(merger, out int alive);
        Assert.Equal(1, alive);
        Assert.Equal(before, after);
    }

    [Fact]
    public void PiecesThatMayNotShareAPolygonAreNotCutAgain()
    {
        NavPolygonMerger merger = Pieces(
            new[] { (0, 0, -1), (1, 0, 1), (1, 1, 2), (0, 1, -1) },
            new[] { (1, 0, -1), (2, 0, -1), (2, 1, -1), (1, 1, 0) },
            new[] { (0, 1, 0), (1, 1, -1), (1, 2, -1), (0, 2, -1) });

        merger.Resplit((_, _) => false, 100);

        CheckPieces(merger, out int alive);
        Assert.Equal(3, alive);
    }

    [Fact]
    public void AnLWiderThanTheLongestSideAllowedIsNotCutIntoPiecesThatExceedIt()
    {
        NavPolygonMerger merger = Pieces(
            new[] { (0, 0, -1), (1, 0, 1), (1, 1, 2), (0, 1, -1) },
            new[] { (1, 0, -1), (2, 0, -1), (2, 1, -1), (1, 1, 0) },
            new[] { (0, 1, 0), (1, 1, -1), (1, 2, -1), (0, 2, -1) });

        // Both cuts of the L leave a piece two cells long.
        merger.Resplit((_, _) => true, 1);

        CheckPieces(merger, out int alive);
        Assert.Equal(3, alive);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AGreedilyJoinedGridWithHolesStaysConvexEdgeToEdgeAndKeepsItsArea(int seed)
    {
        // Unit squares cut into two triangles each, with random cells left out as holes, joined greedily and cut again.
        const int size = 14;
        var random = new Random(seed);
        var open = new bool[size, size];
        for (int x = 0; x < size; x++)
            for (int z = 0; z < size; z++)
                open[x, z] = random.NextDouble() > 0.18;
        int Lower(int x, int z) => (x * size + z) * 2;
        int Across(int x, int z, int piece) => x < 0 || z < 0 || x >= size || z >= size || !open[x, z] ? -1 : piece;
        var merger = new NavPolygonMerger();
        merger.Clear();
        for (int x = 0; x < size; x++)
        {
            for (int z = 0; z < size; z++)
            {
                // Every cell gets its two triangle ids, open or not, so ids follow from the cell.
                NavPolygonMerger.Piece lower = merger.NewPiece(0), upper = merger.NewPiece(0);
                if (!open[x, z])
                {
                    lower.Alive = upper.Alive = false;
                    continue;
                }
                // Lower-right triangle (x, z) (x+1, z) (x+1, z+1); upper-left (x, z) (x+1, z+1) (x, z+1).
                lower.Ring.Add(new NavPolygonMerger.Vertex { X = x, Z = z, Neighbour = Across(x, z - 1, Lower(x, z - 1) + 1) });
                lower.Ring.Add(new NavPolygonMerger.Vertex { X = x + 1, Z = z, Neighbour = Across(x + 1, z, Lower(x + 1, z) + 1) });
                lower.Ring.Add(new NavPolygonMerger.Vertex { X = x + 1, Z = z + 1, Neighbour = Lower(x, z) + 1 });
                upper.Ring.Add(new NavPolygonMerger.Vertex { X = x, Z = z, Neighbour = Lower(x, z) });
                upper.Ring.Add(new NavPolygonMerger.Vertex { X = x + 1, Z = z + 1, Neighbour = Across(x, z + 1, Lower(x, z + 1)) });
                upper.Ring.Add(new NavPolygonMerger.Vertex { X = x, Z = z + 1, Neighbour = Across(x - 1, z, Lower(x - 1, z)) });
            }
        }
        long before = CheckPieces(merger, out _);
        merger.Merge((_, _) => true, _ => 0, 100);
        CheckPieces(merger, out int joined);

        merger.Resplit((_, _) => true, 100);

        long after = CheckPieces(merger, out int resplit);
        Assert.Equal(before, after);
        Assert.True(resplit <= joined, $"{resplit} pieces after cutting again, {joined} before");
    }
}
