using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Content.AI;

/// <summary>
/// A goal made of its conditions and a fixed rank, standing in for the soldier's own goal classes until they are
/// built; its rank is whatever the designer (or a test) sets.
/// </summary>
public sealed class ShooterGoalStandIn : AIGoal
{
    /// <summary>A goal called <paramref name="name"/> at rank <paramref name="priority"/>.</summary>
    public ShooterGoalStandIn(string name, float priority)
    {
        Name = name;
        this.priority = priority;
    }

    /// <summary>The name of the goal it stands in for.</summary>
    public string Name { get; }

    /// <summary>When set, the goal applies only while memory holds a lost-enemy prediction with a point not yet looked at.</summary>
    public bool needsUnseenPrediction;

    /// <summary>Adds a wanted value.</summary>
    public ShooterGoalStandIn Wants(string key, AIWorldValue value)
    {
        goalStates.SetOrAddKey(key, value);
        return this;
    }

    /// <summary>Adds a sensor precondition.</summary>
    public ShooterGoalStandIn Sensor(string key, AIWorldValue value)
    {
        sensorPreCons.SetOrAddKey(key, value);
        return this;
    }

    /// <inheritdoc />
    public override void OnStart(AIBrain ai)
    {
    }

    /// <inheritdoc />
    public override bool IsApplicapable(AIBrain ai)
    {
        if (!needsUnseenPrediction) return true;
        var items = ai.Memory.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is AIInfoLostEnemyPredictPoint { AllPointsChecked: false }) return true;
        return false;
    }

    /// <inheritdoc />
    public override string ToString() => Name;
}
