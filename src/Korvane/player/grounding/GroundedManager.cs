using Korvane.Platform.Animation;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>
/// Decides whether the character stands on ground: three short rays down from both feet and from just above the
/// bottom of the capsule.
/// </summary>
public sealed class GroundedManager
{
    /// <summary>Length of each ray.</summary>
    public const float k_RayLength = 1.0f;

    /// <summary>Height of the body ray's origin above the capsule's bottom.</summary>
    public const float k_RayError = 0.21f;

    private AnimGraph? graph;
    private SceneNode? node;
    private CapsuleCollider? capsule;
    private LayerMask layerMask;
    private bool firstCheckDone;
    private bool m_grounded;

    /// <summary>True until the first check has run, then the result of the last check.</summary>
    public bool IsGrounded => !firstCheckDone || m_grounded;

    /// <summary>Binds the manager to the character of <paramref name="animGraph"/>.</summary>
    public void Init(AnimGraph animGraph, LayerMask mask)
    {
        graph = animGraph;
        node = animGraph.Node;
        capsule = node.GetComponent<CapsuleCollider>();
        layerMask = mask;
    }

    /// <summary>Runs the check (the same as <see cref="CheckGroundedWithVelocity"/>).</summary>
    public void CheckGrounded() => CheckGroundedWithVelocity();

    /// <summary>Casts the three rays and stores the result.</summary>
    public void CheckGroundedWithVelocity()
    {
        if (graph == null || node?.Scene == null) return;
        var world = node.Scene.GetSystem<PhysicsWorld>();
        var down = new Vec3(0f, -1f, 0f);
        float bottom = capsule != null ? capsule.Center.Y - capsule.Height / 2f : 0f;
        var body = node.Position + Vec3.UnitY * (bottom + k_RayError);
        // All three are cast every time, whatever the first one found.
        bool left = Hits(world, graph.GetIKPosition(IKGoal.LeftFoot), down);
        bool right = Hits(world, graph.GetIKPosition(IKGoal.RightFoot), down);
        bool mid = Hits(world, body, down);
        m_grounded = left || right || mid || !firstCheckDone;
        firstCheckDone = true;
    }

    private bool Hits(PhysicsWorld world, Vec3 origin, Vec3 down) =>
        world.Raycast(origin, down, out _, k_RayLength, layerMask.Value, QueryTriggerInteraction.Ignore);
}
