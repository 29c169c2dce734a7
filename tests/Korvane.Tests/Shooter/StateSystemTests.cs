/*
 * Drives the move, look and animate state systems of one soldier directly and checks what reaches
 * his animation graph, his node and his nav agent. Each test builds its arena through Idle and
 * hands a request to SsMove, SsLookAt or SsAnimate, or sets the graph itself. Planning is stopped,
 * so the tests fill the blackboard and call OnActionActivate and OnActionExit by hand. The systems
 * work towards a request over many frames, so most results are read after the host has been
 * stepped further.
 */
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Content.Characters;
using Korvane.Content.Weapons;
using Korvane.Platform.Animation;
using Korvane.Platform.Navigation;
using Korvane.Shooter;
using P = Korvane.Shooter.ShooterAnimParams;
using S = Korvane.Shooter.ShooterAnimStates;

namespace Korvane.Tests.Shooter;

/// <summary>The move, animate and look state systems on a soldier whose brain only ticks them (no planning).</summary>
public class StateSystemTests
{
    // The brain only ticks the state systems. Unarmed, nothing but the test asks him to look (a drawn gun's idle
    // state ends every look).
    private static ShooterArena Idle(Vec3? at = null, bool armed = true) =>
        new(new[] { new EnemySoldierPlacement("Soldier", at ?? new Vec3(0f, 0f, 0f), 0f, GunKind.Rifle) { StartArmed = armed } }, null,
            tune: s => s.brainProps.stopPlanning = true);

    [Theory]
    [InlineData(0f, 1.6f, 2f)]      // straight above the head
    [InlineData(0f, 30f, 0.01f)]    // nearly above
    [InlineData(0f, -40f, 0.01f)]   // nearly below
    [InlineData(-3f, 1.6f, -6f)]    // behind
    [InlineData(20f, 1.6f, -1f)]    // far to the side and a little behind
    public void Look_angles_stay_within_their_limits_and_the_look_point_stays_finite(float x, float y, float z)
    {
        using var arena = Idle(armed: false);
        var s = arena.Soldier();
        arena.Host.Step(5);
        var head = ShooterArena.Graph(s).GetBoneTransform(HumanBone.Head)!;
        // The rows give y as a height with the head near 1.6, so taking 1.6 off turns it into an
        // offset from the real head bone: 30 becomes 28.4 above it and -40 becomes 41.6 below it.
        var target = head.Position + new Vec3(x, y - 1.6f, z);
        // Only the first row has x 0 and z 2. Its target moves to exactly two units over the head,
        // where the direction has no horizontal part to take a yaw from.
        if (x == 0f && z == 2f) target = head.Position + new Vec3(0f, 2f, 0f);
        s.SsLookAt!.SetLookAtToStartLook(new AIBBDLookAtPosition { Position = target }, s.ai!.Blackboard);
        for (int i = 0; i < 240; i++)
        {
            arena.Host.Step();
            var a = s.SsLookAt.tAngles;
            Assert.InRange(a.X, -75f, 75f);
            Assert.InRange(a.Y, -89f, 89f);
            // One check covers three coordinates, since a NaN or an infinity in one of them makes
            // the sum non-finite too.
            Assert.True(float.IsFinite(s.SsLookAt.realLookPos.X + s.SsLookAt.realLookPos.Y + s.SsLookAt.realLookPos.Z));
        }

        Assert.True(s.SsLookAt.headAim > 0.99f);
    }

    [Fact]
    public void A_look_with_head_only_moves_the_head_weight_and_not_the_body()
    {
        using var arena = Idle(armed: false);
        var s = arena.Soldier();
        s.SsLookAt!.SetLookAtToStartLook(new AIBBDLookAtPosition { Position = new Vec3(3f, 1.6f, 5f), HeadOnlyLook = true }, s.ai!.Blackboard);
        arena.Host.Step(120);
        var graph = ShooterArena.Graph(s);
        Assert.True(graph.LookAtWeight > 0.9f);
        Assert.Equal(0f, graph.LookAtBodyWeight);
    }

