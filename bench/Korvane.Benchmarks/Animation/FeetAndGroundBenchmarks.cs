using BenchmarkDotNet.Attributes;
using Korvane.Content.Scenes;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Player;

namespace Korvane.Benchmarks.Animation;

/// <summary>
/// What the player's feet and ground following cost each frame: the foot planting of the IK pass, and the two ground
/// rays with the choice of movement, on the real soldier walking up the yard's 20° ramp.
/// </summary>
[MemoryDiagnoser]
public class FeetAndGroundBenchmarks
{
    private HeadlessHost _host = null!;
    private Korvane.Common.FootPlanting _feet = null!;
    private RootMotionManager _ground = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(strictExceptions: false);
        _host.Load(new TestYard());
        var player = _host.Scene.FindWithTag(PlayerNodeNames.PlayerTag)!;
        player.Position = JumpCourse.Ramp20Start + new Vec3(0f, 0f, 3.5f);
        _host.Step(30, (i, _) => i.SetAxis("VerticalL", 1f));
        _feet = player.GetComponent<PlayerAtts>()!.FootSteps!;
        _ground = new RootMotionManager();
        _ground.Init(player.GetComponent<AnimGraph>()!);
    }

    /// <summary>One IK-pass update of both feet (no plant: the pose stays put between calls).</summary>
    [Benchmark]
    public void FootPlanting() => _feet.FootPlantOnAnimatorIK(0);

    /// <summary>The two ground rays and the movement chosen from them.</summary>
    [Benchmark]
    public Vec3 GroundFollowing()
    {
        var d = new Vec3(0f, 0f, 0.025f);
        return _ground.MovementAlongSurface(d, _ground.GetSurfaceInfo(d));
    }

    /// <summary>A whole frame of the yard with the soldier walking up the ramp, for scale.</summary>
    [Benchmark]
    public void YardFrame() => _host.Runtime.Tick(1f / 60f);
}
