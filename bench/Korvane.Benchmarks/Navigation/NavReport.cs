using System.Diagnostics;
using System.Globalization;
using Korvane.Platform.Navigation;

namespace Korvane.Benchmarks.Navigation;

/// <summary>
/// The figures of the benchmark level that BenchmarkDotNet does not give: polygon count, the first bake (what a
/// level load pays) and the best of a few more on one thread, warmed-up path query times, and path lengths over
/// <see cref="PairCount"/> fixed pairs. The pairs are drawn on the ground plane, not from the mesh, so two bakes that
/// keep the same floor are compared over the same pairs; with a file of lengths from an earlier run, the report counts
/// the pairs each side wins.
/// Run: <c>dotnet run -c Release --project bench/Korvane.Benchmarks -- --nav-report [lengths.txt [earlier.txt]]</c>.
/// </summary>
public static class NavReport
{
    /// <summary>Pairs the path lengths are measured over.</summary>
    public const int PairCount = 950;

    /// <summary>Prints the report; writes the lengths to the first file and compares with the second.</summary>
    public static void Run(string[] args)
    {
        NavMeshSource source = NavBenchmarkLevel.Build();
        var baker = new NavMeshBaker();
        // The first bake is what a level load pays: the code is not yet warmed up.
        long first = Stopwatch.GetTimestamp();
        NavMesh mesh = baker.Bake(source, NavBenchmarkLevel.Settings);
        double firstMs = Stopwatch.GetElapsedTime(first).TotalMilliseconds;
        double best = double.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            long start = Stopwatch.GetTimestamp();
            mesh = baker.Bake(source, NavBenchmarkLevel.Settings);
            best = Math.Min(best, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        Console.WriteLine($"nav-report: {mesh.PolygonCount} polygons, {mesh.LinkCount} portals, {mesh.IslandCount} islands, best bake {best:F1} ms (first {firstMs:F1} ms)");

        (Vec3 From, Vec3 To)[] pairs = GroundPairs(mesh);
        var path = new NavPath();
        var lengths = new double[pairs.Length];
        double total = 0;
        int incomplete = 0;
        for (int i = 0; i < pairs.Length; i++)
        {
            mesh.CalculatePath(pairs[i].From, pairs[i].To, path);
            if (path.Status != NavPathStatus.Complete) incomplete++;
            lengths[i] = path.Length;
            total += lengths[i];
        }
        Console.WriteLine($"nav-report: mean path {total / pairs.Length:F3} m over {pairs.Length} pairs ({incomplete} incomplete)");

        // The pairs the path benchmarks use (drawn from the mesh, so they move with its polygons).
        (Vec3 From, Vec3 To)[] meshPairs = NavBenchmarkLevel.ReachablePairs(mesh, PairCount);
        double meshTotal = 0;
        foreach ((Vec3 from, Vec3 to) in meshPairs)
        {
            mesh.CalculatePath(from, to, path);
            meshTotal += path.Length;
        }
        Console.WriteLine($"nav-report: mean path {meshTotal / meshPairs.Length:F3} m over the benchmarks' first {PairCount} mesh-drawn pairs (seed 777)");

        // Queries run every frame, so they are timed as the game runs them: warmed up until the runtime has swapped
        // in its optimised code (it does so in the background, a while after the first calls).
        long warm = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(warm).TotalSeconds < 3)
            foreach ((Vec3 from, Vec3 to) in pairs) mesh.CalculatePath(from, to, path);
        var times = new double[pairs.Length];
        for (int round = 0; round < 5; round++)
        {
            for (int i = 0; i < pairs.Length; i++)
            {
                long start = Stopwatch.GetTimestamp();
                mesh.CalculatePath(pairs[i].From, pairs[i].To, path);
                double us = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
                times[i] = round == 0 ? us : Math.Min(times[i], us);
            }
        }
        Array.Sort(times);
        Console.WriteLine($"nav-report: path query median {times[times.Length / 2]:F1} us, p95 {times[(int)(times.Length * 0.95)]:F1} us (best of 5 per pair, warmed up)");

        if (args.Length > 0)
            File.WriteAllLines(args[0], Array.ConvertAll(lengths, l => l.ToString("R", CultureInfo.InvariantCulture)));
        if (args.Length > 1)
        {
            string[] earlier = File.ReadAllLines(args[1]);
            int shorter = 0, longer = 0;
            double earlierTotal = 0;
            for (int i = 0; i < Math.Min(earlier.Length, lengths.Length); i++)
            {
                double e = double.Parse(earlier[i], CultureInfo.InvariantCulture);
                earlierTotal += e;
                if (lengths[i] < e - 1e-3) shorter++;
                else if (lengths[i] > e + 1e-3) longer++;
            }
            Console.WriteLine($"nav-report: against {args[1]} (mean {earlierTotal / earlier.Length:F3} m): shorter on {shorter} pairs, longer on {longer}");
        }
    }

    /// <summary>Seeded pairs of points on the ground floor, both inside the mesh and on one island.</summary>
    internal static (Vec3 From, Vec3 To)[] GroundPairs(NavMesh mesh)
    {
        var random = new SplitMix64(4242);
        var pairs = new (Vec3, Vec3)[PairCount];
        int found = 0;
        while (found < PairCount)
        {
            if (!OnGround(mesh, ref random, out Vec3 a, out int ia) || !OnGround(mesh, ref random, out Vec3 b, out int ib))
                continue;
            if (ia != ib) continue;
            pairs[found++] = (a, b);
        }
        return pairs;
    }

    private static bool OnGround(NavMesh mesh, ref SplitMix64 random, out Vec3 point, out int island)
    {
        point = new Vec3((float)random.Range(0, NavBenchmarkLevel.Size), 0f, (float)random.Range(0, NavBenchmarkLevel.Size));
        island = -1;
        if (!mesh.SamplePosition(point, 0.05f, out NavMeshHit hit)) return false;
        if (MathF.Abs(hit.Position.X - point.X) > 1e-4f || MathF.Abs(hit.Position.Z - point.Z) > 1e-4f
            || MathF.Abs(hit.Position.Y) > 1e-3f) return false;
        island = mesh.GetPolygon(hit.Polygon).Island;
        return true;
    }
}
