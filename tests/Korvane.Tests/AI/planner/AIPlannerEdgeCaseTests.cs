/*
 * Runs each named case through ReferencePlanner and AIPlanner and holds both to the same expected
 * text. A case is a builder that fills a PlannerScenario with world values, goals and actions. It
 * is built afresh for each planner, because planning writes to the goals and to the cost hook
 * record. The theory receives only the case name and looks up the builder and the expected text in
 * the table.
 */
using Korvane.AILogic;
using Korvane.ScriptableTools.Goals;
using static Korvane.Tests.AI.PlannerComparison;

namespace Korvane.Tests.AI;

/// <summary>The planner's edge cases as one table; each case must come out the same from the literal search.</summary>
public class AIPlannerEdgeCaseTests
{
    private const float Now = 7f;

    private static readonly Dictionary<string, (Action<PlannerScenario> Build, string Expected)> Cases = new()
    {
        ["satisfied goal is skipped even when most urgent"] = (s =>
        {
            s.Has("a", true).Has("b", false);
            // The lower number is tried first, so G0 comes before G1. Its wish already holds in
            // the world, so it needs no plan and G1 gets one.
            s.Goal("G0", 0f).Wants("a", true);
            s.Goal("G1", 1f).Wants("b", true);
            s.Action("B").Effect("b", true);
        }, "plan=B | goal=G1 | G0- G1+@7 | cost hooks=B"),

        ["equal total cost: actions first in cost order win over a later cheaper-listed plan"] = (s =>
        {
            s.Has("g", false).Has("m", false);
            s.Goal("G", 0f).Wants("g", true);
            // C costs 2, the same as A and B at 1 each. The search starts with the cheapest
            // action, so A,B is found first, and an equal total does not replace it. The hooks
            // still run in list order, C first.
            s.Action("C", 2f).Effect("g", true);
            s.Action("A").Effect("m", true);
            s.Action("B").Pre("m", true).Effect("g", true);
        }, "plan=A,B | goal=G | G+@7 | cost hooks=C,A,B"),

        ["equal costs: list order wins"] = (s =>
        {
            s.Has("g", false);
            s.Goal("G", 0f).Wants("g", true);
            s.Action("Listed first").Effect("g", true);
            s.Action("Listed second").Effect("g", true);
        }, "plan=Listed first | goal=G | G+@7 | cost hooks=Listed first,Listed second"),

        ["zero costs: the first plan found stands against an equal single action"] = (s =>
        {
            s.Has("g", false).Has("m", false);
            s.Goal("G", 0f).Wants("g", true);
            // With all costs at zero the sort leaves list order, so Z,W is found before V. V also
            // totals 0, which is not lower, so the longer plan stays.
            s.Action("Z", 0f).Effect("m", true);
            s.Action("W", 0f).Pre("m", true).Effect("g", true);
            s.Action("V", 0f).Effect("g", true);
        }, "plan=Z,W | goal=G | G+@7 | cost hooks=Z,W,V"),

        ["goal without a plan keeps its flag and planning goes on"] = (s =>
        {
            s.Has("x", false).Has("y", false);
            // No action sets x, so G0 fails. It keeps its plus but gets no time stamp, and the
            // planner moves on to G1.
            s.Goal("G0", 0f).Wants("x", true);
            s.Goal("G1", 1f).Wants("y", true);
            s.Action("Y").Effect("y", true);
        }, "plan=Y | goal=G1 | G0+ G1+@7 | cost hooks=Y"),

        ["failing sensor preconditions or a refusing hook keep an action out, cost hook not called"] = (s =>
        {
            s.Has("g", false).Has("eyes", false);
            s.Goal("G", 0f).Wants("g", true);
            s.Action("Blind", 0.1f).Sensor("eyes", true).Effect("g", true);
            // Blind and Refused would each win at 0.1 if they were let in, so the choice of Costly
            // at 5 shows that both were kept out.
            s.Action("Refused", 0.1f).Effect("g", true).CanAdd = false;
            s.Action("Costly", 5f).Effect("g", true);
        }, "plan=Costly | goal=G | G+@7 | cost hooks=Costly"),

        ["direct action when no sequence is cheaper"] = (s =>
        {
            s.Has("g", false).Has("m", false);
            s.Goal("G", 0f).Wants("g", true);
            s.Action("A").Effect("m", true);
            s.Action("B").Pre("m", true).Effect("g", true);
            // 1.5 is less than the 2 of A,B, so the single action replaces the sequence although
            // that is found first.
            s.Action("Direct", 1.5f).Effect("g", true);
        }, "plan=Direct | goal=G | G+@7 | cost hooks=A,B,Direct"),

        ["cheaper sequence beats the direct action"] = (s =>
        {
            s.Has("g", false).Has("m", false);
            s.Goal("G", 0f).Wants("g", true);
            s.Action("A").Effect("m", true);
            s.Action("B").Pre("m", true).Effect("g", true);
            // 3 is more than the 2 of A,B, so here the sequence stays.
            s.Action("Direct", 3f).Effect("g", true);
        }, "plan=A,B | goal=G | G+@7 | cost hooks=A,B,Direct"),

        ["cost hook rewrites the cost before sorting"] = (s =>
        {
            s.Has("g", false);
            s.Goal("G", 0f).Wants("g", true);
            s.Action("Cheap").Effect("g", true);
            // The hook lowers the cost from 5 to 0.5, below the 1 of Cheap. Planning with the
            // listed cost would choose Cheap.
            s.Action("Rewritten", 5f).Effect("g", true).HookCost = 0.5f;
        }, "plan=Rewritten | goal=G | G+@7 | cost hooks=Cheap,Rewritten"),

        ["no goal yields a plan: none, and the active goal becomes none"] = (s =>
        {
            s.Has("x", false);
            // The call starts with an active goal, so the goal=none in the result proves that the
            // planner clears it and does not just leave it untouched.
            s.StartGoal = s.Goal("G0", 0f).Wants("x", true);
        }, "plan=none | goal=none | G0+ | cost hooks="),

        ["goals after the planned one keep their flags"] = (s =>
        {
            s.Has("y", false).Has("done", true);
            s.Goal("G0", 0f).Wants("y", true);
            // G1 and G2 start with opposite flags, so a raise or a clear would show. G2 wants the
            // unmet y and would gain its flag if the planner went on past G0.
            s.Goal("G1", 1f).Wants("done", true).Applicapable = true;
            s.Goal("G2", 2f).Wants("y", true).Applicapable = false;
            s.Action("Y").Effect("y", true);
        }, "plan=Y | goal=G0 | G0+@7 G1+ G2- | cost hooks=Y"),

        ["equal priorities keep list order"] = (s =>
        {
            s.Has("x", false).Has("y", false);
            s.Goal("Gx", 1f).Wants("x", true);
            s.Goal("Gy", 1f).Wants("y", true);
            // Y is listed before X at the same cost, yet X is planned: the order of the goals
            // decides, and Gy is not reached.
            s.Action("Y").Effect("y", true);
            s.Action("X").Effect("x", true);
        }, "plan=X | goal=Gx | Gx+@7 Gy- | cost hooks=Y,X"),

        ["goal with failing sensor preconditions or not applicable is passed over"] = (s =>
        {
            s.Has("x", false).Has("eyes", false);
            s.Goal("Blind", 0f).Sensor("eyes", true).Wants("x", true);
            // Applicable is the goal's own answer, set by the case; Applicapable is the flag the
            // planner writes. Blind and Unwanted want the same x as G and are more urgent, so
            // either would be chosen if let through.
            s.Goal("Unwanted", 0.5f).Wants("x", true).Applicable = false;
            s.Goal("G", 1f).Wants("x", true);
            s.Action("X").Effect("x", true);
        }, "plan=X | goal=G | Blind- Unwanted- G+@7 | cost hooks=X"),

        ["an action is used at most once on a path"] = (s =>
        {
            s.Has("p", false).Has("z", false);
            s.Goal("G", 0f).Wants("z", true).Wants("p", true);
            s.Action("Raise").Pre("p", false).Effect("p", true);
            // After Raise and Spend, z is true but p is false again. Only a second Raise could
            // meet the goal, and that is not allowed, so there is no plan.
            s.Action("Spend").Pre("p", true).Effect("p", false).Effect("z", true);
        }, "plan=none | goal=none | G+ | cost hooks=Raise,Spend"),

        ["values match by printed form: a text True meets a boolean true"] = (s =>
        {
            s.Has("g", "False").Has("m", "True");
            s.Goal("G", 0f).Wants("g", true);
            // Text and boolean meet in both directions: the world's text m satisfies a boolean
            // precondition, and the text effect satisfies the goal's boolean wish.
            s.Action("A").Pre("m", true).Effect("g", "True");
        }, "plan=A | goal=G | G+@7 | cost hooks=A"),

        ["a key absent from the world matches no condition until an effect adds it"] = (s =>
        {
            s.Has("g", false);
            s.Goal("G", 0f).Wants("g", true);
            // The world has no m at all, so NeedsM cannot start. AddsM then NeedsM costs 1.5,
            // which beats Direct at 2.
            s.Action("NeedsM", 0.5f).Pre("m", true).Effect("g", true);
            s.Action("AddsM").Effect("m", true);
            s.Action("Direct", 2f).Effect("g", true);
        }, "plan=AddsM,NeedsM | goal=G | G+@7 | cost hooks=NeedsM,AddsM,Direct"),

        ["own applicability test sees the simulated state"] = (s =>
        {
            s.Has("g", false).Has("door", "Shut").Has("alarm", "Silent");
            s.Goal("G", 0f).Wants("g", true);
            s.Add(new QuietGateAction("Gate", 0.5f)).Pre("door", "Open").Effect("g", true);
            // Open then Gate would cost 1.5 against 2.5 for QuietOpen then Gate, but it sets the
            // alarm ringing. Only a planner that asks Gate about the simulated state, alarm
            // included, turns the cheaper pair down.
            s.Action("Open").Effect("door", "Open").Effect("alarm", "Ringing");
            s.Action("QuietOpen", 2f).Effect("door", "Open");
        }, "plan=QuietOpen,Gate | goal=G | G+@7 | cost hooks=Gate,Open,QuietOpen"),

        ["a plan found only after a long fruitless search is still found"] = (s =>
        {
            LongFruitlessSearch(s, flags: true);
            // Each step leaves p or q true, so Shortcut can apply only as the very first action.
            // At 100 it sorts last and is tried after the search through the steps has failed.
            s.Action("Shortcut", 100f).Pre("p", false).Pre("q", false).Effect("g", true);
        }, "plan=Shortcut | goal=G | G+@7 | cost hooks=Finish,Step0,Step1,Step2,Step3,Step4,Step5,Step6,Step7,Step8,Shortcut"),

        ["an own test that overrides unmeetable preconditions can end a long search with a plan"] = (s =>
        {
            LongFruitlessSearch(s, flags: false);
            // Nothing in the world or in an effect sets never, so by its conditions alone Shortcut
            // looks unusable. Its own test ignores them and accepts the start state, so a planner
            // that rules actions out by conditions only would miss this plan.
            s.Add(new UntouchedAction("Shortcut", 100f)).Pre("never", true).Effect("g", true);
        }, "plan=Shortcut | goal=G | G+@7 | cost hooks=Finish,Step0,Step1,Step2,Step3,Step4,Step5,Step6,Step7,Step8,Shortcut"),

        ["rounding: an order whose sum rounds lower replaces the first plan"] = (s =>
        {
            s.Has("g", false).Has("x", false).Has("y", false).Has("z", false);
            s.Goal("G", 0f).Wants("g", true);
            // From 16777216 (2 to the 24th) floats are 2 apart. The first plan, B,C,A,D, sums 1+1
            // before A and ends at 16777220. In B,A,C,D each lone 1 is rounded away, the sum stays
            // 16777216, and this lower total replaces the first plan.
            s.Action("A", 16777216f).Effect("x", true);
            s.Action("B").Effect("y", true);
            s.Action("C").Effect("z", true);
            s.Action("D").Pre("x", true).Pre("y", true).Pre("z", true).Effect("g", true);
        }, "plan=B,A,C,D | goal=G | G+@7 | cost hooks=A,B,C,D"),

        ["overflow: a state whose first visit overflowed is searched again from a cheaper order"] = (s =>
        {
            s.Has("g", false).Has("x", false).Has("y", false).Has("z", false);
            s.Goal("G", 0f).Wants("g", true);
            // B,C,A is tried first and reaches 2^127 + 2^104, so adding D gives 2^128, which
            // overflows. In B,A,C the two small costs are rounded away, and D brings the total to
            // exactly float.MaxValue. The state with x, y and z set must therefore not be written
            // off after its first, failed visit.
            s.Action("A", MathF.ScaleB(1f, 127)).Effect("x", true);
            s.Action("B", MathF.ScaleB(1f, 103)).Effect("y", true);
            s.Action("C", MathF.ScaleB(1f, 103)).Effect("z", true);
            s.Action("D", MathF.ScaleB(1f, 127) - MathF.ScaleB(1f, 104)).Pre("x", true).Pre("y", true).Pre("z", true).Effect("g", true);
        }, "plan=B,A,C,D | goal=G | G+@7 | cost hooks=A,B,C,D"),
    };

