using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Animation;

public sealed partial class AnimGraph
{
    private const int GoalCount = 4;

    // How far the spine, chest and upper chest together turn towards a look target at full body weight, and how
    // much of what is left the neck takes before the head finishes the turn.
    private const float LookBodyShare = 0.5f;
    private const float LookNeckShare = 0.4f;

    private static readonly HumanBone[] LimbBones =
    {
        HumanBone.LeftUpperLeg, HumanBone.LeftLowerLeg, HumanBone.LeftFoot,
        HumanBone.RightUpperLeg, HumanBone.RightLowerLeg, HumanBone.RightFoot,
        HumanBone.LeftUpperArm, HumanBone.LeftLowerArm, HumanBone.LeftHand,
        HumanBone.RightUpperArm, HumanBone.RightLowerArm, HumanBone.RightHand,
    };

    private static readonly HumanBone[] LookBodyBones = { HumanBone.Spine, HumanBone.Chest, HumanBone.UpperChest };

    [NoClone] private readonly Vec3[] _goalPosition = new Vec3[GoalCount];
    [NoClone] private readonly Quat[] _goalRotation = { Quat.Identity, Quat.Identity, Quat.Identity, Quat.Identity };
    [NoClone] private readonly float[] _goalPositionWeight = new float[GoalCount];
    [NoClone] private readonly float[] _goalRotationWeight = new float[GoalCount];
    [NoClone] private readonly Vec3[] _hintPosition = new Vec3[GoalCount];
    [NoClone] private readonly float[] _hintWeight = new float[GoalCount];
    [NoClone] private Vec3 _lookPosition;
    [NoClone] private float _lookWeight, _lookBodyWeight, _lookHeadWeight = 1f, _lookEyesWeight, _lookClampWeight = 0.5f;
    [NoClone] private Vec3 _bodyPosition;
    [NoClone] private int _bodyPositionFrame = -1;
    [NoClone] private bool _reportedIKInput;
    [NoClone] private bool _lookSolved;

    // ---- the skeleton ----------------------------------------------------------------------------------

    /// <summary>True when the graph animates a humanoid skeleton.</summary>
    public bool IsHuman => _skeleton != null;

    /// <summary>The node of a humanoid bone, or null when the rig lacks it.</summary>
    public SceneNode? GetBoneTransform(HumanBone bone)
    {
        EnsureBuilt();
        return (uint)bone < HumanBones.Count ? _bones[(int)bone] : null;
    }

    /// <summary>The skeleton's size relative to the reference human (1 without a skeleton).</summary>
    public float HumanScale => _skeleton?.HumanScale ?? 1f;

    /// <summary>Height of the left foot bone above the sole.</summary>
    public float LeftFootBottomHeight => _skeleton?.LeftFootBottomHeight ?? 0f;

    /// <summary>Height of the right foot bone above the sole.</summary>
    public float RightFootBottomHeight => _skeleton?.RightFootBottomHeight ?? 0f;

    /// <summary>
    /// The body's centre of mass in world space, from this frame's pose after root motion and before IK (the node's
    /// position without a skeleton).
    /// </summary>
    public Vec3 BodyPosition
    {
        get
        {
            if (_skeleton == null) return IsAttached ? Node.Position : Vec3.Zero;
            if (_bodyPositionFrame != _frame)
            {
                _bodyPositionFrame = _frame;
                _bodyPosition = ComputeBodyPosition();
            }

            return _bodyPosition;
        }
    }

    // ---- IK goals --------------------------------------------------------------------------------------

    /// <summary>
    /// The goal position of a limb end. At the start of each frame's IK pass every goal is reset to where the animated
    /// pose put that hand or foot, with weights 0 (and goals still at weight 0 follow the body when the look-at turns
    /// it, see <see cref="SetLookAtWeight"/>); set goals and weights in the IK pass, every frame they should hold.
    /// </summary>
    public Vec3 GetIKPosition(IKGoal goal) => _goalPosition[GoalIndex(goal)];

    /// <summary>Sets the goal position of a limb end (see <see cref="GetIKPosition"/>).</summary>
    public void SetIKPosition(IKGoal goal, Vec3 position)
    {
        if (CheckIK(AnimMath.IsFinite(position))) _goalPosition[GoalIndex(goal)] = position;
    }

    /// <summary>The goal rotation (world) of a limb end.</summary>
    public Quat GetIKRotation(IKGoal goal) => _goalRotation[GoalIndex(goal)];

