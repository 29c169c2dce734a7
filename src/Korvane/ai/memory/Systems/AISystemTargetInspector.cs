using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.Platform.Animation;

namespace Korvane.ScriptableTools.AISystems;

/// <summary>
/// Looks at the selected target's animation graph to tell whether it crouches, which lowers the test shots of the
/// finders and the aim.
/// </summary>
public class AISystemTargetInspector : AISystem
{
    /// <summary>The boolean graph parameter that tells a crouching character.</summary>
    public const string CrouchParameter = "Crouch";

    /// <summary>The float graph parameter (0 standing, 1 crouching) that tells a crouching character above one half.</summary>
    public const string CrouchStandParameter = "CrouchStand";

    /// <summary>Sets isTargetCrouching from the target's graph; without a target or a graph nothing changes.</summary>
    public override void OnUpdate(ref bool needToReplan, ref bool needToReevaluateGoals, AIBrain ai)
    {
        ArgumentNullException.ThrowIfNull(ai);
        if (!ai.WorldState.CompareKey(AIWorldKeys.WSSensor.haveTarget, AIWorldValue.True)) return;
        var target = ai.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>()?.InfoAliveMem?.transform;
        if (target is null || !target.IsAlive) return;
        var graph = target.GetComponent<AnimGraph>();
        if (graph is null) return;

        var parameters = graph.Parameters;
        for (int i = 0; i < parameters.Count; i++)
        {
            var parameter = parameters[i];
            if (parameter.Type == AnimParameterType.Bool && parameter.Name == CrouchParameter)
                Write(ai, graph.GetBool(parameter.Hash));
            else if (parameter.Type == AnimParameterType.Float && parameter.Name == CrouchStandParameter)
                Write(ai, graph.GetFloat(parameter.Hash) > 0.5f);
        }
    }

    private static void Write(AIBrain ai, bool crouching) =>
        ai.WorldState.SetKey(AIWorldKeys.WSSensor.isTargetCrouching, crouching ? AIWorldValue.True : AIWorldValue.False);
}
