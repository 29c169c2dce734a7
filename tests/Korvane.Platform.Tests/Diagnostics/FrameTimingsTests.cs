/*
 * Checks the frame recorder that a runtime fills while it is attached through Runtime.Timings.
 * Recording builds a scene with a component that allocates a known amount per update, warms it up,
 * and attaches an empty recorder; the tests then step frames and read the counts, names and bytes
 * back.
 */
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Tests.Diagnostics;

public class FrameTimingsTests
{
    private sealed class Allocating : Component
    {
        public byte[] Last = Array.Empty<byte>();

        /// <summary>
        /// Storing the array in a field keeps the allocation from being optimised away.
        /// </summary>
        protected internal override void OnUpdate() => Last = new byte[4096];
    }

    private static (HeadlessHost Host, FrameTimings Timings) Recording()
    {
        var host = new HeadlessHost();
        host.Load(scene =>
        {
            scene.CreateNode("Allocator").AddComponent<Allocating>();
            // The result is dropped; the call is there so that the scene has a physics system for
            // the recorder to list.
            scene.GetSystem<PhysicsWorld>();
        });
        // These frames run before the recorder is attached, so first-frame work stays out of its
        // figures.
        host.Step(2);
        var timings = new FrameTimings();
        host.Runtime.Timings = timings;
        return (host, timings);
    }

    [Fact]
    public void Records_frames_systems_and_the_components_that_ran()
    {
        var (host, timings) = Recording();
        host.Step(10);

        Assert.Equal(10, timings.Frames);
        var systems = new List<string>();
        for (int i = 0; i < timings.SystemCount; i++) systems.Add(timings.SystemAt(i).Name);
        Assert.Contains(nameof(PhysicsWorld), systems);
        var components = new List<Type>();
        for (int i = 0; i < timings.ComponentTypeCount; i++) components.Add(timings.ComponentTypeAt(i).Type);
        Assert.Contains(typeof(Allocating), components);
    }

    [Fact]
    public void Allocations_are_charged_to_the_phase_that_made_them()
    {
        var (host, timings) = Recording();
        host.Step(10);

        // The figure is per frame, and one array is 4096 bytes plus its header, so Update must
        // reach the limit while Animation stays below it.
        Assert.True(timings.PhaseBytes(FramePhase.Update) >= 4096, $"update allocated {timings.PhaseBytes(FramePhase.Update)} B per frame");
        Assert.True(timings.PhaseBytes(FramePhase.Animation) < 4096);
    }

    [Fact]
    public void Clear_starts_over_and_a_detached_recorder_records_nothing()
    {
        var (host, timings) = Recording();
        host.Step(5);
        timings.Clear();
        Assert.Equal(0, timings.Frames);
        Assert.Equal(0, timings.PhaseMilliseconds(FramePhase.Update));

        // Frames was just cleared to 0, so any frame still recorded after detaching would show.
        host.Runtime.Timings = null;
        host.Step(5);
        Assert.Equal(0, timings.Frames);
    }
}
