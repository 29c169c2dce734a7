using Korvane.Platform.Animation;

namespace Korvane.Player;

/// <summary>
/// Attached to animation states whose clips travel (landings, the roll): moves the character's rigid body with the
/// animation's root motion along the ground under him, and turns him with the root rotation.
/// </summary>
public sealed class RootMotionSMB : CustomSMB
{
    /// <summary>When the state's root motion is applied.</summary>
    public MotionApplication motionApplication = MotionApplication.ThisStateAndTransitionToIt;

    /// <summary>The mover (created with the behaviour).</summary>
    public RootMotionManager motionManager { get; } = new();

    /// <inheritdoc />
    public override void OnEnabled(AnimGraph graph) => motionManager.Init(graph, player?.groundLayer);

    /// <inheritdoc />
    public override void OnStateMove(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        if (!ShouldApply(graph, stateInfo, layerIndex)) return;
        motionManager.ApplyMotion(graph.Node.Scene?.Runtime.Clock.DeltaTime ?? 0f);
    }

    /// <summary>Whether the state of <paramref name="stateInfo"/> applies its root motion this frame.</summary>
    public bool ShouldApply(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        if (motionApplication == MotionApplication.None) return false;
        if (!graph.IsInTransition(layerIndex)) return true;
        bool destination = graph.GetCurrentStateInfo(layerIndex).FullPathHash != stateInfo.FullPathHash;
        bool source = graph.GetNextStateInfo(layerIndex).FullPathHash != stateInfo.FullPathHash;
        return motionApplication switch
        {
            MotionApplication.ThisStateAndTransitionToIt => destination,
            MotionApplication.ThisStateAndTransitionFromIt => source,
            MotionApplication.ThisStateAndAllTransitions => true,
            _ => false,
        };
    }
}
