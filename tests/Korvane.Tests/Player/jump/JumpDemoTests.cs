/*
 * Plays the scripted demo scene frame by frame up to RollFrame and checks the soldier's height,
 * place and state at the frames the pictures use. The scene supplies its own input, so the host is
 * stepped without any.
 */
using Korvane.Content.Scenes;
using Korvane.Platform;
using Korvane.Player;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Tests.Player.Jump;

/// <summary>The scripted jump demo shows what its README pictures say at the frames they are taken.</summary>
public sealed class JumpDemoTests
{
    [Fact]
    public void The_jump_demo_is_at_the_apex_on_the_ramp_and_in_the_roll_at_its_picture_frames()
    {
        var host = new HeadlessHost();
        host.Load(new JumpDemoYard());
        var player = host.Scene.FindWithTag(PlayerNodeNames.PlayerTag)!;
        // Wraps the demo's own host and player, since JumpYard.Load would load a yard of its own;
        // only the state queries are wanted here.
        var y = new JumpYard { Host = host, Player = player, Atts = player.GetComponent<PlayerAtts>()! };
        float top = 0f;
        int topFrame = 0;
        while (host.Runtime.Clock.FrameCount < JumpDemoYard.RollFrame)
        {
            host.Step();
            int frame = host.Runtime.Clock.FrameCount;
            // Only the first 119 frames count, so height gained later cannot pass for the jump's
            // apex. With a strict comparison the earliest of several equal heights keeps its
            // frame.
            if (frame < 120 && player.Position.Y > top)
            {
                top = player.Position.Y;
                topFrame = frame;
            }

            if (frame == JumpDemoYard.OnRampFrame)
            {
                Assert.InRange(player.Position.Y, 0.3f, 1.1f);
                Assert.InRange(player.Position.Z, JumpCourse.RampFootZ, JumpCourse.RampFootZ + JumpCourse.RampLength(JumpCourse.SteepRamp));
                Assert.True(y.InLocomotion);
            }
        }

        Assert.InRange(topFrame, JumpDemoYard.JumpApexFrame - 3, JumpDemoYard.JumpApexFrame + 3);
        Assert.InRange(top, 0.25f, 0.5f);
        // The loop ends as the clock reaches RollFrame, so this reads the state of that very
        // frame.
        Assert.Equal(S.Roll, y.JumpState());
    }
}
