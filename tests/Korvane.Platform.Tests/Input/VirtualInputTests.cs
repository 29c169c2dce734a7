/*
 * Drives VirtualInput directly, without a device or mapper, to pin down its rules for buttons,
 * axes and touches. The tests open a frame with the Frame helper, write input, then read it back
 * within the same frame. State carries over from one frame to the next, so the order of the
 * numbered frames is the heart of each test. The button tests also cover two sources pressing the
 * same button and a release forced by the game.
 */
using Korvane.Platform.Input;

namespace Korvane.Platform.Tests.Input;

public class VirtualInputTests
{
    /// <summary>
    /// The default step of 0.1 s keeps the smoothing sums easy to follow.
    /// </summary>
    private static VirtualInput Frame(VirtualInput input, int frame, float dt = 0.1f)
    {
        input.BeginFrame(frame, dt);
        return input;
    }

    [Fact]
    public void A_press_reads_as_down_for_exactly_one_frame_and_as_held_until_released()
    {
        var input = new VirtualInput();
        var seen = new List<(bool Down, bool Held, bool Up)>();
        // Runs one frame past the release, to show that Up also lasts a single frame.
        for (int f = 1; f <= 5; f++)
        {
            Frame(input, f);
            input.SetButton("Fire", f is 2 or 3); // pressed in frame 2, held in 3, released in 4
            seen.Add((input.GetButtonDown("Fire"), input.GetButton("Fire"), input.GetButtonUp("Fire")));
        }

        Assert.Equal(new[]
        {
            (false, false, false), (true, true, false), (false, true, false), (false, false, true), (false, false, false),
        }, seen);
    }

    /// <summary>
    /// With sensitivity 3 a frame of 0.1 s adds 0.3, so the fourth step stops at 1 instead of 1.2.
    /// With gravity 6 it takes off 0.6, giving 0.4 and then 0 rather than −0.2. Rates of zero mean
    /// no smoothing: the value jumps straight to its target.
    /// </summary>
    [Theory]
    [InlineData(3f, 6f, new[] { 0.3f, 0.6f, 0.9f, 1f, 1f }, new[] { 0.4f, 0f, 0f })]
    [InlineData(0f, 0f, new[] { 1f, 1f, 1f, 1f, 1f }, new[] { 0f, 0f, 0f })]
    public void A_smoothed_axis_rises_at_its_sensitivity_and_falls_at_its_gravity(float sensitivity, float gravity,
        float[] rising, float[] falling)
    {
        var input = new VirtualInput();
        input.ConfigureAxis("HorizontalL", sensitivity, gravity);
        int frame = 0;
        foreach (float expected in rising)
        {
            Frame(input, ++frame);
            input.SetAxis("HorizontalL", 1f);
            Assert.Equal(expected, input.GetAxis("HorizontalL"), 4);
            // The raw value ignores smoothing and shows the target at once.
            Assert.Equal(1f, input.GetAxisRaw("HorizontalL"));
        }

        foreach (float expected in falling)
        {
            Frame(input, ++frame);
            input.SetAxis("HorizontalL", 0f);
            Assert.Equal(expected, input.GetAxis("HorizontalL"), 4);
        }
    }

    [Fact]
    public void Writing_an_axis_several_times_in_one_frame_smooths_it_once()
    {
        var input = new VirtualInput();
        input.ConfigureAxis("VerticalL", 2f, 2f);
        Frame(input, 1);
        input.SetAxis("VerticalL", 0f); // the keyboard writes first …
        input.SetAxis("VerticalL", 1f); // … then the on-screen stick
        // One step of 2 × 0.1 s towards the last value written. If the writes were smoothed one by
        // one, the result would depend on how many layers write the axis.
        Assert.Equal(0.2f, input.GetAxis("VerticalL"), 4);
        Frame(input, 2); // nobody writes: the raw value stays and smoothing goes on
        Assert.Equal(0.4f, input.GetAxis("VerticalL"), 4);
    }

