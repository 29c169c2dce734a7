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
            // For a profiler: the frame benchmark's mission, stepped for a while outside BenchmarkDotNet.
            var bench = new Frame.MissionFrameBenchmarks { Soldiers = args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 50 };
            bench.Setup();
            for (int i = 0; i < 1200; i++) bench.MissionFrame();
            bench.Report();
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
