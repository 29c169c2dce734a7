namespace Korvane.Platform.Navigation;

/// <summary>
/// Turns the floor's grid rectangles into fewer, larger convex polygons. Each rectangle is cut along a diagonal into
/// two halves, then neighbouring pieces on the same plane, area and flags are joined, longest shared edge first, as
/// long as the joined piece stays convex. The halves' diagonals let a polygon wrap an obstacle's corner with a slanted
/// side, which rectangles cannot. Vertices stay on the cell grid (integer coordinates), so every convexity test is
/// exact and the result is the same for the same input. The pieces always meet edge to edge: a vertex where a
/// neighbour changes along a side is a vertex of both polygons, so every portal is one whole edge.
/// </summary>
internal sealed class NavPolygonMerger
{
    /// <summary>One vertex of a piece's ring (cell-grid coordinates) and what lies across the edge that starts there.</summary>
    public struct Vertex
    {
        public int X, Z;

        /// <summary>The piece across the edge from this vertex to the next, or -1 for a wall.</summary>
        public int Neighbour;
    }

    /// <summary>A convex piece: its counter-clockwise ring seen from above (x right, z up).</summary>
    public sealed class Piece
    {
        public readonly List<Vertex> Ring = new();
        public int Rectangle;
        public bool Alive;
        public int Version;
    }

    private readonly List<Piece> _pieces = new();
    private int _pieceCount;
    private readonly PriorityQueue<(int A, int B, int VersionA, int VersionB), (long Length, int A, int B)> _queue =
        new(Comparer<(long Length, int A, int B)>.Create((x, y) =>
        {
            int c = y.Length.CompareTo(x.Length);
            if (c != 0) return c;
            c = x.A.CompareTo(y.A);
            return c != 0 ? c : x.B.CompareTo(y.B);
        }));
    private readonly List<Vertex> _scratch = new();

    /// <summary>The pieces of the last merge; those not <see cref="Piece.Alive"/> were joined into others.</summary>
    public IReadOnlyList<Piece> Pieces => _pieces;

    /// <summary>Pieces used by the last merge (the first entries of <see cref="Pieces"/>).</summary>
    public int PieceCount => _pieceCount;

    /// <summary>Starts a merge: forgets the last one's pieces.</summary>
    public void Clear()
    {
        _pieceCount = 0;
        _queue.Clear();
    }

    /// <summary>A fresh piece for rectangle <paramref name="rectangle"/>; fill its ring.</summary>
    public Piece NewPiece(int rectangle)
    {
        if (_pieceCount == _pieces.Count) _pieces.Add(new Piece());
        Piece p = _pieces[_pieceCount++];
        p.Ring.Clear();
        p.Rectangle = rectangle;
        p.Alive = true;
        p.Version = 0;
        return p;
    }

    /// <summary>
    /// Joins pieces while it can. <paramref name="canJoin"/> tells whether two rectangles' pieces may share a polygon
    /// (same plane, area and flags).
    /// </summary>
    public void Merge(Func<int, int, bool> canJoin)
    {
        for (int a = 0; a < _pieceCount; a++) QueueNeighbours(a, canJoin);
        while (_queue.TryDequeue(out var candidate, out _))
        {
            Piece a = _pieces[candidate.A], b = _pieces[candidate.B];
            if (!a.Alive || !b.Alive || a.Version != candidate.VersionA || b.Version != candidate.VersionB) continue;
            if (!TryJoin(candidate.A, candidate.B)) continue;
            QueueNeighbours(candidate.A, canJoin);
        }
    }

    private void QueueNeighbours(int id, Func<int, int, bool> canJoin)
    {
        Piece p = _pieces[id];
        List<Vertex> ring = p.Ring;
        for (int i = 0; i < ring.Count; i++)
        {
            int n = ring[i].Neighbour;
            if (n < 0 || n == id) continue;
            // Count each neighbour once, at the first edge of its run.
            if (ring[(i + ring.Count - 1) % ring.Count].Neighbour == n) continue;
            Piece q = _pieces[n];
            if (!q.Alive || !canJoin(p.Rectangle, q.Rectangle)) continue;
            long length = 0;
            bool slanted = false;
            for (int k = i; ring[k % ring.Count].Neighbour == n && k < i + ring.Count; k++)
            {
                Vertex u = ring[k % ring.Count], v = ring[(k + 1) % ring.Count];
                long dx = v.X - u.X, dz = v.Z - u.Z;
                length += Math.Abs(dx) + Math.Abs(dz);
                slanted |= dx != 0 && dz != 0;
            }
            // Grid-aligned edges go first: the slanted ones are the rectangles' own diagonals, and joining across
            // them first would only give the rectangles back.
            if (slanted) length -= 1L << 40;
            int a = Math.Min(id, n), b = Math.Max(id, n);
            _queue.Enqueue((a, b, _pieces[a].Version, _pieces[b].Version), (length, a, b));
        }
    }

