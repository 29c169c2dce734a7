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
    private readonly float[] _cost;
    private readonly Vec3[] _position;
    private readonly int[] _parent;
    private readonly int[] _stamp;
    private readonly bool[] _open;
    private readonly NavBinaryHeap _heap;
    private int _currentStamp;

    public NavPathfinder(NavPoly[] polys, Vec2[] vertices, NavLink[] links)
    {
        _polys = polys;
        _vertices = vertices;
        _links = links;
        int n = Math.Max(1, polys.Length);
        _cost = new float[n];
        _position = new Vec3[n];
        _parent = new int[n];
        _stamp = new int[n];
        _open = new bool[n];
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
            Array.Clear(_stamp);
            _currentStamp = 1;
        }
        return _currentStamp;
    }

    /// <summary>Marks a polygon visited in the current walk; false when it already was.</summary>
    public bool Visit(int polygon)
    {
        if (_stamp[polygon] == _currentStamp) return false;
        _stamp[polygon] = _currentStamp;
        return true;
    }

    /// <summary>
    /// Searches from <paramref name="start"/> to <paramref name="goal"/>. Returns the goal when reached, otherwise
    /// the visited polygon whose closest point to <paramref name="goalPoint"/> is nearest.
    /// </summary>
    public int Search(int start, Vec3 startPoint, int goal, Vec3 goalPoint, NavQueryFilter filter, out bool reached)
    {
        NewStamp();
        _heap.Clear();
        float heuristicScale = filter.MinCost;
        _stamp[start] = _currentStamp;
        _cost[start] = start == goal ? Vec3.Distance(startPoint, goalPoint) * filter.Cost(_polys[start]) : 0f;
        _position[start] = startPoint;
        _parent[start] = -1;
        _open[start] = true;
        _heap.Push(start, Vec3.Distance(startPoint, goalPoint) * heuristicScale);

        // Every polygon reached is logged, so a failed search can still name the one nearest the goal.
        int[] log = Queue;
        int logged = 0;
        log[logged++] = start;
        reached = false;
        while (_heap.Count > 0)
        {
            int node = _heap.Pop();
            _open[node] = false;
            if (node == goal)
            {
                reached = true;
                return goal;
            }

            ref readonly NavPoly poly = ref _polys[node];
            float nodeCost = _cost[node];
            Vec3 nodePosition = _position[node];
            float stepCost = filter.Cost(poly);
            int parent = _parent[node];
            int end = poly.LinkStart + poly.LinkCount;
            for (int l = poly.LinkStart; l < end; l++)
            {
                ref readonly NavLink link = ref _links[l];
                int next = link.Neighbour;
                if (next == parent) continue;
                bool seen = _stamp[next] == _currentStamp;
                // The heuristic is consistent, so a closed polygon has its best cost already.
                if (seen && !_open[next]) continue;
                ref readonly NavPoly nextPoly = ref _polys[next];
                if (!filter.Passes(nextPoly)) continue;

                Vec3 crossing = PortalCrossing(link, nodePosition, goalPoint);
                float cost = nodeCost + Vec3.Distance(nodePosition, crossing) * stepCost;
                float heuristic;
                if (next == goal)
                {
                    cost += Vec3.Distance(crossing, goalPoint) * filter.Cost(nextPoly);
                    heuristic = 0f;
                }
                else
                {
                    heuristic = Vec3.Distance(crossing, goalPoint) * heuristicScale;
                }

                if (seen && cost >= _cost[next]) continue;
                _cost[next] = cost;
                _position[next] = crossing;
                _parent[next] = node;
                if (seen)
                {
                    _heap.Decrease(next, cost + heuristic);
                    continue;
                }
                _stamp[next] = _currentStamp;
                _open[next] = true;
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
        for (int p = end; p != -1; p = _parent[p]) count++;
        Span<int> corridor = path.PolygonBuffer(count);
        for (int p = end, i = count - 1; p != -1; p = _parent[p], i--) corridor[i] = p;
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
}
