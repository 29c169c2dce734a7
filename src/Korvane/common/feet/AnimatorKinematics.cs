using Korvane.Platform.Animation;

namespace Korvane.Common;

/// <summary>
/// Tracks how a character's body and feet move from frame to frame, and from the feet's speeds decides when each foot
/// comes to rest on the ground.
/// </summary>
public sealed class AnimatorKinematics
{
    private readonly AnimGraph graph;

    /// <summary>The body's centre.</summary>
    public Kinematics body;

    /// <summary>The left foot's IK goal.</summary>
    public Kinematics leftFoot;

    /// <summary>The right foot's IK goal.</summary>
    public Kinematics rightFoot;

    /// <summary>A smoothed body, for rigs that want to damp the hips (limits (0.5, 0.5, 0.5) m/s and (5, 5, 5) m/s²).</summary>
    public Kinematics smoothedBody;

    /// <summary>The left foot's plant state.</summary>
    public FootStabilizer leftStabilizer;

    /// <summary>The right foot's plant state.</summary>
    public FootStabilizer rightStabilizer;

    /// <summary>Tracks the character of <paramref name="animGraph"/>.</summary>
    public AnimatorKinematics(AnimGraph animGraph)
    {
        graph = animGraph;
        body.Init();
        leftFoot.Init();
        rightFoot.Init();
        smoothedBody.Init();
        smoothedBody.m_MaxVelocity = new Vec3(0.5f, 0.5f, 0.5f);
        smoothedBody.m_MaxAcceleration = new Vec3(5f, 5f, 5f);
        leftStabilizer.Init();
        rightStabilizer.Init();
    }

    /// <summary>Samples the body and both feet, then updates each foot's plant state.</summary>
    public void Update(float deltaTime)
    {
        var leftPosition = graph.GetIKPosition(IKGoal.LeftFoot);
        var rightPosition = graph.GetIKPosition(IKGoal.RightFoot);
        body.Update(graph.BodyPosition, deltaTime);
        leftFoot.Update(leftPosition, deltaTime);
        rightFoot.Update(rightPosition, deltaTime);

        float left = leftFoot.m_Velocity.Length();
        float right = rightFoot.m_Velocity.Length();
        float scale = MathF.Max(left + right, graph.HumanScale);
        leftStabilizer.Update(Weight(left, scale), deltaTime, leftPosition, graph.GetIKRotation(IKGoal.LeftFoot));
        rightStabilizer.Update(Weight(right, scale), deltaTime, rightPosition, graph.GetIKRotation(IKGoal.RightFoot));
    }

    /// <summary>How still a foot moving at <paramref name="speed"/> is against <paramref name="scale"/>: 1 at rest, 0 when it carries the motion.</summary>
    public static float Weight(float speed, float scale) => scale > 0f ? Math.Clamp(1.3f - speed / scale, 0f, 1f) : 1f;
}
