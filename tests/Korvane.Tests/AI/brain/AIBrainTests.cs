/*
 * Pins down the brain's frame loop: sensors, systems, goal ranking, planning and the life of the
 * running action. Stub parts write a line to a shared journal for each call, and most tests
 * compare the lines that Tick returns for a single frame, so order counts as much as content.
 * Parts are added to the BrainRig first, Build then starts them, and ticks move the clock and
 * update the brain. Some tests advance the clock themselves and call
 * UpdateSensorsSystemsNGoalPriorities to read its replan answer directly. The later tests cover
 * replacing a running plan, start order, death and the animation passes.
 */
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.ScriptableTools.Actions;

namespace Korvane.Tests.AI;

public class AIBrainTests
{
    private static bool Has(List<string> lines, string line) => lines.Contains(line);

    /// <summary>One goal ("done" true), one action reaching it, one state.</summary>
    private static (BrainRig Rig, StubAction Action, StubState State) OneStepRig(
        ET.AIActionRepeatType repeat = ET.AIActionRepeatType.Once, (string, bool)[]? sensorPre = null)
    {
        // "done" starts false so that the goal has something to plan for. "allowed" starts true
        // and matters only to an action given a sensor condition on it.
        var rig = new BrainRig();
        rig.World.Add("done", false);
        rig.World.Add("allowed", true);
        var action = new StubAction("A", rig.Journal, [("done", true)], repeat: repeat, sensorPre: sensorPre);
        var state = new StubState("S", rig.Journal);
        rig.Actions.Add(action);
        rig.Goals.Add(new StubGoal("G", rig.Journal, "done", 0.5f));
        rig.States.Add(state);
        rig.Build();
        return (rig, action, state);
    }

    [Fact]
    public void The_first_frame_plans_the_second_activates_and_the_third_updates()
    {
        var (rig, action, _) = OneStepRig();

        var first = rig.Tick();
        // Planning and activation fall on separate frames, so the plan exists after the first tick
        // while its action has not been started.
        Assert.DoesNotContain(first, l => l.StartsWith("activate", StringComparison.Ordinal));
        Assert.Equal([action], rig.Brain.Plan!);
        Assert.Equal("G", rig.Brain.currentGoal?.ToString());
        Assert.Equal(rig.Clock.Time, rig.Brain.lastPlanTime);

        Assert.Equal(["activate A", "S activate"], rig.Tick());
        Assert.True(action.IsActivated);
        Assert.Equal(rig.Clock.Time, action.LastActivatedAt);

        Assert.Equal(["update A", "S update"], rig.Tick());
    }

    [Fact]
    public void A_finished_once_action_applies_its_effects_and_leaves_the_plan()
    {
        var (rig, action, _) = OneStepRig();
        rig.Ticks(2);
        action.Finished = true;

        // The action gets its last update in the frame in which it finishes, and the states are
        // told to exit after that.
        Assert.Equal(["update A", "finished A", "S exit"], rig.Tick());
        Assert.True(rig.Brain.WorldState.CompareKey("done", true));
        Assert.Empty(rig.Brain.Plan!);
        Assert.False(action.IsActivated);
        Assert.Equal(rig.Clock.Time, action.LastExitTime);

        // The plan is empty, not null, after the finishing frame. This extra tick lets the brain
        // look for a new plan and find none.
        rig.Tick(); // the goal is reached now, so nothing is left to plan for
        Assert.Null(rig.Brain.Plan);
        Assert.Null(rig.Brain.currentGoal);
    }

    [Fact]
    public void A_finished_repetitive_action_stays_applies_nothing_and_activates_again_without_replanning()
    {
        var (rig, action, _) = OneStepRig(ET.AIActionRepeatType.Repetitive);
        rig.Ticks(2);
        // Remembered to show that the second activation comes from the same plan and not from a
        // new one.
        float plannedAt = rig.Brain.lastPlanTime;
        action.Finished = true;

        Assert.Equal(["update A", "finished A", "S exit"], rig.Tick());
        Assert.Equal(["activate A", "S activate"], rig.Tick());
        // A repetitive action does not write its effects to the world. If it did, the goal would
        // count as reached and the repetition would end.
        Assert.True(rig.Brain.WorldState.CompareKey("done", false));
        Assert.Equal(plannedAt, rig.Brain.lastPlanTime);
    }