    /// <summary>Sets the goal rotation (world) of a limb end.</summary>
    public void SetIKRotation(IKGoal goal, Quat rotation)
    {
        if (CheckIK(AnimMath.IsFinite(rotation))) _goalRotation[GoalIndex(goal)] = AnimMath.NormalizeSafe(rotation);
    }

    /// <summary>How far the limb end moves from its animated position to the goal position, 0 to 1.</summary>
    public float GetIKPositionWeight(IKGoal goal) => _goalPositionWeight[GoalIndex(goal)];

    /// <summary>Sets the position weight of a goal (clamped to [0, 1]).</summary>
    public void SetIKPositionWeight(IKGoal goal, float weight)
    {
        if (CheckIK(float.IsFinite(weight))) _goalPositionWeight[GoalIndex(goal)] = AnimMath.Clamp01(weight);
    }

    /// <summary>How far the limb end turns from its animated rotation to the goal rotation, 0 to 1.</summary>
    public float GetIKRotationWeight(IKGoal goal) => _goalRotationWeight[GoalIndex(goal)];

    /// <summary>Sets the rotation weight of a goal (clamped to [0, 1]).</summary>
    public void SetIKRotationWeight(IKGoal goal, float weight)
    {
        if (CheckIK(float.IsFinite(weight))) _goalRotationWeight[GoalIndex(goal)] = AnimMath.Clamp01(weight);
    }

    /// <summary>The hint position of a knee or elbow (reset to the animated joint each frame).</summary>
    public Vec3 GetIKHintPosition(IKHint hint) => _hintPosition[HintIndex(hint)];

    /// <summary>Sets the point the knee or elbow should bend towards.</summary>
    public void SetIKHintPosition(IKHint hint, Vec3 position)
    {
        if (CheckIK(AnimMath.IsFinite(position))) _hintPosition[HintIndex(hint)] = position;
    }

    /// <summary>How much the hint decides the bending, 0 to 1.</summary>
    public float GetIKHintPositionWeight(IKHint hint) => _hintWeight[HintIndex(hint)];

    /// <summary>Sets the hint weight (clamped to [0, 1]).</summary>
    public void SetIKHintPositionWeight(IKHint hint, float weight)
    {
        if (CheckIK(float.IsFinite(weight))) _hintWeight[HintIndex(hint)] = AnimMath.Clamp01(weight);
    }

    // ---- look-at ---------------------------------------------------------------------------------------

    /// <summary>The point the head looks at (reset each frame, like the IK goals).</summary>
    public Vec3 LookAtPosition => _lookPosition;

    /// <summary>The overall look-at weight set this frame.</summary>
    public float LookAtWeight => _lookWeight;

    /// <summary>The body (spine and chest) look-at weight set this frame.</summary>
    public float LookAtBodyWeight => _lookBodyWeight;

    /// <summary>The neck and head look-at weight set this frame.</summary>
    public float LookAtHeadWeight => _lookHeadWeight;

    /// <summary>The eyes look-at weight set this frame (kept for callers; the rig has no eye bones).</summary>
    public float LookAtEyesWeight => _lookEyesWeight;

    /// <summary>The look-at clamp weight set this frame.</summary>
    public float LookAtClampWeight => _lookClampWeight;

    /// <summary>
    /// Sets the point the head turns towards. Like the weights, it only counts until the look-at is solved: see
    /// <see cref="SetLookAtWeight"/>.
    /// </summary>
    public void SetLookAtPosition(Vec3 position)
    {
        if (CheckIK(AnimMath.IsFinite(position))) _lookPosition = position;
    }