    /// <summary>
    /// A plain string lets xUnit list and run each case under its own name, which a builder
    /// delegate would not.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    // Nine cheap actions each set p or q and clear the other (and raise a flag of their own, if asked); finishing
    // needs both, so every ordering of them fails (hundreds of search states) before anything costlier is tried.
    private static void LongFruitlessSearch(PlannerScenario s, bool flags)
    {
        s.Has("g", false).Has("p", false).Has("q", false);
        s.Goal("G", 0f).Wants("g", true);
        s.Action("Finish").Pre("p", true).Pre("q", true).Effect("g", true);
        for (int i = 0; i < 9; i++)
        {
            // Even steps set p and clear q, odd steps do the reverse. Costs run from 1.0 to 1.8,
            // far below the 100 of the callers' Shortcut, so the steps are searched first.
            var step = s.Action("Step" + i, 1f + 0.1f * i).Effect(i % 2 == 0 ? "p" : "q", true).Effect(i % 2 == 0 ? "q" : "p", false);
            // With its own key raised by each step, different sets of used steps also give
            // different world states, so fewer of them can be treated as already seen.
            if (flags) step.Effect("f" + i, true);
        }
    }

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Planner_edge_case(string name)
    {
        var (build, expected) = Cases[name];

        var literal = new PlannerScenario();
        build(literal);
        var reference = new ReferencePlanner(literal.Actions, literal.Goals);
        AIGoal? literalGoal = literal.StartGoal;
        var literalPlan = reference.CalculatePlan(Brain, literal.World, ref literalGoal, Now);
        // Each planner is checked against the written text and not against the other, so a mistake
        // shared by both still fails.
        Assert.Equal(expected, literal.Outcome(literalPlan, literalGoal));

        var fast = new PlannerScenario();
        build(fast);
        var planner = new AIPlanner(fast.Actions, fast.Goals);
        AIGoal? fastGoal = fast.StartGoal;
        var fastPlan = planner.CalculatePlan(Brain, fast.World, ref fastGoal, Now);
        Assert.Equal(expected, fast.Outcome(fastPlan, fastGoal));
    }

    /// <summary>Ignores its preconditions: applies while neither p nor q has been set.</summary>
    private sealed class UntouchedAction(string name, float cost) : DataAction(name, cost)
    {
        /// <summary>
        /// GetValue gives the printed form of a value, so the test compares with text.
        /// </summary>
        public override bool CanApplyToWorld(AIWorldState worldState) =>
            worldState.GetValue("p") == "False" && worldState.GetValue("q") == "False";
    }

    /// <summary>Applies like its preconditions say, and only while the alarm is not ringing, a key they do not name.</summary>
    private sealed class QuietGateAction(string name, float cost) : DataAction(name, cost)
    {
        /// <summary>
        /// Since no condition names alarm, the planner can learn of this rule only by calling the
        /// method on the state it is simulating.
        /// </summary>
        public override bool CanApplyToWorld(AIWorldState worldState) =>
            base.CanApplyToWorld(worldState) && worldState.GetValue("alarm") != "Ringing";
    }
}
