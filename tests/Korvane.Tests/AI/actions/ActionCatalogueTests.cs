/*
 * Drives catalogue actions one at a time on an ActionRig and checks what they leave on the
 * blackboard and when they count as valid. Two tables, Activations and Aborts, map a row name to a
 * factory; the theories receive only names and look the row up, so each case works on a fresh
 * action. A test builds the rig first, because the brain starts the action there, then calls the
 * planning, activation, update and ending methods itself in the order a running plan would.
 * Results are read through Requests, FramesUntilFinished, IsStillValid and the world keys.
 */
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.ScriptableTools.Actions;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.Tests.AI;

/// <summary>
/// Every action of the catalogue as a row: what it posts when it activates, when it finishes, what makes it invalid
/// or unable to start, and what it takes back from the blackboard when it is aborted. Each agent has every selection
/// posted (cover, firing position, route, prediction, target), as the finders and systems would.
/// </summary>
public sealed class ActionCatalogueTests
{
    /// <summary>
    /// Posts is the comma-joined text that ActionRig.Requests produces, so order counts: FireMoving
    /// has to post its animation before its move. An empty text means that activation posts neither
    /// an animation nor a move. The two PatrolWithWait rows pin a random choice: 100 makes it wait
    /// each time, while -1 is needed to make it walk each time, since a chance of 0 still waits now
    /// and then.
    /// </summary>
    private static readonly Dictionary<string, (Func<AIAction> Make, string Posts)> Activations = new()
    {
        ["Idle"] = (() => new AIActionIdle(), ""),
        ["Patrol"] = (() => new AIActionPatrol(), "Move:Walk@0.3"),
        ["PatrolWithWait walking"] = (() => new AIActionPatrolWithWait { idleActivateChancePerc = -1 }, "Move:Walk@0.3"),
        ["PatrolWithWait waiting"] = (() => new AIActionPatrolWithWait { idleActivateChancePerc = 100 }, ""),
        ["SearchLostEnemy"] = (() => new AIActionSearchLostEnemy(), "Move:Walk@0.5"),
        ["Crouch"] = (() => new AIActionCrouch(), "Animate:Crouch"),
        ["Stand"] = (() => new AIActionStand(), "Animate:Stand"),
        ["GoToPosition"] = (() => new AIActionGoToPosition(), ""),
        ["PullOutWeapon"] = (() => new AIActionPullOutWeapon(), "Animate:PullOutWeapon"),
        ["HolsterWeapon"] = (() => new AIActionHolsterWeapon(), "Animate:HolsterWeapon"),
        ["AimWeapon"] = (() => new AIActionAimWeapon(), "Animate:Aim"),
        ["UnAim"] = (() => new AIActionUnAim(), "Animate:UnAim"),
        ["Reload"] = (() => new AIActionReload(), "Animate:ReloadWeapon"),
        ["ReloadCovering"] = (() => new AIActionReloadCovering(), "Animate:ReloadWeapon"),
        ["Fire"] = (() => new AIActionFire(), "Animate:Fire"),
        ["FireFromCover"] = (() => new AIActionFireFromCover(), "Animate:FireFromCover"),
        ["FireMoving"] = (() => new AIActionFireMoving(), "Animate:Fire,Move:Walk@0.1"),
        ["HideInCoverToFire"] = (() => new AIActionHideInCoverToFire(), ""),
        ["GoToCoverPosition"] = (() => new AIActionGoToCoverPosition(), "Move:Run@0.15"),
        ["EnterCover"] = (() => new AIActionEnterCover(), "Animate:EnterCover"),
        ["ExitCover"] = (() => new AIActionExitCover(), "Animate:ExitCover"),
        ["PeekFromCover"] = (() => new AIActionPeekFromCover(), "Animate:PeekFromCover"),
        ["UnPeekFromCover"] = (() => new AIActionUnPeekFromCover(), "Animate:UnPeekFromCover"),
        ["WaitInCover"] = (() => new AIActionWaitInCover(), ""),
    };

    /// <summary>
    /// Only the key travels through the theory data, because delegates cannot be serialized by the
    /// test runner; the test fetches the factory by that key.
    /// </summary>
    public static TheoryData<string> ActivationNames => new(Activations.Keys);

    [Theory]
    [MemberData(nameof(ActivationNames))]
    public void Activation_posts_the_requests_of_the_action(string name)
    {
        var (make, posts) = Activations[name];
        var action = make();
        // The action goes to the rig before anything is called on it, since the rig's brain starts
        // it, and the selections are posted before that brain is built.
        var rig = new ActionRig([action], r => r.PostEverything());

        Assert.True(action.CanActivate(rig.Brain), "every selection is posted, so the action can start");
        action.Activate(rig.Brain);
        Assert.Equal(posts, string.Join(",", rig.Requests()));

        // Activating again (a repetitive action after a finish) posts the same requests once, not twice.
        action.Activate(rig.Brain);
        Assert.Equal(posts, string.Join(",", rig.Requests()));
    }