    /// <summary>
    /// Sets the look-at weights, each 0 to 1: overall, how much the spine and chest turn, how much neck and head turn,
    /// the eyes (the rig has no eye bones, so it has no effect), and the clamp (0 turns freely, 0.5 at most 90°, 1 not
    /// at all, measured from the animated head direction).
    /// </summary>
    /// <remarks>
    /// The look-at is solved at most once a frame, as soon as the IK callbacks of the IK-pass layer that set it
    /// (its behaviours, then the node's <see cref="IAnimatorIKListener"/> components) have all run with an overall
    /// weight above 0. The callbacks of later IK-pass layers therefore see the spine, chest, neck and head already
    /// turned, so a limb goal read from a node under the chest lands where the chest really is; the hand and foot
    /// goals are solved after every layer has run. Look-at settings made once it is solved change nothing that
    /// frame (they are reset with the goals on the next), and the goals and hints still at weight 0 when it is solved
    /// move with the turned body, so they keep reading the current pose.
    /// </remarks>
    public void SetLookAtWeight(float weight, float bodyWeight = 0f, float headWeight = 1f, float eyesWeight = 0f,
        float clampWeight = 0.5f)
    {
        if (!CheckIK(float.IsFinite(weight) && float.IsFinite(bodyWeight) && float.IsFinite(headWeight) &&
                     float.IsFinite(eyesWeight) && float.IsFinite(clampWeight))) return;
        _lookWeight = AnimMath.Clamp01(weight);
        _lookBodyWeight = AnimMath.Clamp01(bodyWeight);
        _lookHeadWeight = AnimMath.Clamp01(headWeight);
        _lookEyesWeight = AnimMath.Clamp01(eyesWeight);
        _lookClampWeight = AnimMath.Clamp01(clampWeight);
    }

    private static int GoalIndex(IKGoal goal) => (uint)goal < GoalCount ? (int)goal : 0;

    private static int HintIndex(IKHint hint) => (uint)hint < GoalCount ? (int)hint : 0;

    private bool CheckIK(bool valid)
    {
        if (valid) return true;
        if (!_reportedIKInput)
        {
            _reportedIKInput = true;
            Log.Error($"{this}: an IK or look-at value that is not a finite number was refused.");
        }

        return false;
    }

    // ---- the IK pass -----------------------------------------------------------------------------------

    private void InitIKGoals()
    {
        Array.Clear(_goalPositionWeight);
        Array.Clear(_goalRotationWeight);
        Array.Clear(_hintWeight);
        _lookWeight = 0f;
        _lookSolved = false;
        if (_skeleton != null) ResetIKGoals();
    }

    /// <summary>Goals start each frame at the animated pose: what the game reads before it sets anything.</summary>
    private void ResetIKGoals()
    {
        for (int g = 0; g < GoalCount; g++)
        {
            _goalPositionWeight[g] = 0f;
            _goalRotationWeight[g] = 0f;
            _hintWeight[g] = 0f;
        }

        SeatUnweightedGoals();
        _lookSolved = false;

        var head = _bones[(int)HumanBone.Head];
        if (head != null) _lookPosition = head.Position + Vec3.Transform(_skeleton!.HeadForwardLocal, head.Rotation);
        _lookWeight = 0f;
        _lookBodyWeight = 0f;
        _lookHeadWeight = 1f;
        _lookEyesWeight = 0f;
        _lookClampWeight = 0.5f;
        _bodyPosition = ComputeBodyPosition();
        _bodyPositionFrame = _frame;
    }

    /// <summary>Puts every goal and hint that has no weight yet where the pose now holds its hand, foot or joint.</summary>
    private void SeatUnweightedGoals()
    {
        for (int g = 0; g < GoalCount; g++)
        {
            var end = _bones[(int)LimbBones[g * 3 + 2]];
            var mid = _bones[(int)LimbBones[g * 3 + 1]];
            if (end != null)
            {
                if (_goalPositionWeight[g] <= 0f) _goalPosition[g] = end.Position;
                if (_goalRotationWeight[g] <= 0f) _goalRotation[g] = end.Rotation;
            }

            if (mid != null && _hintWeight[g] <= 0f) _hintPosition[g] = mid.Position;
        }
    }

    private Vec3 ComputeBodyPosition()
    {
        Vec3 sum = Vec3.Zero;
        float total = 0f;
        for (int i = 0; i < HumanBones.Count; i++)
        {
            var bone = _bones[i];
            if (bone == null) continue;
            float share = HumanBones.MassShare(i);
            sum += bone.Position * share;
            total += share;
        }

        return total > 0f ? sum / total : IsAttached ? Node.Position : Vec3.Zero;
    }

