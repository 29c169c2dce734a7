using Korvane.Desktop.Window;
using Korvane.Platform;
using Korvane.Platform.Scenes;

namespace Korvane.Desktop.Tests;

public sealed class HeadlessRunnerTests
{
    private sealed class Faulty : Component
    {
        protected override void OnUpdate() => throw new InvalidOperationException("broken on purpose");
    }

    [Fact]
    public void A_headless_run_in_which_a_component_threw_exits_non_zero_and_counts_the_errors()
    {
        var runtime = new Runtime();
        int index = runtime.Scenes.Register(SceneBuilder.From("Faulty", s => s.CreateNode("Bad").AddComponent<Faulty>()));
        var output = new StringWriter();
        var before = Console.Out;
        Console.SetOut(output);
        int exit;
        try
        {
            exit = HeadlessRunner.Run(runtime, index, new LaunchOptions { Frames = 3 });
        }
        finally
        {
            Console.SetOut(before);
        }

        Assert.Equal(ExitCodes.Failed, exit);
        Assert.Contains("3 component errors", output.ToString());
        Assert.Contains("no player in this scene", output.ToString());
    }
}