    /// <summary>
    /// The limits are frames of 0.1 s, with one spare frame at the top for timed rows: a burst
    /// drawn between 2 and 6 s ends between frame 20 and 60, hence 20 to 61. The walking patrol has
    /// no wait to sit out and must report itself finished at the first update.
    /// </summary>
    [Theory]
    [InlineData("Idle", 40, 71)]
    [InlineData("Fire", 20, 61)]
    [InlineData("FireFromCover", 20, 61)]
    [InlineData("FireMoving", 20, 61)]
    [InlineData("WaitInCover", 25, 51)]
    [InlineData("PatrolWithWait waiting", 40, 71)]
    [InlineData("PatrolWithWait walking", 1, 1)]
    public void Timed_action_finishes_when_its_drawn_time_is_up(string name, int minFrames, int maxFrames)
    {
        var action = Activations[name].Make();
        var rig = new ActionRig([action], r => r.PostEverything());
        // The same action is activated twenty times while the clock runs on, so each activation
        // has to restart the timer; one left over from an earlier round would end too soon and
        // fall below minFrames. An action that does not finish yields -1, which is also out of
        // range.
        for (int round = 0; round < 20; round++) Assert.InRange(rig.FramesUntilFinished(action), minFrames, maxFrames);
    }

    [Fact]
    public void Hide_in_cover_never_finishes_by_itself_and_ends_only_as_invalid()
    {
        var (rig, hide) = ActionRig.With<AIActionHideInCoverToFire>();
        // Without this key the action would be invalid because nobody aims at it, and the last
        // assertion would say nothing about its time running out.
        rig.World.SetKey(WSSensor.targetAimingAtMe, true);
        // 100 frames of 0.1 s make the 10 s named below, and -1 is the answer when no frame
        // reported a finish.
        Assert.Equal(-1, rig.FramesUntilFinished(hide, maxFrames: 100));
        Assert.False(hide.IsStillValid(rig.Brain)); // 10 s later its time (2 to 4.5 s) is long up
    }

    /// <summary>
    /// Break changes a single thing on a rig where the action was just seen to be valid. It works
    /// on the objects the rig keeps, which are the same ones the action reads, or removes a
    /// blackboard entry or changes a world key.
    /// </summary>
    private static readonly Dictionary<string, (Func<AIAction> Make, Action<ActionRig> Break)> Aborts = new()
    {
        ["SearchLostEnemy once every point is seen"] = (() => new AIActionSearchLostEnemy(), r => r.Prediction!.AllPointsChecked = true),
        ["SearchLostEnemy without a prediction"] = (() => new AIActionSearchLostEnemy(), r => r.Blackboard.RemoveAll<AIBBDSelectedLostEnemyPredict>()),
        ["FireFromCover when the cover is invalidated"] = (() => new AIActionFireFromCover(), r => r.Cover!.Invalidated = true),
        ["FireMoving when the firing position is invalidated"] = (() => new AIActionFireMoving(), r => r.FirePosition!.Invalidated = true),
        ["GoToCoverPosition when the cover is invalidated"] = (() => new AIActionGoToCoverPosition(), r => r.Cover!.Invalidated = true),
        ["HideInCoverToFire when the target stops aiming"] = (() => new AIActionHideInCoverToFire(), r => r.World.SetKey(WSSensor.targetAimingAtMe, false)),
        ["HideInCoverToFire when the cover is invalidated"] = (() => new AIActionHideInCoverToFire(), r => r.Cover!.Invalidated = true),
        ["WaitInCover when the danger has passed"] = (() => new AIActionWaitInCover(), r => r.SenseDanger(ET.AIDangerLevel.NoDanger, 0f)),
        ["WaitInCover when the cover is invalidated"] = (() => new AIActionWaitInCover(), r => r.Cover!.Invalidated = true),
        ["Fire when the clip runs empty"] = (() => new AIActionFire(), r => r.Gun!.currentClipCapacity = 0),
        ["FireFromCover when the clip runs empty"] = (() => new AIActionFireFromCover(), r => r.Gun!.currentClipCapacity = 0),
    };

    public static TheoryData<string> AbortNames => new(Aborts.Keys);

