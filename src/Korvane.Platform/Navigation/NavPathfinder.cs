namespace Korvane.Platform.Navigation;

/// <summary>
/// A* over the polygons of one mesh with a binary heap. Node positions sit on the portals, where the straight line
/// towards the goal crosses them (clamped to the portal), which keeps costs close to the walked distance even on
/// large polygons. All buffers are sized for the mesh once; a search allocates nothing.
/// </summary>
internal sealed class NavPathfinder
{
    private readonly NavPoly[] _polys;
    private readonly Vec2[] _vertices;
    private readonly NavLink[] _links;
    // Everything a search keeps per polygon side by side, so a step touches one place per neighbour.
    private readonly Node[] _nodes;
    private readonly NavBinaryHeap _heap;
    private int _currentStamp;

    public NavPathfinder(NavPoly[] polys, Vec2[] vertices, NavLink[] links)
    {
        _polys = polys;
        _vertices = vertices;
        _links = links;
        int n = Math.Max(1, polys.Length);
        _nodes = new Node[n];
        Queue = new int[n];
        _heap = new NavBinaryHeap(n);
    }

    /// <summary>A scratch queue as long as the polygon count, for breadth-first walks.</summary>
    public int[] Queue { get; }

    /// <summary>Starts a new walk: every polygon counts as unvisited again.</summary>
    public int NewStamp()
    {
        if (++_currentStamp == int.MaxValue)
        {
            for (int i = 0; i < _nodes.Length; i++) _nodes[i].Stamp = 0;
            _currentStamp = 1;
        }
        return _currentStamp;
    }

    /// <summary>Marks a polygon visited in the current walk; false when it already was.</summary>
    public bool Visit(int polygon)
    {
        ref Node node = ref _nodes[polygon];
        if (node.Stamp == _currentStamp) return false;
        node.Stamp = _currentStamp;
        return true;
    }

    /// <summary>
    /// Searches from <paramref name="start"/> to <paramref name="goal"/>. Returns the goal when reached, otherwise
    /// the visited polygon whose closest point to <paramref name="goalPoint"/> is nearest.
    /// </summary>
    public int Search(int start, Vec3 startPoint, int goal, Vec3 goalPoint, NavQueryFilter filter, out bool reached)
    {
        int stamp = NewStamp();
        _heap.Clear();
        Node[] nodes = _nodes;
        NavPoly[] polys = _polys;
        NavLink[] links = _links;
        float heuristicScale = filter.MinCost;
        ref Node first = ref nodes[start];
        first.Stamp = stamp;
        first.Cost = start == goal ? Vec3.Distance(startPoint, goalPoint) * filter.Cost(polys[start]) : 0f;
        first.Position = startPoint;
        first.Parent = -1;
        first.Open = true;
        _heap.Push(start, Vec3.Distance(startPoint, goalPoint) * heuristicScale);

        // Every polygon reached is logged, so a failed search can still name the one nearest the goal.
        int[] log = Queue;
        int logged = 0;
        log[logged++] = start;
        reached = false;
        while (_heap.Count > 0)
        {
            int node = _heap.Pop();
            ref Node current = ref nodes[node];
            current.Open = false;
            if (node == goal)
            {
                reached = true;
                return goal;
            }

            ref readonly NavPoly poly = ref polys[node];
            float nodeCost = current.Cost;
            Vec3 nodePosition = current.Position;
            float stepCost = filter.Cost(poly);
            int parent = current.Parent;
            int end = poly.LinkStart + poly.LinkCount;
            for (int l = poly.LinkStart; l < end; l++)
            {
                ref readonly NavLink link = ref links[l];
                int next = link.Neighbour;
                if (next == parent) continue;
                ref Node neighbour = ref nodes[next];
                bool seen = neighbour.Stamp == stamp;
                // The heuristic is consistent, so a closed polygon has its best cost already.
                if (seen && !neighbour.Open) continue;
                ref readonly NavPoly nextPoly = ref polys[next];
                if (!filter.Passes(nextPoly)) continue;

                Vec3 crossing = PortalCrossing(link, nodePosition, goalPoint);
                float cost = nodeCost + Vec3.Distance(nodePosition, crossing) * stepCost;
                if (next == goal) cost += Vec3.Distance(crossing, goalPoint) * filter.Cost(nextPoly);
                if (seen && cost >= neighbour.Cost) continue;
                // Only a polygon whose cost improved needs its heuristic.
                float heuristic = next == goal ? 0f : Vec3.Distance(crossing, goalPoint) * heuristicScale;
                neighbour.Cost = cost;
                neighbour.Position = crossing;
                neighbour.Parent = node;
                if (seen)
                {
                    _heap.Decrease(next, cost + heuristic);
                    continue;
                }
                neighbour.Stamp = stamp;
                neighbour.Open = true;
                log[logged++] = next;
                _heap.Push(next, cost + heuristic);
            }
        }
        return NearestLogged(log, logged, goalPoint);
    }

    private int NearestLogged(int[] log, int count, Vec3 point)
    {
        int nearest = log[0];
        float best = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            float d = Vec3.DistanceSquared(_polys[log[i]].ClosestPoint(_vertices, point.X, point.Z), point);
            if (d >= best) continue;
            best = d;
            nearest = log[i];
        }
        return nearest;
    }

    /// <summary>Writes the corridor from the search start to <paramref name="end"/> into the path.</summary>
    public void WriteCorridor(int end, NavPath path)
    {
        int count = 0;
        for (int p = end; p != -1; p = _nodes[p].Parent) count++;
        Span<int> corridor = path.PolygonBuffer(count);
        for (int p = end, i = count - 1; p != -1; p = _nodes[p].Parent, i--) corridor[i] = p;
    }

    /// <summary>
    /// Where the line from <paramref name="from"/> towards <paramref name="goal"/> meets the portal's line, clamped into
    /// the portal; the portal's middle when the line runs along it or points away.
    /// </summary>
    private static Vec3 PortalCrossing(in NavLink link, Vec3 from, Vec3 goal)
    {
        Vec3 r = link.Right, l = link.Left;
        float ex = l.X - r.X, ez = l.Z - r.Z;
        float dx = goal.X - from.X, dz = goal.Z - from.Z;
        float denominator = dx * ez - dz * ex;
        if (MathF.Abs(denominator) < 1e-9f) return link.Mid;
        float wx = r.X - from.X, wz = r.Z - from.Z;
        // from + t·d = r + s·e, solved for t (along the line) and s (along the portal).
        float t = (wx * ez - wz * ex) / denominator;
        if (t <= 0f) return link.Mid;
        float s = Math.Clamp((wx * dz - wz * dx) / denominator, 0f, 1f);
        return Vec3.Lerp(r, l, s);
    }

    private struct Node
    {
        public Vec3 Position;
        public float Cost;
        public int Parent;
        public int Stamp;
        public bool Open;
    }
}
