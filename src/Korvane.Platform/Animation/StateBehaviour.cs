namespace Korvane.Platform.Animation;

/// <summary>
/// Game logic attached to a state or a state machine of an <see cref="AnimGraphAsset"/>. Each graph instance creates
/// one object per attachment point; a behaviour on a machine is one object shared by every state inside it, nested
/// ones included. Override only the callbacks needed.
/// </summary>
/// <remarks>
/// <para>Per layer and frame every playing state gets exactly one of enter (its first frame), update (frames in
/// between) and exit (its last frame). During a transition A → B: enter(B) on the frame it starts, then update for
/// both A and B on every frame of the blend (a behaviour covering both gets both calls, A's first), then exit(A) on
/// the frame it ends (and update for B). An interrupted transition still delivers exit for the state it left.
/// Within a frame a layer delivers its exits first, then its updates, then its enters.</para>
/// <para>Sub-machine enter and exit go to behaviours attached to that machine, whenever the layer's playing states
/// come to lie inside it and when none does any more, whatever the way: transitions into inner states, into the
/// machine, from any state, through exits, interruptions and <see cref="AnimGraph.Play(string, int, float)"/>.</para>
/// <para>Transitions are evaluated at the start of the frame, before these callbacks, so a parameter written here is
/// seen by the next frame's evaluation (and by this frame's blend trees). Root motion comes from the base layer: while
/// a state of the base layer plays whose behaviours override <see cref="OnStateMove"/>, the built-in root motion is not
/// applied; such a behaviour calls <see cref="AnimGraph.ApplyBuiltinRootMotion"/> to have it after all.</para>
/// </remarks>
public abstract class StateBehaviour
{
    /// <summary>The graph that created this behaviour (set before any callback).</summary>
    public AnimGraph Graph { get; internal set; } = null!;

    /// <summary>The first frame the state plays.</summary>
    public virtual void OnStateEnter(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>Each frame the state plays after its first and before its last.</summary>
    public virtual void OnStateUpdate(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>The last frame the state plays (a transition away from it ended, or it was cut off).</summary>
    public virtual void OnStateExit(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>
    /// Root motion time, each frame the state plays, before the node's move listeners; overriding it on a base-layer
    /// state switches off the built-in root motion while that state plays.
    /// </summary>
    public virtual void OnStateMove(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>The IK pass of the state's layer (only on layers with the IK pass on).</summary>
    public virtual void OnStateIK(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>The layer's playing states came to lie inside the machine this behaviour is attached to.</summary>
    public virtual void OnStateMachineEnter(AnimGraph graph, int stateMachinePathHash, int layerIndex)
    {
    }

    /// <summary>No playing state of the layer lies inside the machine this behaviour is attached to any more.</summary>
    public virtual void OnStateMachineExit(AnimGraph graph, int stateMachinePathHash, int layerIndex)
    {
    }
}
