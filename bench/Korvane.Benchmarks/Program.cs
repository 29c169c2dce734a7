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
        if (args.Length > 0 && args[0] == "--mission-frames")
        {
            // For a profiler: the frame benchmark's mission stepped outside BenchmarkDotNet, with the bytes allocated
            // per frame. Arguments: soldiers (50), then "standin" for the rig stand-ins in place of the enemy soldier,
            // and "quiet" for stand-ins that do not fire.
            var bench = new Frame.MissionFrameBenchmarks
            {
                Soldiers = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 50,
                Firing = Array.IndexOf(args, "quiet") < 0,
                Kind = Array.IndexOf(args, "standin") < 0
                    ? Frame.MissionFrameBenchmarks.SoldierKind.Enemy
                    : Frame.MissionFrameBenchmarks.SoldierKind.RigStandIn,
            };
            bench.Setup();
            const int Frames = 1200;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < Frames; i++) bench.MissionFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bench.Report();
            Console.WriteLine($"// mission-frames: {bytes / (double)Frames:F0} B allocated per frame over {Frames} frames");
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
            long start = GC.GetAllocatedBytesForCurrentThread();
            var watch = System.Diagnostics.Stopwatch.StartNew();
            var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            for (int i = 0; i < frames; i++) graphs.Frame();
            cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpu;
            watch.Stop();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            Console.WriteLine($"// soldier-graphs: {graphs.Soldiers} soldiers, {watch.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} us per frame ({cpu.TotalMilliseconds * 1000.0 / frames:F1} us of CPU), " +
                              $"{bytes / (double)frames:F0} B allocated per frame over {frames} frames; pose hash {graphs.PoseHash():X16}");
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
