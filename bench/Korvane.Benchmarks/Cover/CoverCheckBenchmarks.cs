using BenchmarkDotNet.Attributes;
using Korvane.Content.Scenes;
using Korvane.Platform;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Benchmarks.Cover;

/// <summary>
/// The player's cover checker's per-frame search in the test yard (six rays round the player and six from the camera,
/// their down rays and probes), standing beside the low wall so both searches find candidates, and in the open.
/// </summary>
[MemoryDiagnoser]
public class CoverCheckBenchmarks
{
    private HeadlessHost _host = null!;
    private CoverTargetLogic _checker = null!;

    /// <summary>Where the player stands: beside the low wall, or in the open.</summary>
    [Params("wall", "open")]
    public string Place { get; set; } = "wall";

    /// <summary>Loads the yard and puts the player down.</summary>
    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(strictExceptions: false);
        _host.Runtime.SettingsFactory = () => new Korvane.Platform.Storage.SettingsStore(
            Path.Combine(Path.GetTempPath(), "korvane-bench-cover"));
        _host.Load(new TestYard());
        var player = _host.Scene.FindNode(TestYard.PlayerName)!;
        var body = player.GetComponent<Korvane.Platform.Physics.RigidBody>()!;
        body.Position = Place == "wall" ? CoverYard.LowWallCentre + new Vec3(0.4f, 0f, -0.9f) : new Vec3(10f, 0f, -8f);
        _host.Step(10);
        _checker = player.FindChild(CoverTargetLogic.NodeName)!.GetComponent<CoverTargetLogic>()!;
        _checker.StopUpdateForCameraCovers = false;
        _checker.UpdateForCovers();
    }

    /// <summary>One frame's search.</summary>
    [Benchmark]
    public bool UpdateForCovers()
    {
        _checker.UpdateForCovers();
        return _checker.HaveCoverAround;
    }
}
