using Korvane.Desktop.Window;
using Korvane.Platform;

namespace Korvane.Desktop.Tests;

/// <summary>The same seed and fixed frames give the same game state, in every scene and in every process.</summary>
public sealed class DeterminismTests : IDisposable
{
    private const int Frames = 150;
    private readonly string _dir = Directory.CreateTempSubdirectory("korvane-determinism-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string> Scenes()
    {
        var data = new TheoryData<string>();
        var catalog = new SceneCatalog(new Runtime().Scenes);
        for (int i = 0; i < catalog.Count; i++) data.Add(catalog.NameAt(i));
        return data;
    }

    private static ulong HashAfter(string scene, int frames, int seed = 12345)
    {
        var host = new HeadlessHost(seed: seed, strictExceptions: false);
        var catalog = new SceneCatalog(host.Runtime.Scenes);
        Assert.True(catalog.TryResolve(scene, out int index, out _));
        host.Runtime.Scenes.LoadImmediate(index);
        host.Step(frames);
        Assert.Equal(0, host.Runtime.ExceptionCount);
        return GameStateReport.Of(host.Scene, host.Runtime.Clock.TimeAsDouble).StateHash;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_same_seed_gives_the_same_state_hash_twice(string scene)
    {
        Assert.Equal(HashAfter(scene, Frames), HashAfter(scene, Frames));
    }

    [Theory]
    [InlineData("RagdollYard", 300)]
    [InlineData("ArmsDemo", 450)]
    public void A_scene_comes_to_rest_the_same_way_in_another_process(string scene, int frames)
    {
        // The physics solver once took contacts in the order of a set hashed with a per-process seed: each process
        // was repeatable on its own, and two processes came to rest two ways.
        ulong here = HashAfter(scene, frames);

        var (exit, output) = DesktopProgram.Run(_dir, null, "--headless", "--scene", scene, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture));

        Assert.True(exit == 0, output);
        Assert.Contains($"state hash {here:x16}", output);
    }
}