    [Fact]
    public void Touches_carry_phase_and_delta_across_frames_and_vanish_after_ending()
    {
        var input = new VirtualInput();
        Frame(input, 1);
        input.TouchDown(7, new Vec2(100, 100));
        Assert.True(input.TryGetTouch(7, out var t));
        Assert.Equal((TouchPhase.Began, Vec2.Zero), (t.Phase, t.DeltaPosition));
        // A new touch counts as a key press, but just in the frame in which it begins.
        Assert.True(input.AnyKeyDown);

        Frame(input, 2);
        input.TouchMove(7, new Vec2(110, 95));
        input.TryGetTouch(7, out t);
        // The delta is measured from the previous frame's position, and StartPosition stays at the
        // first contact.
        Assert.Equal((TouchPhase.Moved, new Vec2(10, -5), new Vec2(100, 100)), (t.Phase, t.DeltaPosition, t.StartPosition));
        Assert.False(input.AnyKeyDown);

        Frame(input, 3);
        // A move to the same place is no movement, so the touch reads Stationary with a zero
        // delta.
        input.TouchMove(7, new Vec2(110, 95));
        input.TryGetTouch(7, out t);
        Assert.Equal((TouchPhase.Stationary, Vec2.Zero), (t.Phase, t.DeltaPosition));

        Frame(input, 4);
        // The touch can still be looked up in this frame so that a reader sees Ended, although
        // IsTouchDown already says no. It is dropped when the next frame begins.
        input.TouchUp(7);
        input.TryGetTouch(7, out t);
        Assert.Equal(TouchPhase.Ended, t.Phase);
        Assert.False(input.IsTouchDown(7));

        Frame(input, 5);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Cancelled_touches_read_cancelled_for_one_frame_and_keep_the_order_of_first_contact()
    {
        var input = new VirtualInput();
        Frame(input, 1);
        // Finger 3 lands before finger 1, so an order by id would give a different result from the
        // order of contact.
        input.TouchDown(3, new Vec2(1, 1));
        input.TouchDown(1, new Vec2(2, 2));
        Frame(input, 2);
        // Cancelling keeps the touches in the list for the rest of the frame, so a reader can tell
        // Cancelled from a finger that merely vanished.
        input.CancelAllTouches();
        Assert.Equal(new[] { 3, 1 }, new[] { input.GetTouch(0).FingerId, input.GetTouch(1).FingerId });
        Assert.All(new[] { input.GetTouch(0), input.GetTouch(1) }, t => Assert.Equal(TouchPhase.Cancelled, t.Phase));
        Frame(input, 3);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void A_device_rewriting_up_every_frame_does_not_release_an_on_screen_hold()
    {
        var input = new VirtualInput();
        Frame(input, 1);
        // Held state is kept per source, and the button is down while either source holds it. The
        // false written by the default source must not undo this press.
        input.SetButton("Fire", true, ButtonSource.OnScreen);
        input.SetButton("Fire", false); // the keyboard layer: mouse not down
        Assert.True(input.GetButtonDown("Fire"));
        Frame(input, 2);
        input.SetButton("Fire", false);
        Assert.True(input.GetButton("Fire"));
        // The source that pressed the button lets go, and with no other source holding it the
        // release is seen in this same frame.
        input.SetButton("Fire", false, ButtonSource.OnScreen);
        Assert.True(input.GetButtonUp("Fire"));
    }

    [Fact]
    public void After_a_forced_release_a_still_held_key_must_lift_before_it_presses_again()
    {
        var input = new VirtualInput();
        Frame(input, 1);
        input.SetButton("Jump", true);
        input.ForceRelease("Jump");
        // A forced release removes the press without reporting an Up, so code that acts on release
        // is not triggered by it.
        Assert.False(input.GetButton("Jump"));
        Assert.False(input.GetButtonUp("Jump"));

        Frame(input, 2);
        input.SetButton("Jump", true); // the key is still down on the device
        Assert.False(input.GetButton("Jump"));
        Frame(input, 3);
        // The lift clears the block left by the forced release; without it the press in frame 4
        // would be ignored like the one in frame 2.
        input.SetButton("Jump", false);
        Frame(input, 4);
        input.SetButton("Jump", true);
        Assert.True(input.GetButtonDown("Jump"));
    }
}
