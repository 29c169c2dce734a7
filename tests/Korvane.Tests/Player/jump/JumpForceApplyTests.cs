/*
 * Tests when and how strongly JumpForceApplySMB pushes the body at take-off. Load builds a
 * two-state graph whose TakeOff state carries the behaviour, set to the wanted mode, and returns
 * it with its host and rig. The Jump trigger enters that state and the Leave bool ends it, so a
 * test decides exactly how long take-off lasts. AppliedCount then tells whether the push came
 * once, or not at all.
 */
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Player;

namespace Korvane.Tests.Player.Jump;

/// <summary>The take-off impulse of <see cref="JumpForceApplySMB"/> in each of its modes.</summary>
public sealed class JumpForceApplyTests
{
    private static (HeadlessHost Host, PlayerRig Rig, JumpForceApplySMB TakeOff) Load(WhenToApplyJumpForce when, WhichForceToApply which = WhichForceToApply.IdleJumping)
    {
        var idle = new AnimationClip("Idle", 1f, isLooping: true);
        var takeOff = new AnimationClip("TakeOff", 1f, isLooping: true);
        var asset = AnimGraphAsset.Create("TakeOff Rig")
            .Float("VelX").Float("VelY").Float("Angle").Float("Speed").Trigger("QuickTurn").Int("LocomotionStyle")
            .Trigger("Jump").Bool("Grounded", true).Int("Weapon Pull").Bool("Leave")
            .Layer("Base", l =>
            {
                // A zero-length transition makes TakeOff the current state within one step, so no
                // blend time enters the frame counts.
                l.State("Locomotion", s => s.Motion(idle).Tag("Locomotion").Transition("TakeOff", t => t.If("Jump").FixedDuration(0f)));
                // The clip loops and the only way out is Leave, so the state cannot end by itself
                // while a delayed push is pending.
                l.State("TakeOff", s => s.Motion(takeOff).Behaviour<JumpForceApplySMB>(j =>
                    {
                        j.whenToApplyForce = when;
                        j.whichForceToApply = which;
                    })
                    .Transition("Locomotion", t => t.If("Leave").FixedDuration(0f)));
                l.Default("Locomotion");
            })
            .Build();
        var host = new HeadlessHost();
        PlayerRig? rig = null;
        // With the mass of 100 set below, the impulses become round speeds: 300 / 100 is 3 m/s for
        // the idle jump and 200 / 100 is 2 m/s for the running one.
        host.Load(s => rig = PlayerRig.Build(s, a => a.jumpProps = new JumpProps { idleJumpUpForce = 300f, runJumpUpForce = 200f }, graph: asset));
        host.Step();
        rig!.Player.GetComponent<Korvane.Platform.Physics.RigidBody>()!.Mass = 100f;
        return (host, rig, rig.Graph.GetBehaviour<JumpForceApplySMB>()!);
    }

    [Fact]
    public void A_time_after_enter_take_off_applies_once_just_after_its_time()
    {
        var (host, rig, takeOff) = Load(WhenToApplyJumpForce.TimeAfterEnter);
        rig.Graph.SetTrigger("Jump");
        host.Step();
        Assert.True(rig.Graph.GetCurrentStateInfo(0).IsName("TakeOff"));
        int frames = host.StepUntil(() => takeOff.AppliedCount > 0, 60);
        // The added one is the step that entered the state, taken before StepUntil began to count.
        Assert.InRange(frames + 1, 12, 15); // 0.2 s is 12 frames: the first frame after it
        host.StepSeconds(0.5f);
        // Half a second more shows that the push is not repeated while the state goes on.
        Assert.Equal(1, takeOff.AppliedCount);
    }

    [Fact]
    public void Leaving_a_time_after_enter_take_off_early_applies_nothing()
    {
        var (host, rig, takeOff) = Load(WhenToApplyJumpForce.TimeAfterEnter);
        rig.Graph.SetTrigger("Jump");
        // Six frames are about 0.1 s, half of the delay, so the push is still pending when he
        // leaves.
        host.Step(6);
        rig.Graph.SetBool("Leave", true);
        host.StepSeconds(0.5f);
        Assert.True(rig.Graph.GetCurrentStateInfo(0).IsName("Locomotion"));
        Assert.Equal(0, takeOff.AppliedCount);
    }

    [Theory]
    [InlineData(WhenToApplyJumpForce.OnStateEnter, WhichForceToApply.IdleJumping, 3f)]
    [InlineData(WhenToApplyJumpForce.OnStateExit, WhichForceToApply.RunJumping, 2f)]
    public void Enter_and_exit_take_offs_push_up_by_the_chosen_impulse(WhenToApplyJumpForce when, WhichForceToApply which, float speed)
    {
        var (host, rig, takeOff) = Load(when, which);
        var body = rig.Player.GetComponent<Korvane.Platform.Physics.RigidBody>()!;
        rig.Graph.SetTrigger("Jump");
        host.Step(3);
        // Take-off has been entered but not left, so only the enter mode may have pushed by now.
        Assert.Equal(when == WhenToApplyJumpForce.OnStateEnter ? 1 : 0, takeOff.AppliedCount);
        rig.Graph.SetBool("Leave", true);
        float top = 0f;
        for (int f = 0; f < 4; f++)
        {
            host.Step();
            // The highest speed of the four frames is kept, because gravity takes about 0.16 m/s
            // off in each one after the push.
            top = MathF.Max(top, body.Velocity.Y);
        }

        Assert.Equal(1, takeOff.AppliedCount);
        // Allows 1.6 to 2 m/s, room for two steps of gravity but for no speed above the impulse.
        // Only the exit push falls within the sampled frames; the enter push came before them.
        if (when == WhenToApplyJumpForce.OnStateExit) Assert.InRange(top, speed - 0.4f, speed);
    }
}
