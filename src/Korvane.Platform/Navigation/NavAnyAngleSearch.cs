namespace Korvane.Platform.Navigation;

/// <summary>
/// Finds the corridor of the truly shortest path over the mesh, seen from above. A search over polygons with one
/// position per polygon only estimates what a walker pays (the line through a polygon depends on where it came from
/// and where it goes on), so it settles on corridors a few per cent longer than the best. Here a search node is a
/// stretch of a polygon edge together with the point the path last bent at (its root): every point of the stretch is
/// seen straight from the root. Expanding a node looks through the polygon beyond: what lies in the root's view gives
/// nodes with the same root, what lies beside the view is reached by bending at the stretch's end, which is allowed
/// only at a wall corner where the walkable side spans more than a half turn (the only corners a taut path bends
/// at). Walls in line with one another leave a root nothing but their own line to see along; such a stretch hands
/// the search on at its corner. The estimate to the goal is the length of the shortest line from the root
/// through the stretch to the goal (mirrored across the edge when both lie on one side), never more than the truth,
/// so the first goal taken from the queue ends the shortest path. A root reached again at a higher cost is dropped.
/// Areas all cost the same here; the polygon search serves costed and filtered queries. All buffers are owned and
/// grow only when a search needs more than any before.
/// </summary>
internal sealed class NavAnyAngleSearch
{
    private const double Eps = 1e-9;
    // Stretches shorter than this carry no path that a neighbouring stretch does not carry as well.
    private const double MinStretch = 1e-7;

    private readonly NavPoly[] _polys;
    private readonly Vec2[] _vertices;
    // Indexed like the vertices (edge k of a polygon runs from its vertex k to the next): the polygon across it or -1,
    // and that edge's index in the neighbour's ring.
    private readonly int[] _edgeNeighbour;
    private readonly int[] _edgeTwin;
    // Indexed like the vertices: one id per distinct point of an island; whether a wall meets it (a path running
    // along walls in line may go on from there); and whether the walkable side spans more than a half turn there,
    // the only corners a shortest path bends at.
    private readonly int[] _vertexId;
    private readonly bool[] _onWall;
    private readonly bool[] _canTurn;
    private readonly double[] _rootCost;
    private readonly int[] _rootStamp;
    private readonly int _nodeLimit;
    private int _stamp;
    private Node[] _nodes = new Node[256];
    private int _nodeCount;
    private HeapEntry[] _heap = new HeapEntry[256];
    private int _heapCount;
    private HeapEntry[] _pending = new HeapEntry[16];
    private int _pendingCount;
    // The cheapest way to the goal offered so far: nothing that cannot beat it needs a place in the queue.
    private double _bestGoal;

