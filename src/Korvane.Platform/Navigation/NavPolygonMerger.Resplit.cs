using System.Runtime.CompilerServices;

namespace Korvane.Platform.Navigation;

/// <summary>
/// After the greedy join no two neighbours make a convex union, but three often make a union that one cut from its
/// reflex corner splits into two convex pieces, and four one that two cuts split into three (the greedy order fixed
/// the cuts before it knew which would be left). Such groups are cut again into one piece fewer, or into one piece
/// when their union is convex. Cuts run between vertices of the union, so every portal stays one whole edge.
/// </summary>
internal sealed partial class NavPolygonMerger
{
    private readonly List<int> _members = new();
    private readonly List<int> _around = new();
    private readonly List<int> _reflex = new();
    private readonly List<Vertex> _union1 = new();
    private readonly List<Vertex> _union2 = new();
    private readonly List<Vertex> _union3 = new();
    private readonly List<Vertex> _left = new();
    private readonly List<Vertex> _right = new();
    private readonly List<Vertex> _half = new();
    private readonly List<Vertex> _other = new();
    private readonly List<Vertex> _halfLeft = new();
    private readonly List<Vertex> _halfRight = new();
    private readonly List<Vertex>[] _best = { new(), new(), new() };
    private readonly List<Vertex>[] _cutLeft = { new(), new() };
    private readonly List<List<Vertex>> _newRings = new();

    /// <summary>
    /// Cuts groups of three or four neighbouring pieces again into fewer convex pieces until none is left or the
    /// passes run out.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Resplit(Func<int, int, bool> canJoin, int maxExtent)
    {
        _maxExtent = maxExtent;
        if (_touched.Length < _pieceCount) _touched = new int[_pieces.Count];
        Array.Fill(_touched, 0, 0, _pieceCount);
        for (int pass = 1; pass <= 4; pass++)
        {
            _pass = pass;
            bool changed = false;
            for (int b = 0; b < _pieceCount; b++)
            {
                if (!_pieces[b].Alive) continue;
                // After the first pass only groups next to a change can have become splittable.
                if (pass > 1 && !NearChange(b, pass - 1)) continue;
                if (ResplitAround(b, canJoin))
                {
                    changed = true;
                    b--;
                }
            }
            if (!changed) break;
        }
    }

    private int[] _touched = Array.Empty<int>();
    private int _pass;

    /// <summary>Whether the piece or one across its edges changed in pass <paramref name="since"/> or later.</summary>
    private bool NearChange(int id, int since)
    {
        if (_touched[id] >= since) return true;
        List<Vertex> ring = _pieces[id].Ring;
        for (int i = 0; i < ring.Count; i++)
        {
            int n = ring[i].Neighbour;
            if (n >= 0 && _touched[n] >= since) return true;
        }
        return false;
    }