    [Fact]
    public void A_turn_only_request_turns_the_body_keeps_the_destination_and_counts_as_arrived()
    {
        using var arena = Idle();
        var s = arena.Soldier();
        arena.Host.Step(10);
        var move = s.SsMove!;
        var before = move.moveToPosition;
        move.SetMoveNTurnToStartMove(null, new AIBBDTurnToPosition { Position = new Vec3(10f, 0f, 0f) }, s.ai!.Blackboard);
        Assert.True(move.isStateActivated);
        arena.Host.Step(10);
        // Finished is expected only ten frames in, well before the four seconds the turn is given
        // below, so arrival does not wait for the body to face the target.
        Assert.True(move.HasStateFinished(s.ai));
        arena.Host.StepSeconds(4f);
        Assert.Equal(before, move.moveToPosition);
        // A dot product above 0.9 lets the body end up to about 26 degrees off +X.
        Assert.True(Vec3.Dot(s.Node.Forward, Vec3.UnitX) > 0.9f, $"forward {s.Node.Forward}");
    }

    [Fact]
    public void The_legs_step_round_only_while_standing_and_turning_more_than_five_degrees()
    {
        using var arena = Idle();
        var s = arena.Soldier();
        var graph = ShooterArena.Graph(s);
        arena.Host.Step(10);
        // The target lies about 96 degrees round from +Z, far over the five degrees that the legs
        // need before they step.
        s.SsMove!.SetMoveNTurnToStartMove(null, new AIBBDTurnToPosition { Position = new Vec3(-10f, 0f, -1f) }, s.ai!.Blackboard);
        // Three frames are enough for the leg turn to start and too few for it to end, so both
        // flags are read in mid-turn.
        arena.Host.Step(3);
        Assert.True(graph.GetBool(P.LegTurn));
        Assert.True(s.SsMove.layer2Enabled);
        arena.Host.StepSeconds(6f);
        Assert.False(graph.GetBool(P.LegTurn)); // the turn is done
        // The layer fades out rather than switching off, so a small remainder is allowed.
        Assert.True(graph.GetLayerWeight(ShooterAnimLayers.LegsTurn) < 0.05f);
    }

    [Fact]
    public void An_idle_move_type_keeps_the_agent_speeds_and_limits_the_animation_to_the_walk()
    {
        using var arena = Idle();
        var s = arena.Soldier();
        var agent = s.GetComponent<NavAgent>()!;
        arena.Host.Step(5);
        // An odd value that serves as a marker: if the move request wrote a speed of its own, the
        // exact comparison at the end would show it.
        agent.Speed = 1.23f;
        s.SsMove!.SetMoveNTurnToStartMove(new AIBBDMoveToPosition { Position = new Vec3(0f, 0f, 8f), MoveType = ET.AIMoveType.Idle, ReachTolerance = 0.3f },
            null, s.ai!.Blackboard);
        float fastest = 0f;
        for (int i = 0; i < 180; i++)
        {
            arena.Host.Step();
            fastest = MathF.Max(fastest, ShooterArena.Graph(s).GetFloat(P.VelY));
        }

        Assert.Equal(1.23f, agent.Speed);
        // The lower limit proves that he walked at all, as a soldier standing still would pass the
        // upper one. The small margin is for rounding.
        Assert.InRange(fastest, 0.1f, s.moveProps.animatorWalkSpeed + 1e-4f);
    }

    [Fact]
    public void Walking_moves_the_body_once_a_frame_by_the_root_motion_alone()
    {
        using var arena = Idle();
        var s = arena.Soldier();
        var graph = ShooterArena.Graph(s);
        arena.Host.Step(5);
        s.SsMove!.SetMoveNTurnToStartMove(new AIBBDMoveToPosition { Position = new Vec3(0f, 0f, 10f), MoveType = ET.AIMoveType.Walk, ReachTolerance = 0.3f },
            null, s.ai!.Blackboard);
        arena.Host.Step(90);
        int moving = 0;
        for (int i = 0; i < 60; i++)
        {
            var before = s.Node.Position;
            arena.Host.Step();
            var step = s.Node.Position - before;
            var root = graph.DeltaPosition;
            // The node's own displacement is held against the graph's root motion for the same
            // frame. If the agent moved the body as well, the step would come out larger. Height
            // is left out of the comparison.
            Assert.True(MathF.Abs(step.X - root.X) < 1e-4f && MathF.Abs(step.Z - root.Z) < 1e-4f, $"moved {step}, root motion {root}");
            // A standing frame passes the check above with zero against zero, so moving frames are
            // counted and more than 50 of the 60 are required.
            if (new Vec2(root.X, root.Z).Length() > 1e-3f) moving++;
        }

        Assert.True(moving > 50, "the soldier hardly walked");
    }

