using BenchmarkDotNet.Attributes;
using Korvane.Content.Scenes;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Benchmarks.Hud;

/// <summary>
/// What the HUD costs: rendering one gun's picture from its model (done once per gun at start), and a whole frame of
/// the test yard with and without the HUD's components (3D HUD, crosshair, hit marks, minimap) running.
/// </summary>
[MemoryDiagnoser]
public class HudBenchmarks
{
    private SceneNode _rifle = null!;
    private HeadlessHost _withHud = null!;
    private HeadlessHost _withoutHud = null!;

    [GlobalSetup]
    public void Setup()
    {
        _rifle = GunModels.Build(GunKind.Rifle).Root;
        _withHud = Yard(keepHud: true);
        _withoutHud = Yard(keepHud: false);
    }

    private static HeadlessHost Yard(bool keepHud)
    {
        var host = new HeadlessHost(strictExceptions: false);
        host.Load(new TestYard());
        host.Step(30);
        if (!keepHud)
        {
            foreach (var name in new[] { "Canvas3D", "HUD Screen", "Radar Screen", "Enemy Radar", "Pickup Radar" })
                host.Scene.FindNode(name)?.SetActive(false);
            host.Step(2);
        }

        return host;
    }

    /// <summary>One 192 × 72 gun picture, supersampled, from the rifle's meshes.</summary>
    [Benchmark]
    public UiSprite RenderRiflePicture() => ModelPicture.Render("Rifle", _rifle, 192, 72);

    /// <summary>A frame of the yard with the HUD.</summary>
    [Benchmark]
    public void YardFrameWithHud() => _withHud.Step();

    /// <summary>A frame of the yard with the HUD switched off.</summary>
    [Benchmark(Baseline = true)]
    public void YardFrameWithoutHud() => _withoutHud.Step();
}
