using Korvane.Platform.Scenes;
using Korvane.Platform.Time;

namespace Korvane.Platform.Tests.Time;

public class GameClockTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;

        protected internal override void OnFixedUpdate() => Steps++;
    }

    [Theory]
    [InlineData(3_600)]
    [InlineData(86_400)]
    public void Long_sessions_of_sixty_frames_a_second_read_the_exact_time(int seconds)
    {
        var clock = new GameClock();

        for (int i = 0; i < seconds * 60; i++) clock.BeginFrame(1f / 60f);

        // A float total read 3,597.21 s after an hour and 83,794.82 s after a day. What is left is the frames' own
        // rounding (1/60f is 0.0166666675), 4 ms a day, and the float view's one step of 8 ms at a day.
        Assert.Equal(seconds, clock.TimeAsDouble, 2);
        Assert.Equal(seconds, clock.UnscaledTimeAsDouble, 2);
        Assert.Equal(seconds, clock.Time, 0.01f);
        Assert.Equal(seconds, clock.UnscaledTime, 0.01f);
    }

    [Fact]
    public void Time_keeps_its_resolution_a_day_into_a_session()
    {
        var clock = new GameClock();
        for (int i = 0; i < 86_400 * 60; i++) clock.BeginFrame(1f / 60f);
        double before = clock.TimeAsDouble;

        clock.BeginFrame(0.001f);

        Assert.Equal(0.001, clock.TimeAsDouble - before, 6);
    }

    [Fact]
    public void An_hour_of_frames_in_the_runtime_keeps_game_and_physics_time_exact()
    {
        var host = new HeadlessHost();
        StepCounter counter = null!;
        host.Load(scene => counter = scene.CreateNode("Counter").AddComponent<StepCounter>());
        host.Step(60 * 3_600); // an hour

        Assert.Equal(3_600.0, host.Runtime.Clock.TimeAsDouble, 2);
        Assert.InRange(host.Runtime.Clock.FixedTimeAsDouble, 3_600.0 - 1.0 / 30.0, 3_600.0 + 0.01);
        Assert.Equal(60 * 3_600, counter.Steps); // not one step gained or lost to rounding
    }
}
