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

    /// <summary>
    /// In the air, how close under a ray's origin the ground must be to land: the body's origin then sits 15 cm above
    /// contact. The full <see cref="k_RayLength"/> would land a jump while it is still rising.
    /// </summary>
    public const float k_LandingRayLength = 0.36f;

    private AnimGraph? graph;
    private SceneNode? node;
    private CapsuleCollider? capsule;
    private LayerMask layerMask;
    private bool firstCheckDone;
    private bool m_grounded;
    private bool airborne;
    private bool leftGround;

    /// <summary>True from a take-off or a fall until the next landing.</summary>
    public bool IsAirborne => airborne;

    /// <summary>
    /// A jump starts: until the character has left the ground and come back within <see cref="k_LandingRayLength"/>
    /// of it, the ground within the full ray length no longer counts.
    /// </summary>
    public void BeginJump()
    {
        airborne = true;
        leftGround = false;
    }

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
        // Without a humanoid skeleton the foot goals track nothing (they sit at the world's origin): use the body.
        bool feet = graph.IsHuman;
        float left = Hit(world, feet ? graph.GetIKPosition(IKGoal.LeftFoot) : body, down);
        float right = Hit(world, feet ? graph.GetIKPosition(IKGoal.RightFoot) : body, down);
        float mid = Hit(world, body, down);
        float nearest = MathF.Min(left, MathF.Min(right, mid));
        bool first = !firstCheckDone;
        firstCheckDone = true;
        if (first)
        {
            m_grounded = true;
            return;
        }

        if (airborne)
        {
            bool near = nearest <= k_LandingRayLength;
            if (!near) leftGround = true;
            m_grounded = near;
            if (near && leftGround) airborne = false;
            return;
        }

        m_grounded = nearest <= k_RayLength;
        // Walked off an edge: from here on, land only when the ground is close under him again.
        if (!m_grounded) airborne = leftGround = true;
    }

    // The distance to the ground under origin, or infinity without a hit.
    private float Hit(PhysicsWorld world, Vec3 origin, Vec3 down) =>
        world.Raycast(origin, down, out var hit, k_RayLength, layerMask.Value, QueryTriggerInteraction.Ignore)
            ? hit.Distance
            : float.PositiveInfinity;
}
