using BenchmarkDotNet.Running;

namespace Korvane.Benchmarks;

/// <summary>Runs the benchmarks: <c>dotnet run -c Release --project bench/Korvane.Benchmarks -- --filter '*'</c>.</summary>
public static class Program
{
    /// <summary>Entry point; BenchmarkDotNet's switcher picks benchmarks from the arguments.</summary>
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--nav-report")
        {
            Navigation.NavReport.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "--nav-bake-phases")
        {
            Navigation.NavBakePhaseReport.Run(args[1..]);
            return;
        }
        if (args.Length > 0 && args[0] == "--nav-optimal")
        {
            Navigation.NavOptimalReport.Run();
            return;
        }
        if (args.Length > 0 && args[0] == "--mission-frames")
        {
            // For a profiler: the frame benchmark's mission stepped outside BenchmarkDotNet, with the bytes allocated
            // per frame. Arguments: soldiers (50), then "standin" for the rig stand-ins in place of the enemy soldier,
            // and "quiet" for stand-ins that do not fire; "crowd" for the window's render benchmark fight (soldiers in
            // rows shooting the player); "digest" prints what the soldiers decided, to compare builds
            // ("records" adds each soldier's memory records);
            // "frames=N" measures N frames in place of 1200;
            // "warmup=N" steps N frames before measuring;
            // "types" lists the allocated types.
            var bench = new Frame.MissionFrameBenchmarks
            {
                Soldiers = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 50,
                Firing = Array.IndexOf(args, "quiet") < 0,
                Kind = Array.IndexOf(args, "crowd") >= 0 ? Frame.MissionFrameBenchmarks.SoldierKind.Crowd
                    : Array.IndexOf(args, "standin") < 0
                    ? Frame.MissionFrameBenchmarks.SoldierKind.Enemy
                    : Frame.MissionFrameBenchmarks.SoldierKind.RigStandIn,
            };
            string? warmupArg = Array.Find(args, a => a.StartsWith("warmup=", StringComparison.Ordinal));
            if (warmupArg is not null) bench.WarmupFrames = int.Parse(warmupArg[7..], System.Globalization.CultureInfo.InvariantCulture);
            bench.Setup();
            string? framesArg = Array.Find(args, a => a.StartsWith("frames=", StringComparison.Ordinal));
            int frames = framesArg is null ? 1200 : int.Parse(framesArg[7..], System.Globalization.CultureInfo.InvariantCulture);
            // "types" samples the allocations by type (roughly one sample per 100 KB allocated).
            using var sampler = Array.IndexOf(args, "types") >= 0 ? new Frame.AllocationSampler() : null;
            sampler?.Start();
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) bench.MissionFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            sampler?.Stop();
            sampler?.Print(frames);
            bench.Report();
            Console.WriteLine($"// mission-frames: {bytes / (double)frames:F0} B allocated per frame over {frames} frames");
            bool records = Array.IndexOf(args, "records") >= 0;
            if (records || Array.IndexOf(args, "digest") >= 0) Frame.MissionDigest.Print(bench.Scene, records);
            return;
        }
        if (args.Length > 0 && args[0] == "--soldier-graphs")
        {
            // For a profiler: the soldier graph benchmark's ticks outside BenchmarkDotNet. Arguments: soldiers (25),
            // frames (6000).
            var graphs = new Animation.SoldierGraphBenchmark
            {
                Soldiers = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 25,
            };
            graphs.Setup();
            int frames = args.Length > 2 ? int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 6000;
            // Each frame timed on its own: on a busy machine the quiet frames (the low percentiles) are the cost.
            var ticks = new long[frames];
            long start = GC.GetAllocatedBytesForCurrentThread();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < frames; i++)
            {
                long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
                graphs.Frame();
                ticks[i] = System.Diagnostics.Stopwatch.GetTimestamp() - t0;
            }

            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            Array.Sort(ticks);
            double Us(long t) => t * 1e6 / System.Diagnostics.Stopwatch.Frequency;
            Console.WriteLine($"// soldier-graphs: {graphs.Soldiers} soldiers, {watch.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} us per frame (median {Us(ticks[frames / 2]):F1} us, 10th percentile {Us(ticks[frames / 10]):F1} us), " +
                              $"{bytes / (double)frames:F0} B allocated per frame over {frames} frames; pose hash {graphs.PoseHash():X16}");
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