    [Fact]
    public void In_cover_the_cover_behaviour_places_the_body_and_the_move_system_keeps_that_placement()
    {
        using var arena = Idle(new Vec3(1f, 0f, -1f));
        var s = arena.Soldier();
        var graph = ShooterArena.Graph(s);
        arena.Host.Step(5);
        var brain = s.ai!;
        var cover = new AIInfoCoverPosition(brain.Clock, 1, null, new Vec3(0f, 0f, 2f), 1f, new Vec3(0f, 0f, -1f), 1f,
            canAgentUpPeek: true, isEdgeCover: false, crouchStand: 0f, isLeftEdge: true);
        // The selected cover and the animation request both go on the blackboard before
        // activation, because OnActionActivate is given nothing but the brain to read them from.
        brain.Blackboard.Add(new AIBBDSelectedCoverPosition { CoverInfo = cover });
        brain.Blackboard.Add(new AIBBDAnimate { Animation = AIAnimationDict.AnimationDict.EnterCover });
        s.SsAnimate!.OnActionActivate(brain);

        int f = arena.Host.StepUntil(() => graph.GetCurrentStateInfo(ShooterAnimLayers.Body).IsName(S.CoverLocomotion), 120);
        Assert.True(f >= 0, $"body plays {string.Join(",", Korvane.Content.Animation.Shooter.ShooterGraphBuilder.LocomotionStates.Concat(Korvane.Content.Animation.Shooter.ShooterGraphBuilder.CoverStates).Where(n => graph.GetCurrentStateInfo(0).IsName(n)))} cover {graph.GetInteger(P.Cover)}");
        arena.Host.StepSeconds(3f);

        // The goal is the cover point moved along -Z by the wall distance; with a distance of 0.3
        // it would be (0, 0, 1.7).
        var goal = new Vec3(0f, 0f, 2f) + new Vec3(0f, 0f, -1f) * s.coverProps.distFromWall;
        Assert.True(Vec3.Distance(s.Node.Position, goal) < 0.1f, $"at {s.Node.Position}, cover goal {goal}");
        // The left edge of the cover shows as -1, compared to two decimals because the graph value
        // is a float that may still be settling.
        Assert.Equal(-1f, graph.GetFloat(P.CoverSide), 2);
        Assert.True(Vec3.Dot(s.Node.Forward, new Vec3(0f, 0f, -1f)) > 0.7f, "the soldier does not turn his back to the wall");
        Assert.True(s.SsAnimate.HasStateFinished(brain));

        // Back to locomotion: the cover is given up.
        brain.Blackboard.Add(new AIBBDAnimate { Animation = AIAnimationDict.AnimationDict.ExitCover });
        // The EnterCover action is closed before the same system is activated again with
        // ExitCover.
        s.SsAnimate.OnActionExit(brain);
        s.SsAnimate.OnActionActivate(brain);
        Assert.True(arena.Host.StepUntil(() => s.SsAnimate.HasStateFinished(brain), 120) >= 0);
        Assert.Null(brain.Blackboard.GetBBData<AIBBDSelectedCoverPosition>());
    }

    [Theory]
    [InlineData(false, S.IdleWithWeapon)]
    [InlineData(true, S.AimingWithWeapon)]
    public void A_reload_finishes_in_the_weapon_state_that_matches_the_aim(bool aim, string endState)
    {
        using var arena = Idle();
        var s = arena.Soldier();
        var graph = ShooterArena.Graph(s);
        var brain = s.ai!;
        // The reload has to start from the idle weapon state, so the test waits until the gun is
        // drawn.
        Assert.True(arena.Host.StepUntil(() => ShooterArena.WeaponState(s, S.IdleWithWeapon), 180) >= 0);
        graph.SetBool(P.Aim, aim);
        // Gives the graph time to follow the aim flag before the reload is asked for.
        arena.Host.Step(30);
        brain.Blackboard.Add(new AIBBDAnimate { Animation = AIAnimationDict.AnimationDict.ReloadWeapon });
        s.SsAnimate!.OnActionActivate(brain);
        // Read before any frame has run: activation alone must already block interruption.
        Assert.False(s.SsAnimate.IsInterruptable(brain));
        Assert.True(arena.Host.StepUntil(() => ShooterArena.WeaponState(s, S.ReloadWeapon), 60) >= 0);
        // The reload state is playing here, so a finish reported now would come too early.
        Assert.False(s.SsAnimate.HasStateFinished(brain));
        Assert.True(arena.Host.StepUntil(() => s.SsAnimate.HasStateFinished(brain), 240) >= 0);
        // No frame runs after the finish is reported, so the weapon layer must already be in the
        // end state at that moment.
        Assert.True(ShooterArena.WeaponState(s, endState));
    }
}
