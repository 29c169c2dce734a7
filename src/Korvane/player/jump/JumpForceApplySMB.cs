using Korvane.Platform.Animation;
using Korvane.Platform.Physics;

namespace Korvane.Player;

/// <summary>
/// Attached to a take-off state: pushes the character up with the hub's standing or running jump impulse once, as
/// the state is entered, as it is left, or a set time after it was entered.
/// </summary>
public sealed class JumpForceApplySMB : CustomSMB
{
    /// <summary>When the impulse is applied.</summary>
    public WhenToApplyJumpForce whenToApplyForce = WhenToApplyJumpForce.TimeAfterEnter;

    /// <summary>Which impulse is applied.</summary>
    public WhichForceToApply whichForceToApply = WhichForceToApply.IdleJumping;

    /// <summary>Seconds after entering before the impulse, in <see cref="WhenToApplyJumpForce.TimeAfterEnter"/> mode.</summary>
    public float timeAfterEnterToApplyForce = 0.2f;

    private float tempTime;
    private RigidBody? rigidBody;

    /// <summary>How many impulses this behaviour has applied (for tests and the debug panel).</summary>
    public int AppliedCount { get; private set; }

    /// <inheritdoc />
    public override void OnEnabled(AnimGraph graph)
    {
        rigidBody = graph.Node.GetComponent<RigidBody>();
        if (rigidBody == null) DisablePlayer("Needed reference not found: RigidBody for " + ToString());
    }

    /// <inheritdoc />
    public override void OnStateEnter(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        if (whenToApplyForce == WhenToApplyJumpForce.OnStateEnter) Apply();
        tempTime = timeAfterEnterToApplyForce;
    }

    /// <inheritdoc />
    public override void OnStateUpdate(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        if (whenToApplyForce != WhenToApplyJumpForce.TimeAfterEnter) return;
        if (tempTime < 0f)
        {
            Apply();
            // Once per visit: the countdown cannot run out again before the state is entered anew.
            tempTime = float.MaxValue;
        }

        tempTime -= Dt(graph);
    }

    /// <inheritdoc />
    public override void OnStateExit(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        if (whenToApplyForce == WhenToApplyJumpForce.OnStateExit) Apply();
    }

    private void Apply()
    {
        if (rigidBody == null || player == null) return;
        var props = player.jumpProps;
        float force = whichForceToApply == WhichForceToApply.RunJumping ? props.runJumpUpForce : props.idleJumpUpForce;
        rigidBody.AddForce(new Vec3(0f, force, 0f), ForceMode.Impulse);
        AppliedCount++;
    }

    private static float Dt(AnimGraph graph) => graph.Node.Scene?.Runtime.Clock.DeltaTime ?? 0f;
}