    /// <summary>
    /// The IK pass: per layer with the IK pass on, behaviours then listeners, and the look-at solved after the first
    /// layer that gives it a weight; then the limb goals are solved.
    /// </summary>
    private void RunIK()
    {
        bool any = false;
        var components = Node.Components;
        foreach (var layer in _layers)
        {
            if (!layer.Definition.IKPass) continue;
            if (!any && _skeleton != null) ResetIKGoals();
            any = true;
            if (layer.SyncSource == null)
            {
                if (layer.Current.State != null) DeliverIK(layer, layer.Current);
                if (layer.Next != null) DeliverIK(layer, layer.Next);
            }

            for (int i = 0; i < components.Count && IsRunning; i++)
            {
                if (components[i] is not IAnimatorIKListener listener || !components[i].IsActiveAndEnabled) continue;
                try
                {
                    listener.OnAnimatorIK(layer.Index);
                }
                catch (Exception e)
                {
                    Report(e, nameof(IAnimatorIKListener.OnAnimatorIK), components[i]);
                }
            }

            if (!IsRunning) return;
            if (_skeleton != null) SolveLookAtOnce();
        }

        if (any && _skeleton != null) SolveLimbs();
    }

    // Later layers' callbacks read the turned body, so the look-at cannot wait for the limbs.
    private void SolveLookAtOnce()
    {
        if (_lookSolved || !(_lookWeight > 0f)) return;
        _lookSolved = true;
        SolveLookAt();
        SeatUnweightedGoals();
    }

    private void SolveLimbs()
    {
        for (int g = 0; g < GoalCount; g++)
            if (_goalPositionWeight[g] > 0f || _goalRotationWeight[g] > 0f) SolveLimb(g);
    }

    private void SolveLookAt()
    {
        var head = _bones[(int)HumanBone.Head];
        if (head == null) return;
        var forwardLocal = _skeleton!.HeadForwardLocal;
        float maxAngle = 180f * (1f - _lookClampWeight);
        var startLook = Vec3.Transform(forwardLocal, head.Rotation);

        // Each bone turns part of the way from where the head now looks to the (clamped) target direction; the
        // target direction is taken again after each bone because turning the spine moves the head.
        Quat RemainingTurn()
        {
            var look = Vec3.Transform(forwardLocal, head.Rotation);
            var toTarget = _lookPosition - head.Position;
            if (toTarget.LengthSquared() < 1e-8f) return Quat.Identity;
            var desired = AnimMath.RotateTowards(startLook, Vec3.Normalize(toTarget), maxAngle);
            return AnimMath.FromTo(look, desired);
        }

        int bodyBones = 0;
        foreach (var b in LookBodyBones)
            if (_bones[(int)b] != null) bodyBones++;
        if (bodyBones > 0 && _lookBodyWeight > 0f)
        {
            var part = Quat.Slerp(Quat.Identity, RemainingTurn(), _lookWeight * _lookBodyWeight * LookBodyShare / bodyBones);
            foreach (var b in LookBodyBones)
            {
                var bone = _bones[(int)b];
                if (bone != null) bone.Rotation = part * bone.Rotation;
            }
        }

        if (_lookHeadWeight <= 0f) return;
        var neck = _bones[(int)HumanBone.Neck];
        if (neck != null) neck.Rotation = Quat.Slerp(Quat.Identity, RemainingTurn(), _lookWeight * _lookHeadWeight * LookNeckShare) * neck.Rotation;
        head.Rotation = Quat.Slerp(Quat.Identity, RemainingTurn(), _lookWeight * _lookHeadWeight) * head.Rotation;
    }

    private void SolveLimb(int goal)
    {
        var upper = _bones[(int)LimbBones[goal * 3]];
        var lower = _bones[(int)LimbBones[goal * 3 + 1]];
        var end = _bones[(int)LimbBones[goal * 3 + 2]];
        if (upper == null || lower == null || end == null) return;

        float positionWeight = _goalPositionWeight[goal];
        if (positionWeight > 0f)
        {
            var a = upper.Position;
            var b = lower.Position;
            var c = end.Position;
            var target = Vec3.Lerp(c, _goalPosition[goal], positionWeight);
            var pole = _hintWeight[goal] > 0f ? Vec3.Lerp(b, _hintPosition[goal], _hintWeight[goal]) : b;
            if (TwoBoneIK.Solve(a, b, c, target, pole, out var newMid, out var newEnd))
            {
                upper.Rotation = AnimMath.FromTo(b - a, newMid - a) * upper.Rotation;
                var mid = lower.Position;
                lower.Rotation = AnimMath.FromTo(end.Position - mid, newEnd - mid) * lower.Rotation;
            }
        }

        float rotationWeight = _goalRotationWeight[goal];
        if (rotationWeight > 0f) end.Rotation = Quat.Slerp(end.Rotation, _goalRotation[goal], rotationWeight);
    }
}
