using System.Diagnostics;
using System.Globalization;
using Korvane.Platform.Navigation;

namespace Korvane.Benchmarks.Navigation;

/// <summary>
/// Where the bake of the benchmark level spends its time: the first bake, then the best of N bakes per stage and
/// as a whole, with fingerprints of the floors and of the mesh so a faster bake can be shown to bake the same.
/// Run: <c>dotnet bench/Korvane.Benchmarks/bin/Release/net10.0/Korvane.Benchmarks.dll --nav-bake-phases [N]</c>.
/// </summary>
public static class NavBakePhaseReport
{
    /// <summary>Prints the report; the optional argument is the number of timed bakes (default 8).</summary>
    public static void Run(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 8;
        NavMeshSource source = NavBenchmarkLevel.Build();
        var baker = new NavMeshBaker();
        long first = Stopwatch.GetTimestamp();
        NavMesh mesh = baker.Bake(source, NavBenchmarkLevel.Settings);
        double firstMs = Stopwatch.GetElapsedTime(first).TotalMilliseconds;
        Print("first", baker.LastPhases);
        Console.WriteLine($"nav-bake-phases: first bake {firstMs:F1} ms");

        var best = new long[5];
        Array.Fill(best, long.MaxValue);
        double bestTotal = double.MaxValue;
        for (int i = 0; i < rounds; i++)
        {
            long start = Stopwatch.GetTimestamp();
            mesh = baker.Bake(source, NavBenchmarkLevel.Settings);
            bestTotal = Math.Min(bestTotal, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            NavBakePhaseTimes t = baker.LastPhases;
            long[] stages = [t.Reset, t.Rasterise, t.Floors, t.Erode, t.Polygons];
            for (int s = 0; s < stages.Length; s++) best[s] = Math.Min(best[s], stages[s]);
        }
        Print($"best of {rounds}", new NavBakePhaseTimes(best[0], best[1], best[2], best[3], best[4]));
        Console.WriteLine($"nav-bake-phases: best whole bake of {rounds} {bestTotal:F1} ms");
        Console.WriteLine($"nav-bake-phases: {mesh.PolygonCount} polygons, {mesh.LinkCount} portals, {mesh.IslandCount} islands, polygon hash {PolygonHash(mesh):X16}");
    }

    /// <summary>FNV-1a over the exact bits of every polygon's description and corners.</summary>
    private static ulong PolygonHash(NavMesh mesh)
    {
        ulong hash = 14695981039346656037UL;
        void Add(float v) => hash = (hash ^ (uint)BitConverter.SingleToInt32Bits(v)) * 1099511628211UL;
        Span<Vec3> corners = stackalloc Vec3[Math.Max(1, mesh.MaxPolygonVertices)];
        for (int i = 0; i < mesh.PolygonCount; i++)
        {
            NavPolygonInfo p = mesh.GetPolygon(i);
            Add(p.Min.X); Add(p.Min.Y); Add(p.Min.Z); Add(p.Max.X); Add(p.Max.Y); Add(p.Max.Z);
            Add(p.Centre.X); Add(p.Centre.Y); Add(p.Centre.Z); Add(p.SurfaceArea);
            Add(p.Area); Add(p.Flags); Add(p.Island); Add(p.NeighbourCount);
            int n = mesh.GetPolygonVertices(i, corners);
            for (int v = 0; v < n; v++) { Add(corners[v].X); Add(corners[v].Y); Add(corners[v].Z); }
        }
        return hash;
    }

    private static void Print(string label, NavBakePhaseTimes t)
    {
        static string Ms(long ticks) => (ticks * 1000.0 / Stopwatch.Frequency).ToString("F2", CultureInfo.InvariantCulture);
        Console.WriteLine($"nav-bake-phases: {label}: reset {Ms(t.Reset)}, rasterise {Ms(t.Rasterise)}, floors+links+forward distances {Ms(t.Floors)}, erode {Ms(t.Erode)}, polygons {Ms(t.Polygons)} ms (sum {Ms(t.Total)})");
    }
}
