using System.Runtime.CompilerServices;

namespace Korvane.Platform.Navigation;

/// <summary>
/// Turns the floor's grid rectangles, cut into triangles, into fewer, larger convex polygons. First the triangulation
/// loses the vertices that are no corner of the floor (the rectangles' corners in open floor and along straight walls),
/// so the triangles span from obstacle corner to obstacle corner; then neighbouring pieces on the same plane, area
/// and flags are joined, longest shared edge first, as long as the joined piece stays convex and within the longest
/// polygon side allowed. The slanted sides let a polygon wrap an obstacle's corner, which rectangles cannot.
/// Vertices stay on the cell grid (integer coordinates), so every convexity test is
/// exact and the result is the same for the same input. The pieces always meet edge to edge: a vertex where a
/// neighbour changes along a side is a vertex of both polygons, so every portal is one whole edge.
/// </summary>
internal sealed partial class NavPolygonMerger
{
    /// <summary>One vertex of a piece's ring (cell-grid coordinates) and what lies across the edge that starts there.</summary>
    public struct Vertex
    {
        public int X, Z;

        /// <summary>The piece across the edge from this vertex to the next, or -1 for a wall.</summary>
        public int Neighbour;

        /// <summary>Set once the vertex was found to be a corner the floor needs (it is not tried again).</summary>
        public bool Settled;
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
    // Joins waiting, best first: the priority is minus the shared edge's weight (the heap is deterministic).
    private readonly NavJoinQueue _queue = new();
    private readonly List<Vertex> _scratch = new();
    private int _maxExtent = int.MaxValue;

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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Merge(Func<int, int, bool> canJoin, Func<int, int> groupOf, int maxExtent)
    {
        _maxExtent = maxExtent;
        _groupOf = groupOf;
        CollectReflexCorners(groupOf, canJoin);
        for (int a = 0; a < _pieceCount; a++) QueueNeighbours(a, canJoin);
        while (_queue.TryDequeue(out NavJoinQueue.Entry candidate))
        {
            Piece a = _pieces[candidate.A], b = _pieces[candidate.B];
            if (!a.Alive || !b.Alive || a.Version != candidate.VersionA || b.Version != candidate.VersionB) continue;
            if (!TryJoin(candidate.A, candidate.B)) continue;
            QueueNeighbours(candidate.A, canJoin);
        }
    }

    /// <summary>
    /// Removes the triangulation's vertices that are no corner of the floor: those inside it, and those along a
    /// straight wall, where every triangle around them may share a polygon. Their triangles are cut again without
    /// them, so what is left joins into far fewer convex polygons (the rectangles' corners in open floor would
    /// otherwise pin polygon corners there). Every piece must be a triangle.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RemoveInnerVertices(Func<int, int, bool> canJoin, int maxExtent)
    {
        _maxExtent = maxExtent;
        for (int t = 0; t < _pieceCount; t++)
        {
            for (int k = 0; k < 3; k++)
            {
                Piece piece = _pieces[t];
                if (!piece.Alive || piece.Ring.Count != 3) break;
                if (piece.Ring[k].Settled) continue;
                if (TryRemoveVertex(t, k, canJoin)) k = -1;
                else Settle(piece.Ring[k].X, piece.Ring[k].Z);
            }
        }
    }

    /// <summary>Marks the vertex at (x, z) settled in the triangles of the last fan walked round it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Settle(int x, int z)
    {
        foreach (int t in _fan)
        {
            List<Vertex> ring = _pieces[t].Ring;
            int i = IndexOfPoint(ring, x, z);
            if (i < 0) continue;
            Vertex v = ring[i];
            v.Settled = true;
            ring[i] = v;
        }
    }

    private readonly List<int> _back = new();
    private readonly List<int> _fan = new();
    private readonly List<Vertex> _star = new();
    private readonly List<Vertex> _work = new();
    private readonly List<(Vertex A, Vertex B, Vertex C)> _triangles = new();