    /// <summary>Joins piece <paramref name="bId"/> into <paramref name="aId"/> when the union is convex.</summary>
    private bool TryJoin(int aId, int bId)
    {
        List<Vertex> a = _pieces[aId].Ring, b = _pieces[bId].Ring;
        // The shared chain in a: edges a0 .. a1 - 1 face b (contiguous, because both pieces are convex).
        int na = a.Count, nb = b.Count;
        int a0 = -1;
        for (int i = 0; i < na; i++)
        {
            if (a[i].Neighbour == bId && a[(i + na - 1) % na].Neighbour != bId)
            {
                a0 = i;
                break;
            }
        }
        if (a0 < 0) return false;
        int chain = 0;
        while (chain < na && a[(a0 + chain) % na].Neighbour == bId) chain++;
        int a1 = (a0 + chain) % na;
        // In b the chain runs the other way: from the vertex at a[a1] to the one at a[a0].
        int b0 = IndexOf(b, a[a1].X, a[a1].Z, aId);
        if (b0 < 0) return false;
        int b1 = (b0 + chain) % nb;
        if (b[b1].X != a[a0].X || b[b1].Z != a[a0].Z) return false;

        // Convex at both ends of the chain: a[a0] between a's previous vertex and b's next, a[a1] likewise.
        Vertex pa0 = a[(a0 + na - 1) % na], ja0 = a[a0], nb1 = b[(b1 + 1) % nb];
        Vertex pb0 = b[(b0 + nb - 1) % nb], ja1 = a[a1], na1 = a[(a1 + 1) % na];
        if (Turn(pa0, ja0, nb1) < 0 || Turn(pb0, ja1, na1) < 0) return false;

        // The joined ring: a from a1 round to a0, then b after b1 up to before b0.
        _scratch.Clear();
        for (int k = 0, i = a1; k <= na - chain; k++, i = (i + 1) % na)
        {
            Vertex v = a[i];
            if (i == a0) v.Neighbour = b[b1].Neighbour;
            _scratch.Add(v);
        }
        for (int i = (b1 + 1) % nb; i != b0; i = (i + 1) % nb) _scratch.Add(b[i]);

        // b's neighbours now face a.
        for (int i = 0; i < _scratch.Count; i++)
        {
            int n = _scratch[i].Neighbour;
            if (n < 0 || n == aId) continue;
            List<Vertex> ring = _pieces[n].Ring;
            for (int k = 0; k < ring.Count; k++)
            {
                if (ring[k].Neighbour != bId) continue;
                Vertex v = ring[k];
                v.Neighbour = aId;
                ring[k] = v;
            }
        }

        a.Clear();
        a.AddRange(_scratch);
        _pieces[bId].Alive = false;
        _pieces[bId].Ring.Clear();
        _pieces[aId].Version++;
        DropStraightJoint(aId, ja0.X, ja0.Z);
        DropStraightJoint(aId, ja1.X, ja1.Z);
        return true;
    }

    /// <summary>
    /// Removes the vertex at (x, z) from the piece when its two edges run straight on and face the same side (a wall
    /// or one neighbour, which then loses the vertex too), so rings keep only the vertices they need.
    /// </summary>
    private void DropStraightJoint(int id, int x, int z)
    {
        List<Vertex> ring = _pieces[id].Ring;
        int n = ring.Count;
        if (n <= 3) return;
        int i = IndexOfPoint(ring, x, z);
        if (i < 0) return;
        Vertex prev = ring[(i + n - 1) % n], here = ring[i], next = ring[(i + 1) % n];
        if (prev.Neighbour != here.Neighbour || Turn(prev, here, next) != 0) return;
        int other = here.Neighbour;
        if (other >= 0)
        {
            List<Vertex> o = _pieces[other].Ring;
            int j = IndexOf(o, x, z, id);
            if (j < 0 || o[(j + o.Count - 1) % o.Count].Neighbour != id || o.Count <= 3) return;
            // The neighbour's chains and convexity are unchanged, so its queued joins stay valid.
            o.RemoveAt(j);
        }
        ring.RemoveAt(i);
    }

    private static int IndexOf(List<Vertex> ring, int x, int z, int neighbour)
    {
        for (int i = 0; i < ring.Count; i++)
            if (ring[i].X == x && ring[i].Z == z && ring[i].Neighbour == neighbour) return i;
        return -1;
    }

    private static int IndexOfPoint(List<Vertex> ring, int x, int z)
    {
        for (int i = 0; i < ring.Count; i++)
            if (ring[i].X == x && ring[i].Z == z) return i;
        return -1;
    }

    /// <summary>Positive when a → b → c turns left (counter-clockwise), zero when straight.</summary>
    private static long Turn(Vertex a, Vertex b, Vertex c) =>
        (long)(b.X - a.X) * (c.Z - b.Z) - (long)(b.Z - a.Z) * (c.X - b.X);
}