    public NavAnyAngleSearch(NavPoly[] polys, Vec2[] vertices, NavLink[] links, int[] edgeLink)
    {
        _polys = polys;
        _vertices = vertices;
        _edgeNeighbour = new int[vertices.Length];
        _edgeTwin = new int[vertices.Length];
        Array.Fill(_edgeNeighbour, -1);
        Array.Fill(_edgeTwin, -1);
        for (int p = 0; p < polys.Length; p++)
        {
            NavPoly poly = polys[p];
            for (int l = poly.LinkStart; l < poly.LinkStart + poly.LinkCount; l++)
            {
                int q = links[l].Neighbour;
                int k = links[l].Edge;
                Vec2 a = vertices[poly.VertexStart + k], b = vertices[poly.VertexStart + (k + 1) % poly.VertexCount];
                NavPoly other = polys[q];
                // Two polygons may share a straight run of two edges, so the twin is the neighbour's edge that runs
                // the same way back, not just any link to this polygon.
                for (int m = other.LinkStart; m < other.LinkStart + other.LinkCount; m++)
                {
                    if (links[m].Neighbour != p) continue;
                    int kq = links[m].Edge;
                    if (vertices[other.VertexStart + kq] != b
                        || vertices[other.VertexStart + (kq + 1) % other.VertexCount] != a) continue;
                    _edgeNeighbour[poly.VertexStart + k] = q;
                    _edgeTwin[poly.VertexStart + k] = kq;
                    break;
                }
            }
        }

        // Each polygon holds its own copy of a shared corner, so corners are matched by position within an island:
        // sorted by island and position, equal neighbours share an id.
        _vertexId = new int[vertices.Length];
        var island = new int[vertices.Length];
        var order = new int[vertices.Length];
        for (int p = 0; p < polys.Length; p++)
            for (int k = 0; k < polys[p].VertexCount; k++) island[polys[p].VertexStart + k] = polys[p].Island;
        for (int i = 0; i < order.Length; i++) order[i] = i;
        Array.Sort(order, (a, b) =>
        {
            int c = island[a].CompareTo(island[b]);
            if (c == 0) c = vertices[a].X.CompareTo(vertices[b].X);
            if (c == 0) c = vertices[a].Y.CompareTo(vertices[b].Y);
            return c == 0 ? a.CompareTo(b) : c;
        });
        int idCount = 0;
        for (int i = 0; i < order.Length; i++)
        {
            int v = order[i];
            if (i > 0)
            {
                int u = order[i - 1];
                if (island[u] != island[v] || vertices[u] != vertices[v]) idCount++;
            }
            _vertexId[v] = idCount;
        }
        if (order.Length > 0) idCount++;
        var touchesWall = new bool[idCount];
        for (int p = 0; p < polys.Length; p++)
        {
            NavPoly poly = polys[p];
            for (int k = 0; k < poly.VertexCount; k++)
            {
                if (edgeLink[poly.VertexStart + k] >= 0) continue;
                touchesWall[_vertexId[poly.VertexStart + k]] = true;
                touchesWall[_vertexId[poly.VertexStart + (k + 1) % poly.VertexCount]] = true;
            }
        }
        // The walkable angle round a corner is the sum of its polygons' inner angles there.
        var walkableAngle = new double[idCount];
        for (int p = 0; p < polys.Length; p++)
        {
            NavPoly poly = polys[p];
            for (int k = 0; k < poly.VertexCount; k++)
            {
                Vec2 at = vertices[poly.VertexStart + k];
                Vec2 before = vertices[poly.VertexStart + (k + poly.VertexCount - 1) % poly.VertexCount];
                Vec2 after = vertices[poly.VertexStart + (k + 1) % poly.VertexCount];
                double ax = after.X - at.X, az = after.Y - at.Y, bx = before.X - at.X, bz = before.Y - at.Y;
                // Inner angles of a convex ring lie in (0, pi]; a straight corner can come out as -pi (a cross
                // product of -0).
                double angle = Math.Atan2(ax * bz - az * bx, ax * bx + az * bz);
                walkableAngle[_vertexId[poly.VertexStart + k]] += angle < 0 ? angle + 2 * Math.PI : angle;
            }
        }
        _onWall = new bool[vertices.Length];
        _canTurn = new bool[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            int id = _vertexId[i];
            _onWall[i] = touchesWall[id];
            _canTurn[i] = touchesWall[id] && walkableAngle[id] > Math.PI + 1e-6;
        }
        _rootCost = new double[idCount];
        _rootStamp = new int[idCount];
        _nodeLimit = Math.Max(4096, polys.Length * 64);
    }