    /// <summary>Removes vertex <paramref name="corner"/> of triangle <paramref name="t0"/> when it is no corner of the floor.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TryRemoveVertex(int t0, int corner, Func<int, int, bool> canJoin)
    {
        List<Vertex> first = _pieces[t0].Ring;
        int vx = first[corner].X, vz = first[corner].Z;
        int rect = _pieces[t0].Rectangle;
        _fan.Clear();
        // Round the vertex counter-clockwise: across the edge that ends at it.
        int t = t0;
        bool closed = false;
        while (true)
        {
            _fan.Add(t);
            List<Vertex> ring = _pieces[t].Ring;
            int i = IndexOfPoint(ring, vx, vz);
            int next = ring[(i + 2) % 3].Neighbour;
            if (next == t0) { closed = true; break; }
            if (next < 0) break;
            if (!_pieces[next].Alive || _pieces[next].Ring.Count != 3 || !canJoin(rect, _pieces[next].Rectangle)) return false;
            if (_fan.Count > 64 || _fan.Contains(next)) return false;
            t = next;
        }
        if (!closed)
        {
            // Round the other way from t0 to the wall on that side.
            t = t0;
            _back.Clear();
            while (true)
            {
                List<Vertex> ring = _pieces[t].Ring;
                int i = IndexOfPoint(ring, vx, vz);
                int previous = ring[i].Neighbour;
                if (previous < 0) break;
                if (!_pieces[previous].Alive || _pieces[previous].Ring.Count != 3
                    || !canJoin(rect, _pieces[previous].Rectangle)) return false;
                if (_fan.Count + _back.Count > 64 || _fan.Contains(previous) || _back.Contains(previous)) return false;
                _back.Add(previous);
                t = previous;
            }
            if (_back.Count > 0)
            {
                _back.Reverse();
                _fan.InsertRange(0, _back);
            }
        }
        if (_fan.Count < 2) return false;

        // The polygon left when the vertex goes: the fan's outer edges, in order.
        _star.Clear();
        for (int f = 0; f < _fan.Count; f++)
        {
            List<Vertex> ring = _pieces[_fan[f]].Ring;
            int i = IndexOfPoint(ring, vx, vz);
            _star.Add(ring[(i + 1) % 3]);
        }
        if (!closed)
        {
            List<Vertex> firstRing = _pieces[_fan[0]].Ring, lastRing = _pieces[_fan[^1]].Ring;
            Vertex a = firstRing[(IndexOfPoint(firstRing, vx, vz) + 1) % 3];
            Vertex b = lastRing[(IndexOfPoint(lastRing, vx, vz) + 2) % 3];
            var v = new Vertex { X = vx, Z = vz };
            // Only a vertex in the middle of a straight wall may go.
            if (Turn(b, v, a) != 0 || (long)(v.X - b.X) * (a.X - v.X) + (long)(v.Z - b.Z) * (a.Z - v.Z) <= 0) return false;
            b.Neighbour = -1;
            _star.Add(b);
        }
        if (_star.Count < 3 || !WithinExtent(_star)) return false;
        if (!Triangulate(_star)) return false;
        if (_triangles.Count > _fan.Count) return false;

        ApplyTriangles(rect);
        return true;
    }

    /// <summary>Writes <see cref="_triangles"/> over the pieces listed in <see cref="_fan"/>, dropping those left over.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ApplyTriangles(int rect)
    {
        // The new triangles take the fan's ids; the rest are dropped.
        for (int n = 0; n < _triangles.Count; n++)
        {
            int id = _fan[n];
            List<Vertex> ring = _pieces[id].Ring;
            ring.Clear();
            (Vertex a, Vertex b, Vertex c) = _triangles[n];
            ring.Add(Resolve(a));
            ring.Add(Resolve(b));
            ring.Add(Resolve(c));
            _pieces[id].Rectangle = rect;
        }
        for (int n = _triangles.Count; n < _fan.Count; n++)
        {
            _pieces[_fan[n]].Alive = false;
            _pieces[_fan[n]].Ring.Clear();
        }
        // Triangles outside now face the new ones.
        for (int n = 0; n < _triangles.Count; n++)
        {
            int id = _fan[n];
            List<Vertex> ring = _pieces[id].Ring;
            for (int k = 0; k < 3; k++)
            {
                int outside = ring[k].Neighbour;
                if (outside < 0 || _fan.Contains(outside) && IsNew(outside)) continue;
                Vertex end = ring[(k + 1) % 3];
                List<Vertex> other = _pieces[outside].Ring;
                for (int j = 0; j < other.Count; j++)
                {
                    Vertex o = other[j], oEnd = other[(j + 1) % other.Count];
                    if (o.X != end.X || o.Z != end.Z || oEnd.X != ring[k].X || oEnd.Z != ring[k].Z) continue;
                    o.Neighbour = id;
                    other[j] = o;
                    break;
                }
            }
        }
    }

