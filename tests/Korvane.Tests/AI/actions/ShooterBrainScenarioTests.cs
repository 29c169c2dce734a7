using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.Content.AI;
using Korvane.ScriptableTools.Actions;
using static Korvane.AIDictionary.AIWorldKeys;

namespace Korvane.Tests.AI;

/// <summary>
/// The soldier's brain running its real actions and goals, with a state system that carries out every request at
/// once: what it activates, in which order, and what it leaves on the blackboard and the cover.
/// </summary>
public sealed class ShooterBrainScenarioTests
{
    /// <summary>Takes the requests as the soldier's state systems do and reports them done at once.</summary>
    private sealed class InstantStates : AIState
    {
        public List<string> Activated { get; } = new();

        public List<string> Requests { get; } = new();

        public override void OnActionActivate(AIBrain ai)
        {
            Activated.Add(ai.Plan!.Peek().GetType().Name.Replace("AIAction", "", StringComparison.Ordinal));
            if (ai.Blackboard.GetBBData<AIBBDAnimate>() is { } animate) Requests.Add("Animate:" + animate.Animation);
            ai.Blackboard.RemoveAll<AIBBDAnimate>();
            if (ai.Blackboard.GetBBData<AIBBDMoveToPosition>() is { } move)
            {
                Requests.Add("Move:" + move.MoveType);
                ai.Blackboard.RemoveBBData(move);
            }
        }
    }

    [Fact]
    public void Soldier_under_fire_takes_cover_waits_out_the_danger_fires_from_cover_and_reloads_when_the_clip_is_empty()
    {
        var states = new InstantStates();
        var actions = ShooterActionSet.Create().MakeAgentCopies();
        foreach (var hide in actions.OfType<AIActionHideInCoverToFire>())
        {
            hide.enablePercOnTargetAimingAtAgent = 0;
            hide.enablePercOnTargetNotAimingAtAgent = 0;
        }

        var goals = ShooterGoalSet.Create().MakeAgentCopies();
        // Taking cover ranked first from the start, where the danger felt puts it at the first re-ranking.
        goals.First(g => ShooterSetsTests.GoalName(g) == "TakeCover").priority = 0.1f;
        var rig = new ActionRig(actions, r =>
        {
            r.SelectCover(new Vec3(4f, 0f, 3f));
            r.SelectTarget(new Vec3(0f, 0f, 12.5f));
            r.GiveGun(roundsInClip: 30);
            r.SenseDanger(ET.AIDangerLevel.MaxDanger, 0.9f);
        }, goals, states: [states]);
        rig.World.SetKey(WSSensor.haveTarget, true);
        rig.World.SetKey(WSSensor.haveCover, true);
        rig.World.SetKey(WSAction.aiAlertness, AIWorldValue.FromEnum(ET.AIAlertLevel.Aware));
        rig.World.SetKey(WSAction.dangerLevel, AIWorldValue.FromEnum(ET.AIDangerLevel.MaxDanger));

        RunUntilActivated(rig, states, "WaitInCover");
        Assert.Equal(["GoToCoverPosition", "EnterCover", "WaitInCover"], states.Activated);
        Assert.Equal(["Move:Run", "Animate:EnterCover"], states.Requests);
        Assert.True(rig.World.CompareKey(WSAction.isInCover, true));
        Assert.Equal(["CoverAction"], rig.Cover!.users);

        // The inner senses feel the danger pass: waiting becomes invalid and the soldier fights from the cover.
        rig.Danger!.Update(ET.AIDangerLevel.NoDanger, 0f);
        rig.World.SetKey(WSAction.dangerLevel, AIWorldValue.FromEnum(ET.AIDangerLevel.NoDanger));
        RunUntilActivated(rig, states, "FireFromCover");
        Assert.Equal(["GoToCoverPosition", "EnterCover", "WaitInCover", "PeekFromCover", "AimWeapon", "FireFromCover"], states.Activated);
        Assert.Equal("Animate:FireFromCover", states.Requests[^1]);

        // The clip runs dry mid-burst: the firing stops and the next plan reloads first.
        rig.Gun!.currentClipCapacity = 0;
        int before = states.Activated.Count;
        RunFrames(rig, 5);
        Assert.True(rig.World.CompareKey(WSAction.weaponLoaded, false));
        Assert.StartsWith("Reload", states.Activated[before]);
        Assert.Null(rig.Blackboard.GetBBData<AIBBDAnimate>());
    }

    private static void RunUntilActivated(ActionRig rig, InstantStates states, string action)
    {
        for (int frame = 0; frame < 600; frame++)
        {
            rig.Clock.Advance(0.1f);
            rig.Brain.OnUpdate();
            if (states.Activated.Count > 0 && states.Activated[^1] == action) return;
        }

        Assert.Fail($"{action} never activated; activated: {string.Join(",", states.Activated)}");
    }

    private static void RunFrames(ActionRig rig, int frames)
    {
        for (int frame = 0; frame < frames; frame++)
        {
            rig.Clock.Advance(0.1f);
            rig.Brain.OnUpdate();
        }
    }
}