    [Fact]
    public void An_action_that_cannot_activate_hears_so_and_the_plan_is_dropped()
    {
        var (rig, action, _) = OneStepRig();
        // Set before the first tick, yet the action is still planned. The refusal only shows on
        // the second frame, when activation is tried.
        action.CanStart = false;
        rig.Tick();

        Assert.Equal(["cannot activate A", "S exit"], rig.Tick());
        Assert.Null(rig.Brain.Plan);
        Assert.False(action.IsActivated);
    }

    [Fact]
    public void An_action_that_activates_is_not_told_it_cannot()
    {
        var (rig, _, _) = OneStepRig();
        rig.Ticks(3);
        Assert.DoesNotContain("cannot activate A", rig.Journal);
    }

    public enum Invalidation
    {
        ActionSaysSo,
        SensorPreconditionFails,
    }

    [Theory]
    [InlineData(Invalidation.ActionSaysSo)]
    [InlineData(Invalidation.SensorPreconditionFails)]
    public void A_running_action_that_becomes_invalid_is_deactivated_and_the_plan_dropped(Invalidation how)
    {
        // The sensor condition holds while planning and activating, so the action is running
        // before the test breaks it.
        var (rig, action, _) = OneStepRig(sensorPre: [("allowed", true)]);
        rig.Ticks(2);
        if (how == Invalidation.ActionSaysSo) action.StillValid = false;
        else rig.World.SetKey("allowed", false);

        // There is no "update A" in this frame: validity is checked before the action is updated,
        // and an invalid action hears "deactivated", not "finished".
        Assert.Equal(["deactivated A", "S exit"], rig.Tick());
        Assert.Null(rig.Brain.Plan);
        Assert.False(action.IsActivated);
        Assert.Equal(rig.Clock.Time, action.LastExitTime);
    }

    /// <summary>
    /// ActionOnly listens to the action alone, StateOnly to the states alone, and Both needs the
    /// two to agree. The mixed rows, with one side done and the other not, are what tell the three
    /// types apart.
    /// </summary>
    [Theory]
    [InlineData(ET.AIActionFinishType.ActionOnly, true, false, true)]
    [InlineData(ET.AIActionFinishType.ActionOnly, false, true, false)]
    [InlineData(ET.AIActionFinishType.StateOnly, false, true, true)]
    [InlineData(ET.AIActionFinishType.StateOnly, true, false, false)]
    [InlineData(ET.AIActionFinishType.Both, true, true, true)]
    [InlineData(ET.AIActionFinishType.Both, true, false, false)]
    [InlineData(ET.AIActionFinishType.Both, false, true, false)]
    public void The_finish_type_decides_who_says_an_action_is_done(ET.AIActionFinishType type, bool actionDone,
        bool stateDone, bool finished)
    {
        var rig = new BrainRig();
        var action = new StubAction("A", rig.Journal, [("done", true)], finish: type) { Finished = actionDone };
        rig.States.Add(new StubState("S1", rig.Journal));
        rig.States.Add(new StubState("S2", rig.Journal) { Finished = stateDone });
        rig.Build();

        // Asked directly, without a plan or a tick, since the answer depends only on the action
        // and the states.
        Assert.Equal(finished, rig.Brain.HasFinished(action));
    }

    [Fact]
    public void Polling_sensors_take_turns_within_the_frame_budget_and_the_turn_carries_over()
    {
        var rig = new BrainRig();
        var sensors = new[] { new StubSensor("s0", rig.Journal), new StubSensor("s1", rig.Journal), new StubSensor("s2", rig.Journal) };
        foreach (var s in sensors)
        {
            // An interval of 0 makes each sensor due in every frame, so only the budget limits who
            // runs.
            s.updateInterval = 0f;
            rig.Sensors.Add(s);
        }

        rig.Props.sensorUpdatePerFrame = 2;
        rig.Build();

        Assert.Equal(["sense s0", "sense s1"], rig.Tick());
        // With a budget of 2 and three sensors, the second frame starts at s2 and wraps round to
        // s0. The next turn belongs to index 1.
        Assert.Equal(["sense s2", "sense s0"], rig.Tick());
        Assert.Equal(1, rig.Brain.currentSensorRefreshIndex);
    }

