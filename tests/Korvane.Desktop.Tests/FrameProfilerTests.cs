using System.Diagnostics;
using Korvane.Desktop.Window;
using Korvane.Platform;
using Korvane.Platform.Scenes;

namespace Korvane.Desktop.Tests;

/// <summary>
/// The window's frame profiler splits a runtime frame into its parts; a frame run in two halves leaves the host's
/// work between them (showing the last picture) out of the logic's time.
/// </summary>
public class FrameProfilerTests
{
    private sealed class Busy : Component
    {
        protected override void OnFixedUpdate() => Thread.SpinWait(2000);

        protected override void OnUpdate() => Thread.SpinWait(2000);
    }

    private static (HeadlessHost Host, FrameProfiler Profiler) Profiled()
    {
        var host = new HeadlessHost();
        host.Load(scene => scene.CreateNode("Busy").AddComponent<Busy>());
        var profiler = new FrameProfiler();
        profiler.Attach(host.Scene);
        return (host, profiler);
    }

    // Each part is rounded to the 0.1 µs of a time span.
    private static void AssertPartsAddUp(FrameProfiler p) =>
        Assert.InRange(p.PhysicsMs + p.UpdateMs + p.AnimationMs + p.LateMs - p.TickMs, -0.001, 0.001);

    [Fact]
    public void The_host_work_between_the_halves_is_not_counted_as_logic()
    {
        var (host, profiler) = Profiled();
        var hostWork = TimeSpan.FromMilliseconds(30);

        long start = Stopwatch.GetTimestamp();
        profiler.BeginTick();
        host.Runtime.BeginTick(1f / 60f);
        profiler.PauseTick();
        long waitStart = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(waitStart) < hostWork) Thread.SpinWait(100);
        profiler.ResumeTick();
        host.Runtime.FinishTick();
        profiler.EndTick();
        double total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

        Assert.True(profiler.HostMs >= hostWork.TotalMilliseconds, $"host {profiler.HostMs} ms");
        Assert.True(profiler.TickMs + profiler.HostMs <= total + 1e-6, $"tick {profiler.TickMs} + host {profiler.HostMs} > {total} ms");
        Assert.True(profiler.TickMs > 0);
        // The parts add up to the frame's logic, the host's work in none of them.
        AssertPartsAddUp(profiler);
    }

    [Fact]
    public void A_whole_tick_has_no_host_work_and_its_parts_add_up()
    {
        var (host, profiler) = Profiled();

        profiler.BeginTick();
        host.Runtime.Tick(1f / 60f);
        profiler.EndTick();

        Assert.Equal(0, profiler.HostMs);
        Assert.True(profiler.PhysicsMs > 0);
        AssertPartsAddUp(profiler);
    }
}
