using Korvane.AIBlackboardData;
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIGeneralLogic;
using Korvane.AILogic;
using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Scenes;

namespace Korvane.Shooter.Specific;

/// <summary>
/// Turns the soldier's head and upper body toward a look-at point by look-at IK: the look angles, measured from a
/// reference direction, follow the target's with smoothing and stay within the tuned limits, and the weight fades in
/// and out.
/// </summary>
public class AIShooterStateSystemHumanLookIK : AIState
{
    /// <summary>
    /// The vertical look angle never reaches a right angle: the look point is lowered by the tangent of that angle,
    /// which has no value at 90°.
    /// </summary>
    public const float MaxUsableVerticalAngle = 89f;

    /// <summary>The point to look at.</summary>
    public Vec3 lookAtPosition;

    /// <summary>A node to look at as it moves; none to look at <see cref="lookAtPosition"/>.</summary>
    public SceneNode? lookAtTransform;

    /// <summary>The look weight's goal, 0 or 1.</summary>
    public float headIKTarget;

    /// <summary>The current look weight, 0 to 1.</summary>
    public float headAim;

    /// <summary>Degrees of yaw relative to the soldier's forward from which look angles are measured.</summary>
    public float currentReferenceAngle;

    /// <summary>The current horizontal and vertical look angles, degrees.</summary>
    public Vec2 tAngles;

    /// <summary>The point handed to the look-at IK.</summary>
    public Vec3 realLookPos;

    /// <summary>The head bone's position this frame.</summary>
    public Vec3 headPos;

    /// <summary>The soldier's graph.</summary>
    public AnimGraph animator;

    /// <summary>The look tuning.</summary>
    public HumanLookIKProps cLookProps;

    /// <summary>A look request is being carried out.</summary>
    public bool lookEnabled;

    /// <summary>Degrees added to the measured horizontal angle (the gun's body fix and recoil).</summary>
    public float horizontalLookAnglePlus;

    /// <summary>Degrees added to the measured vertical angle.</summary>
    public float verticalLookAnglePlus;

    /// <summary>Looks with <paramref name="animator"/>, tuned by <paramref name="lookIKProps"/>.</summary>
    public AIShooterStateSystemHumanLookIK(HumanLookIKProps lookIKProps, AnimGraph animator)
    {
        ArgumentNullException.ThrowIfNull(lookIKProps);
        ArgumentNullException.ThrowIfNull(animator);
        cLookProps = lookIKProps;
        this.animator = animator;
    }

    /// <summary>Turn only the head; the body does not twist.</summary>
    public bool headOnlyLook { get; set; }

    /// <summary>True when <paramref name="t"/> is below 0.02.</summary>
    public static bool AtMinEpsilon(float t) => t < 0.02f;

    /// <summary>Snaps a weight within 0.01 of its target (0 or 1) onto it.</summary>
    public static float CheckEpsilon(float x, float target)
    {
        if (target > 0.5f) return target - x < 0.01f ? 1f : x;
        return x < 0.01f ? 0f : x;
    }

    /// <inheritdoc />
    public override void OnActionActivate(AIBrain ai) => SetLookAtToStartLook(ai.Blackboard.GetBBData<AIBBDLookAt>(), ai.Blackboard);

    /// <summary>Takes over a look request (nothing for none) and removes it from the blackboard.</summary>
    public void SetLookAtToStartLook(AIBBDLookAt? lookAtBBD, AIBlackboard blackboard)
    {
        ArgumentNullException.ThrowIfNull(blackboard);
        if (lookAtBBD == null) return;
        headIKTarget = 1f;
        lookEnabled = true;
        headOnlyLook = lookAtBBD.HeadOnlyLook;
        if (lookAtBBD.GetType() == typeof(AIBBDLookAtPosition)) lookAtPosition = ((AIBBDLookAtPosition)lookAtBBD).Position;
        else if (lookAtBBD.GetType() == typeof(AIBBDLookAtTransform)) lookAtTransform = ((AIBBDLookAtTransform)lookAtBBD).Transform;
        blackboard.RemoveBBData(lookAtBBD);
    }

    /// <summary>Sets the yaw, relative to the soldier's forward, from which look angles are measured.</summary>
    public void SetReferenceAngle(float angle) => currentReferenceAngle = angle;