    /// <summary>
    /// Writes into <paramref name="path"/> the corridor of the shortest path from <paramref name="startPoint"/> in
    /// polygon <paramref name="start"/> to <paramref name="goalPoint"/> in polygon <paramref name="goal"/> (one island).
    /// False when the search gave up (the goal cut off by the filter, or more nodes than a mesh this size should need).
    /// </summary>
    public bool Search(int start, Vec3 startPoint, int goal, Vec3 goalPoint, NavQueryFilter filter, NavPath path)
    {
        if (start == goal)
        {
            path.PolygonBuffer(1)[0] = start;
            return true;
        }
        NewStamp();
        _nodeCount = 0;
        _heapCount = 0;
        _bestGoal = double.PositiveInfinity;
        var s = new P2(startPoint.X, startPoint.Z);
        var t = new P2(goalPoint.X, goalPoint.Z);

        ref readonly NavPoly first = ref _polys[start];
        for (int k = 0; k < first.VertexCount; k++)
        {
            int vi = first.VertexStart + k;
            int next = _edgeNeighbour[vi];
            if (next < 0 || !Enterable(next, goal, filter)) continue;
            // The neighbour's ring runs this edge the other way round.
            P2 a = Vertex(vi), b = Vertex(first.VertexStart + (k + 1) % first.VertexCount);
            var node = new Node
            {
                I0 = b, I1 = a, I0AtVertex = true, I1AtVertex = true,
                Root = s, RootId = -1, G = 0, Polygon = next, Entry = _edgeTwin[vi], Parent = -1,
            };
            Push(node, Estimate(s, b, a, t));
        }

        while (_heapCount > 0)
        {
            int index = Pop();
            if (_nodes[index].Final)
            {
                WriteCorridor(start, _nodes[index].Parent, path);
                return true;
            }
            while (true)
            {
                _pendingCount = 0;
                Expand(index, goal, t, filter);
                if (_nodeCount > _nodeLimit) return false;
                // A node with a single successor that keeps its root only hands the view on: follow it at once
                // instead of through the queue.
                if (_pendingCount == 1)
                {
                    int only = _pending[0].Node;
                    ref readonly Node next = ref _nodes[only];
                    if (!next.Final && next.RootId == _nodes[index].RootId && next.Root == _nodes[index].Root)
                    {
                        index = only;
                        continue;
                    }
                }
                for (int i = 0; i < _pendingCount; i++) Enqueue(_pending[i]);
                break;
            }
        }
        return false;
    }

    private void Expand(int index, int goal, P2 t, NavQueryFilter filter)
    {
        Node n = _nodes[index];
        ref readonly NavPoly poly = ref _polys[n.Polygon];
        int m = poly.VertexCount, vs = poly.VertexStart;
        int e0 = vs + n.Entry, e1 = vs + (n.Entry + 1) % m;
        P2 vE = Vertex(e0), vE1 = Vertex(e1);
        P2 r = n.Root;

        // A root on the entry edge itself (the start, or a corner the path bends at) sees the whole convex polygon.
        double g = n.G;
        int rootId = n.RootId;
        bool rootOnEdge = RootOnStretch(r, n.I0, n.I1, out bool collinear);
        if (collinear && !rootOnEdge)
        {
            // Seen edge-on from a root in line with it, the stretch shows only its own line: walls in line with each
            // other leave nothing wider. The path may run along that line to the stretch's nearer end, or on to its
            // farther one, and bend there if it is a corner; from there it sees the whole polygon.
            bool i0Near = (n.I0 - r).Length <= (n.I1 - r).Length;
            int nearIndex = i0Near ? e0 : e1, farIndex = i0Near ? e1 : e0;
            bool nearTurns = (i0Near ? n.I0AtVertex : n.I1AtVertex) && _onWall[nearIndex];
            bool farTurns = (i0Near ? n.I1AtVertex : n.I0AtVertex) && _onWall[farIndex];
            if (!nearTurns && !farTurns) return;
            int cornerIndex = nearTurns ? nearIndex : farIndex;
            P2 corner = nearTurns == i0Near ? n.I0 : n.I1;
            g += (corner - r).Length;
            r = corner;
            rootId = _vertexId[cornerIndex];
            if (_rootStamp[rootId] == _stamp && g > _rootCost[rootId] + Eps) return;
            _rootStamp[rootId] = _stamp;
            _rootCost[rootId] = g;
            rootOnEdge = true;
        }

        if (n.Polygon == goal) PushGoal(index, n, r, g, rootOnEdge, vE, e0, vE1, e1, t);

        for (int j = 0; j < m - 1; j++)
        {
            int k = (n.Entry + 1 + j) % m;
            int wi = vs + k, wi1 = vs + (k + 1) % m;
            int next = _edgeNeighbour[wi];
            if (next < 0 || !Enterable(next, goal, filter)) continue;
            P2 w = Vertex(wi), w1 = Vertex(wi1);
            if (rootOnEdge)
            {
                AddStretch(index, next, wi, w, w1, 0, 1, r, rootId, g, t);
                continue;
            }

            // Along the far side the boundary runs from right of the view, through it, to left of it; an edge
            // leaving from a point on a side ray lies wholly beside the view (the ray grazes the polygon's corner).
            double a1 = P2.Cross(n.I1 - r, w - r), b1 = P2.Cross(n.I1 - r, w1 - r);
            double a0 = P2.Cross(n.I0 - r, w - r), b0 = P2.Cross(n.I0 - r, w1 - r);
            double sIn = b1 < 0 ? 1 : a1 < 0 ? a1 / (a1 - b1) : 0;
            double sOut = a0 > 0 ? 0 : b0 > 0 ? a0 / (a0 - b0) : 1;
            if (sOut > sIn) AddStretch(index, next, wi, w, w1, sIn, sOut, r, rootId, g, t);
            if (sIn > 0 && n.I1AtVertex && _canTurn[e1])
                AddTurn(index, r, g, next, wi, w, w1, 0, Math.Min(sIn, 1), vE1, e1, t);
            if (sOut < 1 && n.I0AtVertex && _canTurn[e0])
                AddTurn(index, r, g, next, wi, w, w1, Math.Max(sOut, 0), 1, vE, e0, t);
        }
    }