    [Fact]
    public void A_sensor_that_did_no_work_does_not_use_up_the_budget_but_a_frame_makes_one_pass_at_most()
    {
        var rig = new BrainRig();
        var idle = new StubSensor("idle", rig.Journal) { updateInterval = 0f, Works = false };
        var busy = new StubSensor("busy", rig.Journal) { updateInterval = 0f };
        rig.Sensors.AddRange([idle, busy, new StubSensor("other", rig.Journal) { updateInterval = 0f }]);
        rig.Build();

        // The idle sensor did no work and cost nothing, so busy still ran. Busy used up the
        // budget, which leaves "other" for the next frame.
        Assert.Equal(["sense idle", "sense busy"], rig.Tick());
        Assert.Equal(["sense other"], rig.Tick());
        busy.Works = false;
        foreach (var s in rig.Sensors) ((StubSensor)s).Works = false;
        // Nobody works now and the budget is never used up. The pass must still stop after three
        // sensors, otherwise the frame would loop forever.
        Assert.Equal(["sense idle", "sense busy", "sense other"], rig.Tick());
    }

    [Fact]
    public void A_working_sensor_waits_its_interval_and_an_idle_one_is_asked_again()
    {
        var rig = new BrainRig();
        var slow = new StubSensor("slow", rig.Journal) { updateInterval = 0.25f };
        rig.Sensors.Add(slow);
        rig.Build();

        rig.Ticks(4, 0.1f); // t = 0.1 works; 0.2 and 0.3 wait; 0.4 works (0.3 > 0.25)
        Assert.Equal(2, slow.Deltas.Count);

        slow.Works = false;
        rig.Ticks(4, 0.1f); // 0.5 and 0.6 wait; 0.7 and 0.8 are asked and do nothing, so it stays due
        Assert.Equal(4, slow.Deltas.Count);
        // The delta counts from the last time the sensor was asked (0.7), not from its last work
        // (0.4). Being due and measuring time are thus kept apart.
        Assert.Equal(0.1f, slow.Deltas[3], 3);
    }

    [Fact]
    public void Trigger_sensors_are_started_but_never_polled()
    {
        var rig = new BrainRig();
        rig.Sensors.Add(new StubTriggerSensor(rig.Journal));
        rig.Build();
        rig.Ticks(3);

        Assert.Equal(["start trigger"], rig.Journal);
        // Trigger sensors are kept out of the polling list, so they cannot take a turn from the
        // sensors that need one.
        Assert.Empty(rig.Brain.pollingSensors);
    }

    [Fact]
    public void Systems_run_when_their_interval_has_passed_and_see_the_time_since_their_last_run()
    {
        var rig = new BrainRig();
        var every = new StubSystem("every", rig.Journal) { updateInterval = 0f };
        var slow = new StubSystem("slow", rig.Journal) { updateInterval = 0.25f };
        // The slow system is added twice on purpose. Counted twice, it would run too often and
        // appear twice in AllSystems.
        rig.Systems.AddRange([every, slow, slow]);
        rig.Build();

        rig.Ticks(7, 0.1f);

        Assert.Equal(7, every.Deltas.Count);
        Assert.Equal(3, slow.Deltas.Count); // t = 0.1, 0.4, 0.7
        // The system sees the time that really passed between its runs, 0.4 - 0.1 = 0.3, and not
        // its interval of 0.25.
        Assert.Equal(0.3f, slow.Deltas[1], 4);
        Assert.Single(rig.Brain.AllSystems, s => ReferenceEquals(s, slow));
    }

    /// <summary>
    /// The last run is taken to be one interval before the spawn, so the first delta is 0.25 + 0.1
    /// = 0.35 at either spawn time. Counting from zero would give the late agent a delta of about
    /// 300 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(300f)]
    public void An_agent_spawned_late_sees_a_first_delta_of_about_one_interval_not_the_time_since_the_start(float spawnTime)
    {
        var rig = new BrainRig(spawnTime);
        var system = new StubSystem("sys", rig.Journal) { updateInterval = 0.25f };
        var sensor = new StubSensor("sense", rig.Journal) { updateInterval = 0.25f };
        rig.Systems.Add(system);
        rig.Sensors.Add(sensor);
        rig.Build();

        rig.Tick(0.1f);

        Assert.Equal(0.35f, system.Deltas.Single(), 3);
        Assert.Equal(0.35f, sensor.Deltas.Single(), 3);
    }

