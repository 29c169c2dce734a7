/*
 * Checks how an action's cost and a goal's priority are kept in bounds: assigning Cost raises zero
 * and negatives to 0.001 and turns NaN into 1, while a goal's OnStart pulls its priority into its
 * range.
 */
using Korvane.ScriptableTools.Goals;

namespace Korvane.Tests.AI;

public class AIBuildingBlockTests
{
    [Theory]
    [InlineData(2.5f, 2.5f)]
    [InlineData(0f, 0.001f)]
    [InlineData(-3f, 0.001f)]
    [InlineData(float.NaN, 1f)]
    public void Cost_setter_keeps_every_step_costing_something(float assigned, float stored)
    {
        var action = new DataAction("A") { Cost = assigned };
        Assert.Equal(stored, action.cost);
    }

    [Fact]
    public void Goal_prints_type_priority_and_range()
    {
        var goal = new PlainGoal { priority = 0.5f, priorityRange = new Vec2(0.25f, 2f) };
        Assert.Equal("PlainGoal | Priority = 0.50 | Range = 0.25-2.00", goal.ToString());
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    public void Goal_start_clamps_priority_into_its_range(float start, float clamped)
    {
        // No range is set here, so the bounds 0 and 1 are PlainGoal's defaults.
        var goal = new PlainGoal { priority = start };
        goal.OnStart(PlannerComparison.Brain);
        Assert.Equal(clamped, goal.priority);
    }

    private sealed class PlainGoal : AIGoal;
}