    /// <summary>Offers the goal from node <paramref name="n"/>, straight from its root or bent at an end of its stretch.</summary>
    private void PushGoal(int index, in Node n, P2 r, double g, bool rootOnEdge, P2 vE, int e0, P2 vE1, int e1, P2 t)
    {
        double cost;
        if (rootOnEdge) cost = g + (t - r).Length;
        else
        {
            double right = P2.Cross(n.I1 - r, t - r), left = P2.Cross(n.I0 - r, t - r);
            if (right >= -Eps && left <= Eps) cost = g + (t - r).Length;
            else if (right < 0 && n.I1AtVertex && _canTurn[e1]) cost = g + (vE1 - r).Length + (t - vE1).Length;
            else if (left > 0 && n.I0AtVertex && _canTurn[e0]) cost = g + (vE - r).Length + (t - vE).Length;
            else return;
        }
        if (cost >= _bestGoal) return;
        _bestGoal = cost;
        Offer(new Node { Final = true, Parent = index, Polygon = n.Polygon, G = cost }, cost);
    }

    private void AddTurn(int parent, P2 root, double rootCost, int next, int wi, P2 w, P2 w1, double s0, double s1,
        P2 corner, int cornerIndex, P2 t)
    {
        double g = rootCost + (corner - root).Length;
        int id = _vertexId[cornerIndex];
        if (_rootStamp[id] == _stamp && g > _rootCost[id] + Eps) return;
        _rootStamp[id] = _stamp;
        _rootCost[id] = g;
        AddStretch(parent, next, wi, w, w1, s0, s1, corner, id, g, t);
    }

    /// <summary>Queues the stretch [s0, s1] of edge w → w1 (polygon vertex <paramref name="wi"/>) as a node into <paramref name="next"/>.</summary>
    private void AddStretch(int parent, int next, int wi, P2 w, P2 w1, double s0, double s1, P2 root,
        int rootId, double g, P2 t)
    {
        P2 d = w1 - w;
        if ((s1 - s0) * d.Length < MinStretch) return;
        P2 p0 = s0 <= 0 ? w : w + d * s0;
        P2 p1 = s1 >= 1 ? w1 : w + d * s1;
        // In the neighbour the edge runs w1 → w, so its first end is p1.
        var node = new Node
        {
            I0 = p1, I1 = p0, I0AtVertex = s1 >= 1, I1AtVertex = s0 <= 0,
            Root = root, RootId = rootId, G = g, Polygon = next, Entry = _edgeTwin[wi], Parent = parent,
        };
        double f = g + Estimate(root, p1, p0, t);
        if (f >= _bestGoal) return;
        Offer(node, f);
    }

    /// <summary>Whether the path may go on into polygon <paramref name="next"/>: allowed, and not a dead end short of the goal.</summary>
    private bool Enterable(int next, int goal, NavQueryFilter filter)
    {
        ref readonly NavPoly p = ref _polys[next];
        return filter.Passes(p) && (next == goal || p.LinkCount > 1);
    }

    /// <summary>
    /// Whether the root lies on the stretch's line (<paramref name="collinear"/>) and, if so, within the stretch.
    /// </summary>
    private static bool RootOnStretch(P2 r, P2 i0, P2 i1, out bool collinear)
    {
        P2 u = i1 - i0;
        double length = u.Length;
        collinear = length < MinStretch || Math.Abs(P2.Cross(u, r - i0)) <= 1e-7 * length;
        if (!collinear) return false;
        double along = P2.Dot(r - i0, u);
        return along >= -1e-7 * length && along <= length * length + 1e-7 * length;
    }

