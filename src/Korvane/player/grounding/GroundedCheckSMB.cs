using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;

namespace Korvane.Player;

/// <summary>Writes the graph's "Grounded" bool from the grounding check, which it runs during the IK pass.</summary>
public sealed class GroundedCheckSMB : CustomSMB
{
    /// <summary>The graph bool it writes.</summary>
    public const string GroundedParam = PlayerAnimParams.Grounded;

    private static readonly int GroundedHash = AnimGraph.StringToHash(GroundedParam);

    /// <summary>The ground layers (copied from the hub when enabled).</summary>
    public LayerMask groundLayer;

    /// <summary>The check itself.</summary>
    public GroundedManager Manager { get; } = new();

    /// <summary>
    /// While true, "Grounded" is not written (a jump has just started). Setting it tells the check that a jump is
    /// taking off, so that it lands him only once he is back on the ground.
    /// </summary>
    public bool PauseSet
    {
        get => pauseSet;
        set
        {
            if (value && !pauseSet) Manager.BeginJump();
            pauseSet = value;
        }
    }

    private bool pauseSet;

    /// <inheritdoc />
    public override void OnEnabled(AnimGraph graph)
    {
        if (player != null) groundLayer = player.groundLayer;
        Manager.Init(graph, groundLayer);
    }

    /// <inheritdoc />
    public override void OnStateEnter(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex) => Write(graph);

    /// <inheritdoc />
    public override void OnStateUpdate(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex) => Write(graph);

    /// <inheritdoc />
    public override void OnStateIK(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex) =>
        Manager.CheckGroundedWithVelocity();

    private void Write(AnimGraph graph)
    {
        if (PauseSet || !graph.HasParameter(GroundedHash)) return;
        graph.SetBool(GroundedHash, Manager.IsGrounded);
    }
}