    // Whether a fan id was given to one of the new triangles (the first ones of the fan).
    private bool IsNew(int id)
    {
        for (int n = 0; n < _triangles.Count; n++)
            if (_fan[n] == id) return true;
        return false;
    }

    // Inner cuts are written as -2 - (index of the new triangle across); turn them into fan ids.
    private Vertex Resolve(Vertex v)
    {
        if (v.Neighbour <= -2) v.Neighbour = _fan[-2 - v.Neighbour];
        return v;
    }

    /// <summary>Cuts a simple counter-clockwise polygon into triangles by ears; false when it finds no ear.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Triangulate(List<Vertex> polygon)
    {
        _triangles.Clear();
        _work.Clear();
        _work.AddRange(polygon);
        while (_work.Count > 3)
        {
            int n = _work.Count, ear = -1;
            long shortest = long.MaxValue;
            for (int k = 0; k < n; k++)
            {
                Vertex a = _work[(k + n - 1) % n], b = _work[k], c = _work[(k + 1) % n];
                if (Turn(a, b, c) <= 0) continue;
                long dx = c.X - a.X, dz = c.Z - a.Z;
                long cut = dx * dx + dz * dz;
                if (cut >= shortest || !EarIsEmpty(a, b, c)) continue;
                shortest = cut;
                ear = k;
            }
            if (ear < 0) return false;
            int prev = (ear + n - 1) % n, next = (ear + 1) % n;
            int index = _triangles.Count;
            Vertex closing = _work[next];
            closing.Neighbour = int.MinValue;
            _triangles.Add((_work[prev], _work[ear], closing));
            Vertex joined = _work[prev];
            joined.Neighbour = -2 - index;
            _work[prev] = joined;
            _work.RemoveAt(ear);
        }
        if (Turn(_work[0], _work[1], _work[2]) <= 0) return false;
        _triangles.Add((_work[0], _work[1], _work[2]));
        // Each cut was written on the remaining polygon's side; give the ear's closing edge its partner.
        for (int n = 0; n < _triangles.Count; n++)
        {
            (Vertex a, Vertex b, Vertex c) = _triangles[n];
            for (int k = 0; k < 3; k++)
            {
                int across = (k == 0 ? a : k == 1 ? b : c).Neighbour;
                if (across > -2 || across < -2 - _triangles.Count) continue;
                int ear = -2 - across;
                (Vertex ea, Vertex eb, Vertex ec) = _triangles[ear];
                ec.Neighbour = -2 - n;
                _triangles[ear] = (ea, eb, ec);
            }
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool EarIsEmpty(Vertex a, Vertex b, Vertex c)
    {
        for (int i = 0; i < _work.Count; i++)
        {
            Vertex p = _work[i];
            if ((p.X == a.X && p.Z == a.Z) || (p.X == b.X && p.Z == b.Z) || (p.X == c.X && p.Z == c.Z)) continue;
            if (Turn(a, b, p) >= 0 && Turn(b, c, p) >= 0 && Turn(c, a, p) >= 0) return false;
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
            // A pair that cannot be joined now is queued again when either piece changes.
            if (!q.Alive || !canJoin(p.Rectangle, q.Rectangle) || !CanUnite(id, n, out _, out _, out _, out _, out _)) continue;
            long length = 0;
            for (int k = i; ring[k % ring.Count].Neighbour == n && k < i + ring.Count; k++)
            {
                Vertex u = ring[k % ring.Count], v = ring[(k + 1) % ring.Count];
                length += Math.Abs(v.X - u.X) + Math.Abs(v.Z - u.Z);
            }
            // Edges that split no reflex corner go first, those that split one corner next, those that split the
            // corners at both ends last; longest first within each class.
            int group = _groupOf(p.Rectangle);
            Vertex first = ring[i], last = ring[(i + Chain(ring, i, n)) % ring.Count];
            int splits = (Serves(first, last, group) ? 1 : 0) + (Serves(last, first, group) ? 1 : 0);
            length -= (long)splits << 40;
            int a = Math.Min(id, n), b = Math.Max(id, n);
            _queue.Enqueue(a, b, _pieces[a].Version, _pieces[b].Version, -length);
        }
    }

    private Func<int, int> _groupOf = _ => 0;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int Chain(List<Vertex> ring, int i, int n)
    {
        int c = 0;
        while (c < ring.Count && ring[(i + c) % ring.Count].Neighbour == n) c++;
        return c;
    }

    /// <summary>Joins piece <paramref name="bId"/> into <paramref name="aId"/> when the union is convex.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TryJoin(int aId, int bId)
    {
        if (!CanUnite(aId, bId, out int a0, out int a1, out int b0, out int b1, out int chain)) return false;
        List<Vertex> a = _pieces[aId].Ring, b = _pieces[bId].Ring;
        int na = a.Count, nb = b.Count;
        Vertex ja0 = a[a0], ja1 = a[a1];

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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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

    /// <summary>
    /// Whether pieces a and b may be joined: the chain of edges they share (a0 .. a1 in a, b0 .. b1 in b), a convex
    /// union, and bounds within the longest polygon side allowed.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool CanUnite(int aId, int bId, out int a0, out int a1, out int b0, out int b1, out int chain)
    {
        List<Vertex> a = _pieces[aId].Ring, b = _pieces[bId].Ring;
        int na = a.Count, nb = b.Count;
        a0 = a1 = b0 = b1 = -1;
        chain = 0;
        for (int i = 0; i < na; i++)
        {
            if (a[i].Neighbour == bId && a[(i + na - 1) % na].Neighbour != bId)
            {
                a0 = i;
                break;
            }
        }
        if (a0 < 0) return false;
        while (chain < na && a[(a0 + chain) % na].Neighbour == bId) chain++;
        a1 = (a0 + chain) % na;
        // In b the chain runs the other way: from the vertex at a[a1] to the one at a[a0].
        b0 = IndexOf(b, a[a1].X, a[a1].Z, aId);
        if (b0 < 0) return false;
        b1 = (b0 + chain) % nb;
        if (b[b1].X != a[a0].X || b[b1].Z != a[a0].Z) return false;

        // Convex at both ends of the chain: a[a0] between a's previous vertex and b's next, a[a1] likewise.
        Vertex pa0 = a[(a0 + na - 1) % na], ja0 = a[a0], nb1 = b[(b1 + 1) % nb];
        Vertex pb0 = b[(b0 + nb - 1) % nb], ja1 = a[a1], na1 = a[(a1 + 1) % na];
        if (Turn(pa0, ja0, nb1) < 0 || Turn(pb0, ja1, na1) < 0) return false;
        return WithinExtent(a, b);
    }

    /// <summary>Whether the bounds of two rings together stay within the longest polygon side allowed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool WithinExtent(List<Vertex> first, List<Vertex> second)
    {
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        GrowBounds(first, ref minX, ref minZ, ref maxX, ref maxZ);
        GrowBounds(second, ref minX, ref minZ, ref maxX, ref maxZ);
        return maxX - minX <= _maxExtent && maxZ - minZ <= _maxExtent;
    }

    /// <summary>Whether the ring's bounds stay within the longest polygon side allowed, in cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool WithinExtent(List<Vertex> ring)
    {
        int minX = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxZ = int.MinValue;
        GrowBounds(ring, ref minX, ref minZ, ref maxX, ref maxZ);
        return maxX - minX <= _maxExtent && maxZ - minZ <= _maxExtent;
    }

    private static void GrowBounds(List<Vertex> ring, ref int minX, ref int minZ, ref int maxX, ref int maxZ)
    {
        foreach (Vertex v in ring)
        {
            minX = Math.Min(minX, v.X);
            minZ = Math.Min(minZ, v.Z);
            maxX = Math.Max(maxX, v.X);
            maxZ = Math.Max(maxZ, v.Z);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static int IndexOf(List<Vertex> ring, int x, int z, int neighbour)
    {
        for (int i = 0; i < ring.Count; i++)
            if (ring[i].X == x && ring[i].Z == z && ring[i].Neighbour == neighbour) return i;
        return -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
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
