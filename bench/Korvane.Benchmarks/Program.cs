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
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
