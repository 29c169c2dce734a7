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
            // and "quiet" for stand-ins that do not fire; "digest" prints what the soldiers decided, to compare builds;
            // "frames=N" measures N frames in place of 1200.
            var bench = new Frame.MissionFrameBenchmarks
            {
                Soldiers = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 50,
                Firing = Array.IndexOf(args, "quiet") < 0,
                Kind = Array.IndexOf(args, "standin") < 0
                    ? Frame.MissionFrameBenchmarks.SoldierKind.Enemy
                    : Frame.MissionFrameBenchmarks.SoldierKind.RigStandIn,
            };
            bench.Setup();
            string? framesArg = Array.Find(args, a => a.StartsWith("frames=", StringComparison.Ordinal));
            int frames = framesArg is null ? 1200 : int.Parse(framesArg[7..], System.Globalization.CultureInfo.InvariantCulture);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < frames; i++) bench.MissionFrame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bench.Report();
            Console.WriteLine($"// mission-frames: {bytes / (double)frames:F0} B allocated per frame over {frames} frames");
            if (Array.IndexOf(args, "digest") >= 0) Frame.MissionDigest.Print(bench.Scene);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