    [Fact]
    public void The_flags_of_all_due_systems_are_combined()
    {
        var rig = new BrainRig();
        rig.Systems.Add(new StubSystem("quiet", rig.Journal) { updateInterval = 0f });
        // The asking system comes second, after one that asks for nothing, so the flags have to be
        // joined and not taken from a single system.
        rig.Systems.Add(new StubSystem("asks", rig.Journal) { updateInterval = 0f, RequestReplan = true });
        rig.Build();
        // The method is called without Tick, so the clock has to be moved by hand first.
        rig.Clock.Advance(0.1f);

        Assert.True(rig.Brain.UpdateSensorsSystemsNGoalPriorities());
    }

    [Fact]
    public void Goals_are_reranked_on_the_second_frame_then_whenever_the_countdown_runs_out()
    {
        var rig = new BrainRig();
        var goal = new StubGoal("G", rig.Journal, "x", 0.5f);
        rig.Goals.Add(goal);
        rig.Build();

        var rerankedAt = new List<int>();
        for (int frame = 1; frame <= 24; frame++)
        {
            int before = goal.PriorityCalculations;
            // Steps of 0.25 are exact in binary, so the countdown reaches exactly 0. After the
            // restart on frame 2, eight frames bring 2 down to 0, the ninth takes it below, and
            // the tenth, frame 12, ranks again.
            rig.Tick(0.25f);
            if (goal.PriorityCalculations > before) rerankedAt.Add(frame);
        }

        // The countdown starts at 0 and must fall below 0; then it restarts at 2 s.
        Assert.Equal([2, 12, 22], rerankedAt);
    }

    [Fact]
    public void A_system_asking_for_a_reranking_gets_one_at_once()
    {
        var rig = new BrainRig();
        var goal = new StubGoal("G", rig.Journal, "x", 0.5f);
        rig.Goals.Add(goal);
        rig.Systems.Add(new StubSystem("asks", rig.Journal) { updateInterval = 0f, RequestReevaluate = true });
        rig.Build();

        rig.Ticks(3);

        // Three frames give three rankings, the first frame included, where the countdown alone
        // would not have caused one.
        Assert.Equal(3, goal.PriorityCalculations);
    }