    /// <summary>The shortest line from <paramref name="r"/> through the stretch [i0, i1] to <paramref name="t"/>.</summary>
    private static double Estimate(P2 r, P2 i0, P2 i1, P2 t)
    {
        P2 u = i1 - i0;
        double lengthSq = P2.Dot(u, u);
        double sr = P2.Cross(u, r - i0), st = P2.Cross(u, t - i0);
        if (lengthSq < MinStretch * MinStretch || Math.Abs(sr) <= Eps) return (t - r).Length;
        if (sr * st > 0)
        {
            // Both on one side: the path must reach the edge and come back, as if to the goal's mirror image.
            t -= new P2(-u.Z, u.X) * (2 * st / lengthSq);
        }
        double a = P2.Cross(t - r, i0 - r), b = P2.Cross(t - r, i1 - r);
        if (a * b <= 0) return (t - r).Length;
        return Math.Min((i0 - r).Length + (t - i0).Length, (i1 - r).Length + (t - i1).Length);
    }

    private void WriteCorridor(int start, int last, NavPath path)
    {
        int count = 1;
        for (int i = last; i >= 0; i = _nodes[i].Parent) count++;
        Span<int> corridor = path.PolygonBuffer(count);
        corridor[0] = start;
        for (int i = last, at = count - 1; i >= 0; i = _nodes[i].Parent, at--) corridor[at] = _nodes[i].Polygon;
    }

    private P2 Vertex(int index) => new(_vertices[index].X, _vertices[index].Y);

    private void NewStamp()
    {
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_rootStamp);
            _stamp = 1;
        }
    }

    /// <summary>Keeps a new successor of the node being expanded; the search queues it afterwards.</summary>
    private void Offer(in Node node, double f)
    {
        if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
        int index = _nodeCount++;
        _nodes[index] = node;
        if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
        _pending[_pendingCount++] = new HeapEntry(f, index);
    }

    private void Push(in Node node, double f)
    {
        Offer(node, f);
        Enqueue(_pending[--_pendingCount]);
    }

    private void Enqueue(HeapEntry entry)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2);
        // Ties go to the node made first, so equal searches give equal corridors.
        int i = _heapCount++;
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (!entry.Before(_heap[up])) break;
            _heap[i] = _heap[up];
            i = up;
        }
        _heap[i] = entry;
    }

    private int Pop()
    {
        int top = _heap[0].Node;
        HeapEntry last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= _heapCount) break;
            if (child + 1 < _heapCount && _heap[child + 1].Before(_heap[child])) child++;
            if (!_heap[child].Before(last)) break;
            _heap[i] = _heap[child];
            i = child;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }

    private readonly record struct HeapEntry(double F, int Node)
    {
        public bool Before(HeapEntry other) => F < other.F || F == other.F && Node < other.Node;
    }

    /// <summary>A stretch of the edge a polygon is entered by, seen from the root; or, when final, the goal reached.</summary>
    private struct Node
    {
        // The stretch: I0 nearer the entry edge's first vertex, I1 nearer its second, and whether each is that vertex.
        public P2 I0, I1;
        public bool I0AtVertex, I1AtVertex;
        public P2 Root;
        public int RootId;
        // Length of the path from the start to the root (to the goal for a final node).
        public double G;
        public int Polygon;
        public int Entry;
        public int Parent;
        public bool Final;
    }

    /// <summary>A point on the ground plane (x, z) in doubles.</summary>
    private readonly record struct P2(double X, double Z)
    {
        public static P2 operator -(P2 a, P2 b) => new(a.X - b.X, a.Z - b.Z);

        public static P2 operator +(P2 a, P2 b) => new(a.X + b.X, a.Z + b.Z);

        public static P2 operator *(P2 a, double s) => new(a.X * s, a.Z * s);

        public double Length => Math.Sqrt(X * X + Z * Z);

        public static double Cross(P2 a, P2 b) => a.X * b.Z - a.Z * b.X;

        public static double Dot(P2 a, P2 b) => a.X * b.X + a.Z * b.Z;
    }
}
