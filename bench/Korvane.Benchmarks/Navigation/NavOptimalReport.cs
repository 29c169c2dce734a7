using System.Diagnostics;
using Korvane.Platform.Navigation;
using Korvane.Platform.TestSupport.Navigation;

namespace Korvane.Benchmarks.Navigation;

/// <summary>
/// How far the mesh's paths are from the shortest possible inside the same walkable area, over the nav-report's fixed
/// ground pairs and the benchmarks' mesh-drawn pairs. Lengths are seen from above (the steps onto low boxes add a
/// little height to the mesh's own lengths, which the report also prints).
/// Run: <c>dotnet run -c Release --project bench/Korvane.Benchmarks -- --nav-optimal</c>.
/// </summary>
public static class NavOptimalReport
{
    /// <summary>Prints the comparison.</summary>
    public static void Run()
    {
        NavMesh mesh = new NavMeshBaker().Bake(NavBenchmarkLevel.Build(), NavBenchmarkLevel.Settings);
        long start = Stopwatch.GetTimestamp();
        var reference = new ShortestPathReference(mesh);
        Console.WriteLine($"nav-optimal: {mesh.PolygonCount} polygons, {reference.WallCount} boundary edges, {reference.CornerCount} reflex corners (graph built in {Stopwatch.GetElapsedTime(start).TotalSeconds:F1} s)");
        Compare(mesh, reference, NavReport.GroundPairs(mesh), "fixed ground pairs");
        Compare(mesh, reference, NavBenchmarkLevel.ReachablePairs(mesh, NavReport.PairCount), "mesh-drawn pairs (seed 777)");
    }

    private static void Compare(NavMesh mesh, ShortestPathReference reference, (Vec3 From, Vec3 To)[] pairs, string name)
    {
        var path = new NavPath();
        double ours = 0, ours3D = 0, best = 0, worst = 0;
        int longer = 0, missing = 0, unwalkable = 0;
        var bends = new List<(double X, double Z)>();
        foreach ((Vec3 from, Vec3 to) in pairs)
        {
            mesh.CalculatePath(from, to, path);
            double flat = ShortestPathReference.FlatLength(path);
            double shortest = reference.Shortest(path.Corners[0], path.End, bends);
            if (double.IsInfinity(shortest)) { missing++; continue; }
            if (!Walkable(mesh, bends, path.Corners[0].Y)) unwalkable++;
            ours += flat;
            ours3D += path.Length;
            best += shortest;
            if (flat > shortest + 0.01) longer++;
            worst = Math.Max(worst, flat - shortest);
        }
        int n = pairs.Length - missing;
        Console.WriteLine($"nav-optimal: {name}: mesh paths {ours / n:F3} m seen from above ({ours3D / n:F3} m with heights), shortest {best / n:F3} m, ratio {ours / best:F4}; longer by over 1 cm on {longer} of {n} pairs, worst by {worst:F3} m{(missing > 0 ? $", {missing} pairs without a shortest path" : "")}; {unwalkable} shortest paths the mesh's own ray finds blocked");
    }

    /// <summary>
    /// A check on the reference itself: each leg of its path, pulled in by a millimetre at both ends (the bends lie on
    /// the boundary), must pass the mesh's own ray.
    /// </summary>
    private static bool Walkable(NavMesh mesh, List<(double X, double Z)> bends, float height)
    {
        for (int i = 1; i < bends.Count; i++)
        {
            (double ax, double az) = bends[i - 1];
            (double bx, double bz) = bends[i];
            double length = Math.Sqrt((bx - ax) * (bx - ax) + (bz - az) * (bz - az));
            if (length < 0.03) continue;
            double ux = (bx - ax) / length * 0.01, uz = (bz - az) / length * 0.01;
            if (!OnMesh(mesh, (float)(ax + ux), (float)(az + uz), height, out NavMeshHit start)) return false;
            var end = new Vec3((float)(bx - ux), start.Position.Y, (float)(bz - uz));
            if (mesh.Raycast(start.Position, end, out NavMeshHit hit)
                && (hit.Position.X - end.X) * (hit.Position.X - end.X) + (hit.Position.Z - end.Z) * (hit.Position.Z - end.Z) > 1e-4f)
                return false;
        }
        return true;
    }

    /// <summary>The mesh point straight above or below (x, z): the nearest of those found from a few heights.</summary>
    private static bool OnMesh(NavMesh mesh, float x, float z, float height, out NavMeshHit best)
    {
        best = default;
        float bestOffset = float.MaxValue;
        foreach (float y in stackalloc[] { height, 0f, 0.4f, height + 0.4f, height - 0.4f })
        {
            if (!mesh.SamplePosition(new Vec3(x, y, z), 0.5f, out NavMeshHit hit)) continue;
            float offset = MathF.Abs(hit.Position.X - x) + MathF.Abs(hit.Position.Z - z);
            if (offset < bestOffset) { bestOffset = offset; best = hit; }
        }
        return bestOffset < 1e-3f;
    }
}