    [Theory]
    [MemberData(nameof(AbortNames))]
    public void Running_action_becomes_invalid(string name)
    {
        var (make, breakIt) = Aborts[name];
        var action = make();
        // One setup serves all rows, so it has to meet the needs of each: a loaded gun for the
        // fire actions, strong danger for WaitInCover and, just below, an aiming target for
        // HideInCoverToFire.
        var rig = new ActionRig([action], r =>
        {
            r.PostEverything();
            r.GiveGun(roundsInClip: 12);
            r.SenseDanger(ET.AIDangerLevel.MaxDanger, 0.9f);
        });
        rig.World.SetKey(WSSensor.targetAimingAtMe, true);
        action.Activate(rig.Brain);
        action.OnUpdate(rig.Brain);
        // This check gives the last one its meaning. The clock stands still in between, so a later
        // invalid result comes from the break and not from a timer.
        Assert.True(action.IsStillValid(rig.Brain));

        breakIt(rig);

        Assert.False(action.IsStillValid(rig.Brain));
    }

    [Theory]
    [InlineData("SearchLostEnemy")]
    [InlineData("FireFromCover")]
    [InlineData("EnterCover")]
    public void Action_that_needs_a_live_selection_is_left_out_of_plans_without_one(string name)
    {
        var action = Activations[name].Make();
        var rig = new ActionRig([action], r => r.PostEverything());
        Assert.True(action.CanBeAddedToPlan(rig.Brain));

        // Both selections are spoiled whatever the row needs. They stay on the blackboard, so the
        // action has to look at their state and not merely at their presence.
        rig.Prediction!.AllPointsChecked = true;
        rig.Cover!.Invalidated = true;

        Assert.False(action.CanBeAddedToPlan(rig.Brain));
        // Planning and starting are checked apart, because a selection can go bad after the plan
        // was made.
        Assert.False(action.CanActivate(rig.Brain));
    }

    [Theory]
    [InlineData("GoToCoverPosition")]
    [InlineData("PeekFromCover")]
    [InlineData("FireMoving")]
    public void Action_cannot_start_without_its_selection(string name)
    {
        var action = Activations[name].Make();
        // No selections are posted here, so the entry is absent altogether, unlike the spent
        // selections of the test above.
        var rig = new ActionRig([action]);
        Assert.False(action.CanActivate(rig.Brain));
    }

    [Theory]
    [InlineData("Patrol")]
    [InlineData("PatrolWithWait walking")]
    [InlineData("SearchLostEnemy")]
    [InlineData("Fire")]
    [InlineData("FireFromCover")]
    [InlineData("FireMoving")]
    public void Aborted_action_takes_its_requests_back(string name)
    {
        var action = Activations[name].Make();
        var rig = new ActionRig([action], r => r.PostEverything());
        action.Activate(rig.Brain);
        // Guards the final check: an action that posted nothing would pass it without taking
        // anything back.
        Assert.NotEmpty(rig.Requests());

        action.OnActionDeactivated(rig.Brain);

        Assert.Empty(rig.Requests());
    }

    [Fact]
    public void Fire_stops_at_an_empty_clip_and_tells_the_world_the_weapon_is_not_loaded()
    {
        var (rig, fire) = ActionRig.With<AIActionFire>();
        // The rig puts this same gun object on the blackboard, so emptying its clip below is seen
        // by the action at once.
        var gun = rig.GiveGun(roundsInClip: 1);
        fire.Activate(rig.Brain);
        Assert.True(fire.IsStillValid(rig.Brain));

        gun.currentClipCapacity = 0;

        Assert.False(fire.IsStillValid(rig.Brain));
        Assert.False(fire.CanActivate(rig.Brain));
        // Read last, after the validity and start checks have met the empty clip. The test does
        // not write this key itself.
        Assert.True(rig.World.CompareKey(WSAction.weaponLoaded, false));
    }

    /// <summary>
    /// With does not give a gun, so there is no clip to read; the action must then neither stop nor
    /// touch weaponLoaded.
    /// </summary>
    [Fact]
    public void Fire_without_a_known_gun_leaves_the_clip_to_the_ammunition_manager()
    {
        var (rig, fire) = ActionRig.With<AIActionFire>();
        fire.Activate(rig.Brain);
        Assert.True(fire.IsStillValid(rig.Brain));
        Assert.True(rig.World.CompareKey(WSAction.weaponLoaded, true));
    }

    [Fact]
    public void Fire_burst_takes_its_animation_back_when_it_ends_well()
    {
        var (rig, fire) = ActionRig.With<AIActionFire>();
        fire.Activate(rig.Brain);
        // This is the other way an action ends; the abort theory covers OnActionDeactivated, and
        // the animation must not outlive either.
        fire.OnActionFinishedSuccessfully(rig.Brain);
        Assert.Empty(rig.Requests());
    }
}
