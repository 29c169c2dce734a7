using System.Runtime.CompilerServices;

namespace Korvane.Platform.Navigation;

/// <summary>
/// The floor's reflex corners, where the wall turns away from the floor. Each needs a shared edge into the floor that
/// splits its angle into two convex ones, and one edge can do that for the corners at both of its ends; the joining
/// keeps such edges to the last, so it removes first the edges no corner needs.
/// </summary>
internal sealed partial class NavPolygonMerger
{
    // A reflex corner: where it is, its group, and the walls leaving it (out) and arriving at it (back).
    private struct Reflex
    {
        public int X, Z, Group;
        public int OutX, OutZ, BackX, BackZ;
    }

    private readonly List<Reflex> _corners = new();
    private readonly Dictionary<(int X, int Z, int Group), int> _cornerAt = new();
    private readonly Dictionary<(int, int, int), (int, int)> _arriving = new();

    /// <summary>Whether an edge (dx, dz) out of the corner leaves both of its angles convex.</summary>
    private static bool InCone(in Reflex r, int dx, int dz)
    {
        long ox = r.OutX - r.X, oz = r.OutZ - r.Z, bx = r.BackX - r.X, bz = r.BackZ - r.Z;
        return ox * dz - oz * dx >= 0 && dx * bz - dz * bx >= 0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CollectReflexCorners(Func<int, int> groupOf, Func<int, int, bool> canJoin)
    {
        _corners.Clear();
        _cornerAt.Clear();
        _arriving.Clear();
        Dictionary<(int, int, int), (int, int)> arriving = _arriving;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int t = 0; t < _pieceCount; t++)
            {
                Piece piece = _pieces[t];
                if (!piece.Alive) continue;
                int group = groupOf(piece.Rectangle);
                List<Vertex> ring = piece.Ring;
                for (int k = 0; k < ring.Count; k++)
                {
                    int n = ring[k].Neighbour;
                    if (n >= 0 && canJoin(piece.Rectangle, _pieces[n].Rectangle)) continue;
                    Vertex a = ring[k], b = ring[(k + 1) % ring.Count];
                    if (pass == 0)
                    {
                        arriving[(b.X, b.Z, group)] = (a.X, a.Z);
                        continue;
                    }
                    if (!arriving.TryGetValue((a.X, a.Z, group), out (int X, int Z) back)) continue;
                    var w = new Vertex { X = back.X, Z = back.Z };
                    if (Turn(w, a, b) >= 0) continue;
                    _cornerAt[(a.X, a.Z, group)] = _corners.Count;
                    _corners.Add(new Reflex
                    {
                        X = a.X, Z = a.Z, Group = group, OutX = b.X, OutZ = b.Z, BackX = back.X, BackZ = back.Z,
                    });
                }
            }
        }
    }

    /// <summary>Whether an edge from <paramref name="from"/> towards <paramref name="to"/> splits a reflex corner at <paramref name="from"/> into convex angles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Serves(Vertex from, Vertex to, int group)
    {
        if (!_cornerAt.TryGetValue((from.X, from.Z, group), out int c)) return false;
        return InCone(_corners[c], to.X - from.X, to.Z - from.Z);
    }
}