    /// <summary>Tries the groups of <paramref name="b"/> and its joinable neighbours; true when one was cut again.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool ResplitAround(int b, Func<int, int, bool> canJoin)
    {
        Piece piece = _pieces[b];
        List<Vertex> ring = piece.Ring;
        _around.Clear();
        for (int i = 0; i < ring.Count; i++)
        {
            int n = ring[i].Neighbour;
            if (n < 0 || n == b || _around.Contains(n)) continue;
            if (!_pieces[n].Alive || !canJoin(piece.Rectangle, _pieces[n].Rectangle)) continue;
            _around.Add(n);
        }
        for (int i = 0; i < _around.Count; i++)
        {
            int a = _around[i];
            if (!Unite(_pieces[b].Ring, b, -1, -1, a, _union1)) continue;
            for (int j = i + 1; j < _around.Count; j++)
            {
                int c = _around[j];
                if (!Unite(_union1, b, a, -1, c, _union2)) continue;
                if (TrySplitInTwo(_union2, b, a, c)) return true;
            }
        }
        for (int i = 0; i < _around.Count; i++)
        {
            int a = _around[i];
            if (!Unite(_pieces[b].Ring, b, -1, -1, a, _union1)) continue;
            for (int j = i + 1; j < _around.Count; j++)
            {
                int c = _around[j];
                if (!Unite(_union1, b, a, -1, c, _union2)) continue;
                // A fourth piece straightens at most the two corners where it meets the three.
                if (!FindReflex(_union2, 6)) continue;
                // Any joinable neighbour of the three, each once (at the first edge of its run); b's own
                // neighbours before c were tried with this pair already.
                for (int k = 0; k < _union2.Count; k++)
                {
                    int d = _union2[k].Neighbour;
                    if (d < 0 || d == b || d == a || d == c) continue;
                    if (_union2[(k + _union2.Count - 1) % _union2.Count].Neighbour == d) continue;
                    if (!_pieces[d].Alive || !canJoin(piece.Rectangle, _pieces[d].Rectangle)) continue;
                    int at = _around.IndexOf(d);
                    if (at >= 0 && at < j) continue;
                    if (!Unite(_union2, b, a, c, d, _union3)) continue;
                    if (TrySplitInThree(_union3, b, a, c, d)) return true;
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Writes into <paramref name="output"/> the union of ring <paramref name="ring"/> (made of up to three pieces,
    /// -1 for none) with piece <paramref name="other"/>; false when they do not meet along one chain of edges.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Unite(List<Vertex> ring, int m0, int m1, int m2, int other, List<Vertex> output)
    {
        int n = ring.Count;
        int start = -1, chain = 0, total = 0;
        for (int i = 0; i < n; i++)
        {
            if (ring[i].Neighbour != other) continue;
            total++;
            if (ring[(i + n - 1) % n].Neighbour != other) start = i;
        }
        if (start < 0 || total == n) return false;
        while (ring[(start + chain) % n].Neighbour == other) chain++;
        if (chain != total) return false;
        Vertex from = ring[start], to = ring[(start + chain) % n];

        List<Vertex> q = _pieces[other].Ring;
        int m = q.Count, qStart = -1, qTotal = 0;
        for (int i = 0; i < m; i++)
        {
            int across = q[i].Neighbour;
            if (across < 0 || (across != m0 && across != m1 && across != m2)) continue;
            qTotal++;
            if (q[i].X == to.X && q[i].Z == to.Z) qStart = i;
        }
        if (qStart < 0 || qTotal != chain) return false;
        Vertex qEnd = q[(qStart + chain) % m];
        if (qEnd.X != from.X || qEnd.Z != from.Z) return false;

        output.Clear();
        for (int k = 0, i = (start + chain) % n; k <= n - chain; k++, i = (i + 1) % n)
        {
            Vertex v = ring[i];
            if (i == start) v.Neighbour = qEnd.Neighbour;
            output.Add(v);
        }
        for (int i = (qStart + chain + 1) % m; i != qStart; i = (i + 1) % m) output.Add(q[i]);
        return true;
    }

    /// <summary>Whether a ring passes a point twice (a union that touches itself there is no simple polygon).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool TouchesItself(List<Vertex> ring)
    {
        for (int i = 0; i < ring.Count; i++)
            for (int j = i + 1; j < ring.Count; j++)
                if (ring[i].X == ring[j].X && ring[i].Z == ring[j].Z) return true;
        return false;
    }

    /// <summary>Lists the ring's reflex vertices in <see cref="_reflex"/>; false when there are more than <paramref name="most"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool FindReflex(List<Vertex> ring, int most)
    {
        int n = ring.Count;
        _reflex.Clear();
        for (int i = 0; i < n; i++)
        {
            if (Turn(ring[(i + n - 1) % n], ring[i], ring[(i + 1) % n]) >= 0) continue;
            _reflex.Add(i);
            if (_reflex.Count > most) return false;
        }
        return true;
    }

    /// <summary>Cuts the union of three pieces into two convex pieces (or keeps it whole when convex); false when no cut works.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TrySplitInTwo(List<Vertex> union, int a, int b, int c)
    {
        // Every reflex corner must be an end of the one cut.
        if (!FindReflex(union, 2) || TouchesItself(union)) return false;
        _members.Clear();
        _members.Add(a);
        _members.Add(b);
        _members.Add(c);
        _newRings.Clear();
        if (_reflex.Count == 0)
        {
            if (!WithinExtent(union)) return false;
            _newRings.Add(union);
            Apply();
            return true;
        }
        if (BestCut(union, _left, _right) < 0) return false;
        _newRings.Add(_left);
        _newRings.Add(_right);
        Apply();
        return true;
    }

    /// <summary>Cuts the union of four pieces into three convex pieces or fewer; false when no two cuts work.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool TrySplitInThree(List<Vertex> union, int a, int b, int c, int d)
    {
        if (!FindReflex(union, 4)) return false;
        _members.Clear();
        _members.Add(a);
        _members.Add(b);
        _members.Add(c);
        _members.Add(d);
        _newRings.Clear();
        int n = union.Count;
        if (_reflex.Count <= 2)
        {
            // Fewer corners than three pieces need: the three-piece cut may do.
            if (TouchesItself(union)) return false;
            if (_reflex.Count == 0)
            {
                if (!WithinExtent(union)) return false;
                _newRings.Add(union);
                Apply();
                return true;
            }
            if (BestCut(union, _left, _right) >= 0)
            {
                _newRings.Add(_left);
                _newRings.Add(_right);
                Apply();
                return true;
            }
        }
        // One cut from the first reflex corner leaves a convex piece and one that one more cut splits.
        int from = _reflex[0];
        long bestScore = long.MaxValue;
        int pieces = 0;
        for (int to = 0; to < n; to++)
        {
            if (to == from || to == (from + 1) % n || to == (from + n - 1) % n) continue;
            // The second cut can straighten only two of the corners this one leaves.
            if (_reflex.Count - 1 - (_reflex.Contains(to) ? 1 : 0) > 2) continue;
            bool crossChecked = false;
            for (int side = 0; side < 2; side++)
            {
                int s = side == 0 ? from : to, e = side == 0 ? to : from;
                // The convex piece has no reflex corner of the union between the cut's ends, and turns left at both.
                if (ReflexBetween(s, e, n)) continue;
                if (Turn(union[e], union[s], union[(s + 1) % n]) < 0 || Turn(union[(e + n - 1) % n], union[e], union[s]) < 0) continue;
                if (!crossChecked)
                {
                    if (CutCrosses(union, from, to)) break;
                    crossChecked = true;
                }
                BuildPart(union, s, e, _half);
                BuildPart(union, e, s, _other);
                if (!IsConvex(_half) || !WithinExtent(_half)) continue;
                long cut = Length(union[from], union[to]);
                if (IsConvex(_other) && WithinExtent(_other))
                {
                    if (cut >= bestScore && pieces == 2) continue;
                    bestScore = cut;
                    pieces = 2;
                    _best[0].Clear(); _best[0].AddRange(_half);
                    _best[1].Clear(); _best[1].AddRange(_other);
                    continue;
                }
                if (pieces == 2) continue;
                long second = BestCut(_other, _halfLeft, _halfRight);
                if (second < 0 || cut + second >= bestScore) continue;
                bestScore = cut + second;
                pieces = 3;
                _best[0].Clear(); _best[0].AddRange(_half);
                _best[1].Clear(); _best[1].AddRange(_halfLeft);
                _best[2].Clear(); _best[2].AddRange(_halfRight);
            }
        }
        if (pieces == 0 || TouchesItself(union)) return false;
        for (int k = 0; k < pieces; k++) _newRings.Add(_best[k]);
        Apply();
        return true;
    }

    /// <summary>
    /// Finds the shortest cut that splits the polygon into two convex pieces within the extent allowed and writes
    /// them; returns the cut's squared length, or -1 when there is none. Needs one or two reflex corners.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private long BestCut(List<Vertex> polygon, List<Vertex> left, List<Vertex> right)
    {
        int n = polygon.Count;
        int first = -1, second = -1, count = 0;
        for (int i = 0; i < n; i++)
        {
            if (Turn(polygon[(i + n - 1) % n], polygon[i], polygon[(i + 1) % n]) >= 0) continue;
            if (count == 0) first = i;
            else second = i;
            if (++count > 2) return -1;
        }
        if (count == 0) return -1;
        long best = long.MaxValue;
        for (int to = 0; to < n; to++)
        {
            if (to == first || to == (first + 1) % n || to == (first + n - 1) % n) continue;
            if (count == 2 && to != second) continue;
            long score = Length(polygon[first], polygon[to]);
            if (score >= best) continue;
            // Both pieces turn left at the cut's ends (elsewhere they keep the polygon's convex corners).
            Vertex f = polygon[first], t = polygon[to];
            if (Turn(t, f, polygon[(first + 1) % n]) < 0 || Turn(polygon[(to + n - 1) % n], t, f) < 0
                || Turn(polygon[(first + n - 1) % n], f, t) < 0 || Turn(f, t, polygon[(to + 1) % n]) < 0) continue;
            BuildPart(polygon, first, to, _cutLeft[0]);
            BuildPart(polygon, to, first, _cutLeft[1]);
            if (!IsConvex(_cutLeft[0]) || !IsConvex(_cutLeft[1])) continue;
            if (!WithinExtent(_cutLeft[0]) || !WithinExtent(_cutLeft[1]) || CutCrosses(polygon, first, to)) continue;
            best = score;
            left.Clear();
            left.AddRange(_cutLeft[0]);
            right.Clear();
            right.AddRange(_cutLeft[1]);
        }
        return best == long.MaxValue ? -1 : best;
    }

    /// <summary>Whether one of <see cref="_reflex"/> lies strictly between ring indices s and e, going round from s.</summary>
    private bool ReflexBetween(int s, int e, int n)
    {
        int span = (e - s + n) % n;
        foreach (int r in _reflex)
        {
            int at = (r - s + n) % n;
            if (at > 0 && at < span) return true;
        }
        return false;
    }

    private static long Length(Vertex p, Vertex q)
    {
        long dx = q.X - p.X, dz = q.Z - p.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>Writes the part of the polygon from vertex <paramref name="from"/> round to <paramref name="to"/> (closed by the cut back).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BuildPart(List<Vertex> polygon, int from, int to, List<Vertex> part)
    {
        int n = polygon.Count;
        part.Clear();
        for (int i = from; ; i = (i + 1) % n)
        {
            part.Add(polygon[i]);
            if (i == to) break;
        }
    }

    /// <summary>Whether the ring turns left or runs straight at every vertex and encloses an area.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool IsConvex(List<Vertex> ring)
    {
        int m = ring.Count;
        long twiceArea = 0;
        for (int i = 0; i < m; i++)
        {
            Vertex u = ring[i], v = ring[(i + 1) % m];
            if (Turn(ring[(i + m - 1) % m], u, v) < 0) return false;
            twiceArea += (long)u.X * v.Z - (long)v.X * u.Z;
        }
        return twiceArea > 0;
    }

    /// <summary>Whether the cut between two of the polygon's vertices touches its boundary anywhere but at its ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool CutCrosses(List<Vertex> polygon, int from, int to)
    {
        int n = polygon.Count;
        Vertex p = polygon[from], q = polygon[to];
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vertex u = polygon[i], v = polygon[j];
            bool uEnd = i == from || i == to, vEnd = j == from || j == to;
            if (!uEnd && OnSegment(p, q, u)) return true;
            if (uEnd || vEnd) continue;
            long d1 = Turn(p, q, u), d2 = Turn(p, q, v), d3 = Turn(u, v, p), d4 = Turn(u, v, q);
            if (((d1 > 0 && d2 < 0) || (d1 < 0 && d2 > 0)) && ((d3 > 0 && d4 < 0) || (d3 < 0 && d4 > 0))) return true;
        }
        return false;
    }

    private static bool OnSegment(Vertex p, Vertex q, Vertex r) =>
        Turn(p, q, r) == 0 && Math.Min(p.X, q.X) <= r.X && r.X <= Math.Max(p.X, q.X)
        && Math.Min(p.Z, q.Z) <= r.Z && r.Z <= Math.Max(p.Z, q.Z);

    /// <summary>
    /// Writes <see cref="_newRings"/> over the first pieces of <see cref="_members"/> and drops the rest: edges one
    /// new ring shares with another face it, and the pieces outside are pointed at the new ones.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Apply()
    {
        int count = _newRings.Count;
        for (int k = 0; k < count; k++)
        {
            Piece piece = _pieces[_members[k]];
            piece.Ring.Clear();
            piece.Ring.AddRange(_newRings[k]);
            piece.Version++;
            _touched[_members[k]] = _pass;
        }
        for (int k = count; k < _members.Count; k++)
        {
            Piece dropped = _pieces[_members[k]];
            dropped.Alive = false;
            dropped.Ring.Clear();
            dropped.Version++;
        }
        // The cuts: an edge whose reverse is an edge of another new ring.
        for (int k = 0; k < count; k++)
        {
            List<Vertex> ring = _pieces[_members[k]].Ring;
            for (int e = 0; e < ring.Count; e++)
            {
                Vertex u = ring[e], v = ring[(e + 1) % ring.Count];
                for (int o = 0; o < count; o++)
                {
                    if (o == k || !HasEdge(_pieces[_members[o]].Ring, v, u)) continue;
                    u.Neighbour = _members[o];
                    ring[e] = u;
                    break;
                }
            }
        }
        for (int k = 0; k < count; k++) FaceOutside(_members[k]);
    }

    private static bool HasEdge(List<Vertex> ring, Vertex from, Vertex to)
    {
        for (int i = 0; i < ring.Count; i++)
        {
            Vertex a = ring[i], b = ring[(i + 1) % ring.Count];
            if (a.X == from.X && a.Z == from.Z && b.X == to.X && b.Z == to.Z) return true;
        }
        return false;
    }

    /// <summary>Points the pieces across <paramref name="id"/>'s outer edges back at it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FaceOutside(int id)
    {
        List<Vertex> ring = _pieces[id].Ring;
        int n = ring.Count;
        for (int k = 0; k < n; k++)
        {
            int outside = ring[k].Neighbour;
            if (outside < 0 || _members.Contains(outside)) continue;
            Vertex start = ring[k], end = ring[(k + 1) % n];
            List<Vertex> other = _pieces[outside].Ring;
            for (int j = 0; j < other.Count; j++)
            {
                Vertex o = other[j], oEnd = other[(j + 1) % other.Count];
                if (o.X != end.X || o.Z != end.Z || oEnd.X != start.X || oEnd.Z != start.Z) continue;
                o.Neighbour = id;
                other[j] = o;
                break;
            }
        }
    }
}
