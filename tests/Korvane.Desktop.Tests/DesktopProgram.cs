using System.Diagnostics;

namespace Korvane.Desktop.Tests;

/// <summary>Runs the built desktop program as a child process (a crash of the window library cannot take the test host down).</summary>
internal static class DesktopProgram
{
    /// <summary>The program's assembly, built next to this test project in the same configuration.</summary>
    public static string AssemblyPath
    {
        get
        {
            var here = AppContext.BaseDirectory; // …/tests/Korvane.Desktop.Tests/bin/<Configuration>/<tfm>/
            var tfm = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar)).Name;
            var configuration = new DirectoryInfo(here.TrimEnd(Path.DirectorySeparatorChar)).Parent!.Name;
            var dir = new DirectoryInfo(here);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Korvane.sln"))) dir = dir.Parent;
            if (dir == null) throw new InvalidOperationException($"No Korvane.sln above {here}.");
            return Path.Combine(dir.FullName, "src", "Korvane.Desktop", "bin", configuration, tfm, "Korvane.Desktop.dll");
        }
    }

    /// <summary>Why the window tests cannot run here, or null when a display can be opened (the program's own check).</summary>
    public static string? NoDisplayReason => Window.DisplayCheck.HasDisplay(out var problem) ? null : problem;

    public static (int ExitCode, string Output) Run(string workingDirectory, IDictionary<string, string?>? environment, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(AssemblyPath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The program's files (log, bindings, settings) go to a folder of the test's, never the user's own.
        psi.Environment["KORVANE_DATA_DIR"] = Path.Combine(workingDirectory, "korvane-data");
        if (environment != null)
        {
            foreach (var (key, value) in environment)
            {
                if (value == null) psi.Environment.Remove(key);
                else psi.Environment[key] = value;
            }
        }

        using var process = Process.Start(psi)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"Korvane.Desktop {string.Join(' ', args)} did not finish in two minutes.");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