    [Fact]
    public void Reranking_sorts_goals_stably_by_priority_and_a_new_order_asks_for_a_replan()
    {
        var rig = new BrainRig();
        var a = new StubGoal("a", rig.Journal, "a", 0.5f) { NextPriority = 0.5f };
        var b = new StubGoal("b", rig.Journal, "b", 0.5f) { NextPriority = 0.5f };
        var c = new StubGoal("c", rig.Journal, "c", 0.9f) { NextPriority = 0.1f };
        rig.Goals.AddRange([a, b, c]);
        var asker = new StubSystem("asks", rig.Journal) { updateInterval = 0f, RequestReevaluate = true };
        rig.Systems.Add(asker);
        rig.Build();
        rig.Clock.Advance(0.1f);

        Assert.True(rig.Brain.UpdateSensorsSystemsNGoalPriorities());
        // c moves to the front with 0.1, while a and b tie at 0.5 and keep the order in which they
        // were added. An unstable sort could swap them and ask for a replan without cause.
        Assert.Equal([c, a, b], rig.Brain.AllGoals);

        rig.Clock.Advance(0.1f); // same order again: only the systems' own request counts
        // The goals were ranked again here, but an unchanged order gives no reason to replan.
        Assert.False(rig.Brain.UpdateSensorsSystemsNGoalPriorities());
        asker.RequestReplan = true;
        rig.Clock.Advance(0.1f);
        Assert.True(rig.Brain.UpdateSensorsSystemsNGoalPriorities());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_more_urgent_applicable_goal_than_the_current_one_asks_for_a_replan(bool urgentApplicable, bool replan)
    {
        var rig = new BrainRig();
        rig.World.Add("a", false);
        rig.World.Add("b", false);
        // No action gives "a", so the planner passes over this goal and settles on the other
        // although this one ranks first.
        var urgent = new StubGoal("urgent", rig.Journal, "a", 0.2f); // nothing reaches "a"
        var current = new StubGoal("current", rig.Journal, "b", 0.5f);
        rig.Goals.AddRange([urgent, current]);
        rig.Actions.Add(new StubAction("B", rig.Journal, [("b", true)], repeat: ET.AIActionRepeatType.Repetitive));
        var asker = new StubSystem("asks", rig.Journal) { updateInterval = 0f };
        rig.Systems.Add(asker);
        rig.Build();
        rig.Tick();
        Assert.Same(current, rig.Brain.currentGoal);

        // Changed only after the first plan exists. The ranks keep their order, so a replan can
        // only come from an applicable goal standing ahead of the current one.
        urgent.Applicable = urgentApplicable;
        asker.RequestReevaluate = true;
        rig.Clock.Advance(0.1f);

        Assert.Equal(replan, rig.Brain.UpdateSensorsSystemsNGoalPriorities());
    }

    /// <summary>A patrol plan running, a fight goal ready to become more urgent.</summary>
    private static (BrainRig Rig, StubAction Patrol, StubAction Fight, StubGoal FightGoal, StubSystem Asker, StubState State) PatrolRig()
    {
        var rig = new BrainRig();
        rig.World.Add("idle", false);
        rig.World.Add("fight", false);
        // Both actions are repetitive, so neither plan ends by itself and any change of plan comes
        // from the test.
        var patrol = new StubAction("Patrol", rig.Journal, [("idle", true)], repeat: ET.AIActionRepeatType.Repetitive);
        var fight = new StubAction("Fight", rig.Journal, [("fight", true)], repeat: ET.AIActionRepeatType.Repetitive);
        // Starts at 0.9, behind the patrol goal's 0.5, so the first plan is the patrol.
        var fightGoal = new StubGoal("FightGoal", rig.Journal, "fight", 0.9f);
        var state = new StubState("S", rig.Journal);
        var asker = new StubSystem("asks", rig.Journal) { updateInterval = 0f };
        rig.Actions.AddRange([patrol, fight]);
        rig.Goals.AddRange([new StubGoal("PatrolGoal", rig.Journal, "idle", 0.5f), fightGoal]);
        rig.States.Add(state);
        rig.Systems.Add(asker);
        rig.Build();
        rig.Ticks(3); // planned, activated, running
        return (rig, patrol, fight, fightGoal, asker, state);
    }

    private static void MakeFightUrgent(StubGoal fightGoal, StubSystem asker)
    {
        // Nothing changes until the next tick, when the system's request makes the brain rank
        // again and 0.1 moves ahead of 0.5. The request stays on until a test clears it.
        fightGoal.NextPriority = 0.1f;
        asker.RequestReevaluate = true;
    }

    [Fact]
    public void A_replacement_plan_waits_one_frame_after_the_running_one_is_dropped()
    {
        var (rig, patrol, fight, fightGoal, asker, _) = PatrolRig();
        // 150 frames of 1/60 s are 2.5 s. With the frames PatrolRig has already run, the next tick
        // lies just beyond the minimum interval.
        rig.Ticks(150); // past minPlanInterval
        MakeFightUrgent(fightGoal, asker);

        var dropFrame = rig.Tick();
        Assert.Equal(["system asks", "deactivated Patrol", "S exit"], dropFrame);
        Assert.Null(rig.Brain.Plan);
        // The new plan is parked in nextPlan while Plan is null, so the old action and the states
        // can leave before anything new begins.
        Assert.Equal([fight], rig.Brain.nextPlan!);
        Assert.Equal(rig.Clock.Time, patrol.LastExitTime);
        Assert.False(patrol.IsActivated);

        asker.RequestReevaluate = false;
        // This frame only adopts the parked plan. "activate Fight" comes one frame later, two
        // frames after the drop.
        Assert.Equal(["system asks"], rig.Tick());
        Assert.Equal([fight], rig.Brain.Plan!);
        Assert.Null(rig.Brain.nextPlan);
        Assert.Equal(rig.Clock.Time, rig.Brain.lastPlanTime);

        Assert.Contains("activate Fight", rig.Tick());
    }

    /// <summary>
    /// Each value names the one thing that holds the replan back, while the other conditions for it
    /// are met.
    /// </summary>
    public enum Blocker
    {
        TooSoon,
        HeadNotInterruptable,
        StateNotInterruptable,
    }

    [Theory]
    [InlineData(Blocker.TooSoon)]
    [InlineData(Blocker.HeadNotInterruptable)]
    [InlineData(Blocker.StateNotInterruptable)]
    public void A_replan_request_is_ignored_too_soon_after_planning_or_while_something_cannot_be_interrupted(Blocker blocker)
    {
        var (rig, patrol, _, fightGoal, asker, state) = PatrolRig();
        // The two interruption cases run past the minimum interval, so that the interval cannot be
        // what blocks them.
        if (blocker != Blocker.TooSoon) rig.Ticks(150);
        if (blocker == Blocker.HeadNotInterruptable) patrol.Interruptable = false;
        if (blocker == Blocker.StateNotInterruptable) state.Interruptable = false;
        MakeFightUrgent(fightGoal, asker);

        var frame = rig.Tick();

        // The request is dropped without disturbing the patrol, which is updated as in any other
        // frame.
        Assert.Contains("update Patrol", frame);
        Assert.DoesNotContain("deactivated Patrol", frame);
        Assert.Equal([patrol], rig.Brain.Plan!);
    }

    [Fact]
    public void The_replan_waits_for_more_than_the_minimum_interval_since_the_last_adoption()
    {
        var (rig, _, _, fightGoal, asker, _) = PatrolRig();
        MakeFightUrgent(fightGoal, asker);
        // Counts the frames in which the request was made but the patrol went on running.
        int frames = 0;
        while (!rig.Tick().Contains("deactivated Patrol")) frames++;

        // Planned on frame 1 (t = 1/60); replaced on the first frame more than 2.5 s later.
        Assert.True(rig.Clock.Time - 1f / 60f > rig.Props.minPlanInterval);
        // One frame earlier the interval had not yet been exceeded, so the change came on the
        // first possible frame. The 1e-4 allows for rounding from adding up many frame times.
        Assert.True(rig.Clock.Time - BrainRig.Frame - 1f / 60f <= rig.Props.minPlanInterval + 1e-4f);
        // Makes sure the loop really waited and did not end on one of its first frames.
        Assert.True(frames > 100);
    }

    [Fact]
    public void A_candidate_equal_to_the_running_plan_leaves_it_alone()
    {
        var (rig, patrol, _, _, asker, _) = PatrolRig();
        rig.Ticks(150);
        // Asks for a replan without changing any goal, so the planner arrives at the patrol again.
        asker.RequestReplan = true;

        var frame = rig.Tick();

        // No exit or new activation appears. Swapping in an equal plan would restart the running
        // action for nothing.
        Assert.Equal(["system asks", "update Patrol", "S update"], frame);
        Assert.True(patrol.IsActivated);
    }

    [Fact]
    public void A_replan_that_finds_nothing_drops_the_plan_and_plans_again_next_frame()
    {
        var (rig, _, _, _, asker, _) = PatrolRig();
        rig.Ticks(150);
        // With no applicable goal the search has no result, which is different from finding an
        // equal plan: the running one is dropped.
        foreach (var goal in rig.Goals) ((StubGoal)goal).Applicable = false;
        asker.RequestReplan = true;

        Assert.Contains("deactivated Patrol", rig.Tick());
        Assert.Null(rig.Brain.nextPlan);
        // With nothing parked, this frame searches afresh and again finds nothing, so plan and
        // goal both stay null.
        rig.Tick();
        Assert.Null(rig.Brain.Plan);
        Assert.Null(rig.Brain.currentGoal);
    }

    [Fact]
    public void With_planning_stopped_perception_and_states_run_but_no_action_ever_activates()
    {
        var rig = new BrainRig();
        rig.World.Add("done", false);
        rig.Actions.Add(new StubAction("A", rig.Journal, [("done", true)]));
        var goal = new StubGoal("G", rig.Journal, "done", 0.5f);
        rig.Goals.Add(goal);
        rig.Sensors.Add(new StubSensor("eye", rig.Journal) { updateInterval = 0f });
        rig.Systems.Add(new StubSystem("sys", rig.Journal) { updateInterval = 0f });
        rig.States.Add(new StubState("S", rig.Journal));
        // There is a reachable goal and an action for it, so only this switch keeps the brain from
        // planning.
        rig.Props.stopPlanning = true;
        rig.Build();

        // The states are updated although no action is running, so work that does not depend on a
        // plan goes on.
        for (int i = 0; i < 5; i++) Assert.Equal(["sense eye", "system sys", "S update"], rig.Tick());
        Assert.Null(rig.Brain.Plan);
        // Ranking goes on too, which keeps the goals' order current while planning is off.
        Assert.True(goal.PriorityCalculations > 0);
    }

    [Fact]
    public void Building_starts_sensors_systems_states_goals_and_actions_in_that_order_each_once()
    {
        var rig = new BrainRig();
        var sensor = new StubSensor("eye", rig.Journal);
        var system = new StubSystem("sys", rig.Journal);
        var action = new StubAction("A", rig.Journal, [("done", true)]);
        var goal = new StubGoal("G", rig.Journal, "done", 0.5f);
        // All the parts but the state are added twice, and the journal must still show one start
        // for each. Starting the same object twice would set it up again.
        rig.Sensors.AddRange([sensor, sensor]);
        rig.Systems.AddRange([system, system]);
        rig.States.Add(new StubState("S", rig.Journal));
        rig.Goals.AddRange([goal, goal]);
        rig.Actions.AddRange([action, action]);
        rig.Build();

        Assert.Equal(["validate eye", "start eye", "start sys", "start S", "start G", "start A"], rig.Journal);
        Assert.Single(rig.Brain.AllGoals);
        // Minus infinity stands for "not yet". Any interval measured from it is infinite, so a
        // cooldown cannot hold back the first use.
        Assert.Equal(float.NegativeInfinity, action.LastActivatedAt);
        Assert.Equal(float.NegativeInfinity, goal.lastUsedAt);
    }

    [Theory]
    [InlineData(0.3f, 0.3f)]
    [InlineData(5f, 1f)]
    [InlineData(-3f, 1f)] // below the range it still goes to the upper end, on purpose
    public void A_goal_priority_outside_its_range_is_reset_to_the_upper_end_before_its_start(float given, float atStart)
    {
        var rig = new BrainRig();
        var goal = new StubGoal("G", rig.Journal, "x", given, new Vec2(0f, 1f));
        rig.Goals.Add(goal);
        rig.Build();

        // Read from what the goal saw when it was started, which shows that the reset comes before
        // the start and not after it.
        Assert.Equal(atStart, goal.PriorityAtStart);
    }

    [Fact]
    public void Death_subscribers_from_before_the_brain_run_once_and_the_brain_handler_runs_too()
    {
        var rig = new BrainRig();
        int early = 0, late = 0;
        // Subscribed before Build, so the brain finds it there and takes it into its own handler.
        // The late one is added to the event after that.
        rig.OnAgentDead += () => early++;
        rig.Build();
        rig.OnAgentDead += () => late++;

        rig.OnAgentDead!.Invoke();
        // Raising the event reaches the early subscriber through the brain only. If it had also
        // stayed on the event, it would run twice.
        Assert.Equal(1, early);
        Assert.Equal(1, late);

        // The late subscriber sits on the event and not inside the brain's handler, so a direct
        // call passes it by.
        rig.Brain.OnDead(); // called directly, it runs the brain's part and the early subscribers
        Assert.Equal(2, early);
        Assert.Equal(1, late);
    }

    [Fact]
    public void A_dead_agent_releases_the_map_points_its_covers_hold()
    {
        var rig = new BrainRig().Build();
        var point = MapDataBuilder.BuildTree([new PointData(1, Vec3.Zero, null)]).GetComponent<MapData>()!.allPointDataMonos[0];
        // The same id, 42, is used for the holder here and for the cover record below, so the
        // record is what leads the brain to the occupied point.
        point.pointHolder.AddUserToPoint(42);
        rig.Memory.Add(new AIInfoCoverPosition(rig.Clock, 42, point.pointData, Vec3.Zero, 1f, Vec3.UnitX, 1f, false, false, 1f, false));

        // Without the release, a dead agent would keep the point occupied and others could not
        // take it.
        rig.OnAgentDead!.Invoke();

        Assert.False(point.pointHolder.IsOccupied);
    }

    [Fact]
    public void The_animation_passes_reach_every_state_in_order()
    {
        var rig = new BrainRig();
        rig.States.Add(new StubState("S1", rig.Journal));
        rig.States.Add(new StubState("S2", rig.Journal));
        rig.Build();
        // Removes the start lines that Build wrote, so only the two animation passes are compared.
        rig.Journal.Clear();

        rig.Brain.OnAnimatorIK(1);
        rig.Brain.OnAnimatorMove();

        Assert.Equal(["S1 ik 1", "S2 ik 1", "S1 move", "S2 move"], rig.Journal);
    }

    [Fact]
    public void Memory_is_updated_every_frame()
    {
        var rig = new BrainRig().Build();
        // With an interval of 0 the friend update is due on each memory update, so its count shows
        // how often the brain updated the memory.
        rig.Memory.memProps.updateListenedFriendsInterval = 0f;
        rig.Ticks(4);
        Assert.Equal(4, rig.Memory.FriendUpdates);
    }
}