    /// <summary>Sets the added angles: <paramref name="v"/>.x vertical, <paramref name="v"/>.y horizontal.</summary>
    public void SetAdditionalAngles(Vec2 v)
    {
        verticalLookAnglePlus = v.X;
        horizontalLookAnglePlus = v.Y;
    }

    /// <inheritdoc />
    public override void OnActionExit(AIBrain ai)
    {
        ai.Blackboard.RemoveFirstBBData<AIBBDLookAt>();
        lookAtTransform = null;
        headIKTarget = 0f;
        horizontalLookAnglePlus = 0f;
        verticalLookAnglePlus = 0f;
        lookEnabled = false;
    }

    /// <inheritdoc />
    public override void OnUpdate(AIBrain ai)
    {
        if (!lookEnabled && AtMinEpsilon(headAim))
        {
            headAim = 0f;
            return;
        }

        if (lookAtTransform is { IsAlive: true } follow) lookAtPosition = follow.Position;
        float dt = animator.Clock.DeltaTime;
        var p = cLookProps;
        headAim = KMath.Lerp(CheckEpsilon(headAim, headIKTarget), headIKTarget,
            dt * (headIKTarget >= 1f ? p.headIKSmooth : p.headIKBackSmooth));

        var node = ai.Transform;
        var head = animator.GetBoneTransform(HumanBone.Head);
        headPos = head?.Position ?? node.Position + Vec3.UnitY * 1.6f;

        var reference = node.TransformDirection(Vec3.Transform(Vec3.UnitZ, KMath.AngleAxis(currentReferenceAngle, Vec3.UnitY)));
        var levelTarget = new Vec3(lookAtPosition.X, headPos.Y, lookAtPosition.Z);
        // Straight above or below the head there is no horizontal direction: measure from the reference instead.
        var flat = KMath.Normalize(levelTarget - headPos);
        if (flat == Vec3.Zero) flat = reference;

        var turned = Vec3.Transform(reference, KMath.AngleAxis(tAngles.X, Vec3.UnitY));
        float hAngle = KMath.Angle(flat, reference);
        float hSign = KMath.Sign(Vec3.Dot(Vec3.Transform(reference, KMath.AngleAxis(90f, Vec3.UnitY)), flat));
        float dist = Vec3.Distance(headPos, levelTarget);
        var side = headPos + KMath.Normalize(turned) * dist;

        var full = KMath.Normalize(lookAtPosition - headPos);
        float vAngle = full == Vec3.Zero ? 0f : KMath.Angle(full, flat);
        float vSign = KMath.Sign(Vec3.Dot(full, -Vec3.UnitY));

        float r = MathF.Sin(tAngles.Y * (MathF.PI / 180f));
        float t = MathF.Sin((90f - tAngles.Y) * (MathF.PI / 180f));

        Vec2 goal;
        float rate;
        if (headIKTarget != 0f)
        {
            goal = new Vec2(hAngle * hSign + horizontalLookAnglePlus, vAngle * vSign + verticalLookAnglePlus);
            rate = p.angleLerpSpeed;
        }
        else
        {
            goal = Vec2.Zero;
            rate = p.angleLerpBackSpeed;
        }

        tAngles = Vec2.Lerp(tAngles, goal, KMath.Clamp01(dt * rate));
        float maxV = MathF.Min(MathF.Abs(p.maxLookTAngleVertical), MaxUsableVerticalAngle);
        float maxH = MathF.Abs(p.maxLookTAngleHorizontal);
        tAngles = new Vec2(Math.Clamp(tAngles.X, -maxH, maxH), Math.Clamp(tAngles.Y, -maxV, maxV));

        // t is the cosine of the last frame's vertical angle, which the clamp keeps away from zero.
        realLookPos = side + Vec3.UnitY * (-(dist * r) / t);
    }

    /// <inheritdoc />
    public override void OnAnimatorIK(AIBrain ai, int layerNo)
    {
        if (headAim <= 0f) return;
        animator.SetLookAtPosition(realLookPos);
        if (headOnlyLook) animator.SetLookAtWeight(headAim);
        else animator.SetLookAtWeight(headAim, cLookProps.slawBodyWeight, cLookProps.slawHeadWeight, 0f, cLookProps.slawClamp);
    }
}
