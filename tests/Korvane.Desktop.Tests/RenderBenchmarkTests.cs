namespace Korvane.Desktop.Tests;

/// <summary>The render benchmark runs in the real program and prints both its tables, one row per case in each.</summary>
[Collection(WindowTests.Name)]
public sealed class RenderBenchmarkTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korvane-bench-render-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [SkippableFact]
    public void The_demo_yard_cases_print_a_frame_row_and_a_logic_row_each()
    {
        Skip.If(DesktopProgram.NoDisplayReason is not null, DesktopProgram.NoDisplayReason);

        var (exit, output) = DesktopProgram.Run(_dir, null, "--bench-render", "--scene", "DemoYard", "--seconds", "0.2");

        Assert.True(exit == 0, $"The program exited with {exit}:\n{output}");
        string[] lines = output.Split('\n');
        int split = Array.FindIndex(lines, l => l.StartsWith("logic of the cases above", StringComparison.Ordinal));
        Assert.True(split > 0, $"No logic table:\n{output}");
        string[] cases = { "demo yard ", "demo yard, soft shadows", "demo yard, 512 shadow map", "demo yard, 2048 shadow map", "demo yard, no shadow map" };
        foreach (string name in cases)
        {
            // A frame row: the name, then a frame rate above zero; a logic row: the name, then the steps per frame.
            string frame = Assert.Single(lines[..split], l => l.StartsWith(name, StringComparison.Ordinal));
            string[] columns = frame[52..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(double.Parse(columns[0], System.Globalization.CultureInfo.InvariantCulture) > 0, frame);
            Assert.Single(lines[split..], l => l.StartsWith(name, StringComparison.Ordinal));
        }
        // --scene keeps to that scene's cases.
        Assert.DoesNotContain(lines, l => l.StartsWith("mission", StringComparison.Ordinal));
    }
}
