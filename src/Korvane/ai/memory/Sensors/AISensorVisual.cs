using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.ScriptableTools.AISensors;

/// <summary>
/// The agent's eyes. Every update it looks for enemy soldiers within <see cref="farViewDistance"/>, casts a line of
/// sight to each of their tested bones, and rates each visible bone by where it lies in the view: a wide cone whose
/// sensitivity falls off with angle and distance, and a close high-sensitivity zone around the head that also sees a
/// little behind it. Each enemy in range gets a memory record, seen or not.
/// </summary>
/// <remarks>
/// The eye is the node named <see cref="headFixerTransformName"/> under the agent: it looks along its local up axis,
/// its left is its negative local right axis, and its local forward axis is the axis the high-sensitivity zone tilts
/// about towards a target above or below. So the content turns the eye node by <see cref="EyeLocalRotation"/> within
/// the head: up to the face's front, forward to the head's right, right to the head's top. Body parts are found with
/// triggers included, since a living soldier's parts may be trigger colliders.
/// </remarks>
public class AISensorVisual : AISensorPolling
{
    /// <summary>When false, an enemy whose bones are all hidden keeps its old refresh time.</summary>
    public bool neverLoseAfterSeen;

    /// <summary>Scene tags of the enemies.</summary>
    public List<string> fightableTags = new();

    /// <summary>Layers of the candidate search.</summary>
    public LayerMask detectableColliderLayers = LayerMask.Everything;

    /// <summary>Layers the lines of sight to the bones test (the body parts and whatever may hide them).</summary>
    public LayerMask humanoidBodyPartsLayers = LayerMask.Everything;

    /// <summary>Full opening angle of the high-sensitivity zone, in degrees (below 90).</summary>
    public float highSenseEllipseW = 54f;

    /// <summary>Length of the high-sensitivity zone, in metres.</summary>
    public float highSenseEllipseH = 15f;

    /// <summary>Farthest distance seen, in metres.</summary>
    public float farViewDistance = 50f;

    /// <summary>Below this distance a target is close, in metres.</summary>
    public float nearViewDistance = 19f;

    /// <summary>How far behind the head the high-sensitivity zone starts, in metres.</summary>
    public float fBehindDistance = 2f;

    /// <summary>Full horizontal angle of the view, in degrees.</summary>
    public float outerViewAngle = 160f;

    /// <summary>Full horizontal angle of the sharp inner view, in degrees.</summary>
    public float innerViewAngle = 100f;

    /// <summary>Full vertical angle of the view, in degrees.</summary>
    public float VerticalViewAngle = 145f;

    /// <summary>Name of the eye node under the agent.</summary>
    public string headFixerTransformName = "SensorRotFixer";

    /// <summary>Visibility in the high-sensitivity zone in front of the head, in percent.</summary>
    public float iLevel_a = 100f;

    /// <summary>Visibility in the high-sensitivity zone behind the head, in percent.</summary>
    public float iLevel_b = 90f;

    /// <summary>Visibility close and straight ahead, in percent.</summary>
    public float iLevel_cd = 90f;

    /// <summary>Visibility close at the edge of the inner view, in percent.</summary>
    public float iLevel_ef = 35f;

    /// <summary>Visibility at the near distance at the edge of the inner view, in percent.</summary>
    public float iLevel_gh = 5f;

    /// <summary>Visibility at the near distance straight ahead, in percent.</summary>
    public float iLevel_i = 35f;

    /// <summary>Whether visibility falls off with angle and distance (else it steps between the levels).</summary>
    public bool useFalloff = true;

    /// <summary>Whether arms, legs and spine are tested at the middle of the limb rather than at its joint.</summary>
    public bool useMidAlignedRayForArmsLegs = true;

    /// <summary>The bones looked for on an enemy soldier.</summary>
    public List<HumanoidRayChecks> humanoidRayChecks = new();

    private const int MaxOwnBodyHits = 4;
    private const float OwnBodyStep = 0.01f;

    private readonly List<Collider> _candidates = new();
    private readonly List<SceneNode> _seenThisUpdate = new();
    private readonly List<Attribute<SceneNode>> _bones = new();
    private SceneNode? _self;
    private bool _ellipseOff;
    private bool _saidNoPhysics;

    /// <summary>A visual sensor with the default view.</summary>
    public AISensorVisual()
    {
        updateInterval = 0.1f;
    }

    /// <summary>
    /// The eye node's rotation relative to a head (or body) facing +Z with +Y up: its up axis along +Z (where the head
    /// looks), its forward axis along +X (the head's right, the axis the close zone tilts about), its right along +Y.
    /// </summary>
    public static Quat EyeLocalRotation => KMath.LookRotation(Vec3.UnitX, Vec3.UnitZ);

    /// <summary>The eye node, found at start; none when the agent has no node of that name (the sensor then sees nothing).</summary>
    public SceneNode? Head { get; private set; }

    /// <inheritdoc />
    public override void ValidateTuning()
    {
        const string owner = nameof(AISensorVisual);
        AITuning.IncreasingPair(ref nearViewDistance, ref farViewDistance, 19f, 50f, owner, nameof(nearViewDistance),
            nameof(farViewDistance));
        if (nearViewDistance < 0f)
        {
            Log.Error($"{owner}: {nameof(nearViewDistance)} ({nearViewDistance}) is below 0; using 0.");
            nearViewDistance = 0f;
        }

        innerViewAngle = AITuning.PositiveDivisor(innerViewAngle, 100f, owner, nameof(innerViewAngle));
        AITuning.IncreasingPair(ref innerViewAngle, ref outerViewAngle, 100f, 160f, owner, nameof(innerViewAngle),
            nameof(outerViewAngle));
        VerticalViewAngle = AITuning.PositiveDivisor(VerticalViewAngle, 145f, owner, nameof(VerticalViewAngle));
        highSenseEllipseH = AITuning.PositiveDivisor(highSenseEllipseH, 15f, owner, nameof(highSenseEllipseH));
        highSenseEllipseW = AITuning.PositiveDivisor(highSenseEllipseW, 54f, owner, nameof(highSenseEllipseW));
        _ellipseOff = highSenseEllipseW >= 90f;
        if (_ellipseOff)
            Log.Error($"{owner}: {nameof(highSenseEllipseW)} ({highSenseEllipseW}) must be below 90 degrees; " +
                      "the high-sensitivity zone is off.");
        if (!float.IsFinite(fBehindDistance))
        {
            Log.Error($"{owner}: {nameof(fBehindDistance)} is not a number; using 2.");
            fBehindDistance = 2f;
        }
    }

    /// <inheritdoc />
    public override void OnStart(AIBrain aIBrain)
    {
        _self = aIBrain.Transform;
        Head = Checkers.FindInChilds(aIBrain.Transform, headFixerTransformName);
        if (Head is null)
            Log.Error($"{nameof(AISensorVisual)} of '{aIBrain.Transform.Name}': no node named \"{headFixerTransformName}\"; " +
                      "the agent sees nothing.");
    }

    /// <inheritdoc />
    public override bool OnUpdate(AIBrain ai)
    {
        var memory = ai.Memory;
        var items = memory.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is AIInfoAlive alive) alive.UpdateOverallConfidence();

        var head = Head;
        if (head is null || head.Scene is not { } scene) return false;
        if (!scene.TryGetSystem<PhysicsWorld>(out var physics))
        {
            if (!_saidNoPhysics)
                Log.Error($"{nameof(AISensorVisual)} of '{ai.Transform.Name}': the scene has no physics; the agent sees nothing.");
            _saidNoPhysics = true;
            return false;
        }

        _candidates.Clear();
        _seenThisUpdate.Clear();
        physics.OverlapSphere(head.Position, farViewDistance, _candidates, detectableColliderLayers, QueryTriggerInteraction.Collide);
        for (int i = 0; i < _candidates.Count; i++) Look(ai, _candidates[i]);
        bool found = _candidates.Count > 0;
        _candidates.Clear();
        _seenThisUpdate.Clear();
        return found;
    }

    /// <summary>
    /// How much of the soldier <paramref name="target"/> is seen, 0 to 1 (1 when every tested bone is visible at
    /// 100 %); each visible bone is appended to <paramref name="visibleBonePositions"/> with its hit easiness. A bone
    /// is visible when the line of sight to it reaches the soldier first and it lies somewhere in the view.
    /// </summary>
    public float GetHumanoidVisibilityPercentage(SceneNode target, List<Attribute<SceneNode>> visibleBonePositions)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(visibleBonePositions);
        var head = Head;
        var health = target.GetComponent<Health>();
        if (head is null || health is null || head.Scene is not { } scene || !scene.TryGetSystem<PhysicsWorld>(out var physics))
            return 0f;

        float sum = 0f;
        for (int i = 0; i < humanoidRayChecks.Count; i++)
            if (humanoidRayChecks[i] is { check: true } entry && float.IsFinite(entry.visionMultiplier)) sum += entry.visionMultiplier;
        float weight = 1f / (sum == 0f ? 0.001f : sum);

        var table = health.BodySensorRayParts;
        var eye = head.Position;
        float result = 0f;
        for (int i = 0; i < humanoidRayChecks.Count; i++)
        {
            var entry = humanoidRayChecks[i];
            if (entry is not { check: true } || !float.IsFinite(entry.visionMultiplier)) continue;
            if (!table.TryGetValue(entry.bone, out var boneNode) || !boneNode.IsAlive) continue;
            var p = boneNode.Position;
            if (useMidAlignedRayForArmsLegs) p = ModForMiddleOfBodyPart(entry.bone, p, table);
            // A clear line to a bone outside every part of the view is not a bone seen: it must not count as a
            // sighting (which refreshes the record and ends a search) while it adds nothing to the rating. So the
            // view is asked first, and a bone outside it costs no line cast.
            float percent = GetVisibilityPercentage(p);
            if (!(percent > 0f)) continue;
            if (!LineOfSight(physics, eye, p, out var hit) || !IsPartOf(hit.Collider.Node, target)) continue;
            visibleBonePositions.Add(new Attribute<SceneNode>(boneNode, entry.hitEasiness));
            result += weight * entry.visionMultiplier * percent / 100f;
        }

        return result;
    }

    /// <summary>
    /// The middle of the limb that starts at <paramref name="bone"/> (at <paramref name="pos"/>) when the limb's other
    /// end is in <paramref name="dict"/>; <paramref name="pos"/> for every other bone.
    /// </summary>
    public Vec3 ModForMiddleOfBodyPart(HumanBone boneEnum, Vec3 pos, IReadOnlyDictionary<HumanBone, SceneNode> dict)
    {
        ArgumentNullException.ThrowIfNull(dict);
        HumanBone? partner = boneEnum switch
        {
            HumanBone.LeftLowerLeg => HumanBone.LeftFoot,
            HumanBone.RightLowerLeg => HumanBone.RightFoot,
            HumanBone.Spine => HumanBone.Head,
            HumanBone.LeftUpperArm => HumanBone.LeftLowerArm,
            HumanBone.RightUpperArm => HumanBone.RightLowerArm,
            HumanBone.LeftLowerArm => HumanBone.LeftHand,
            HumanBone.RightLowerArm => HumanBone.RightHand,
            _ => null,
        };
        if (partner is not { } other || !dict.TryGetValue(other, out var node) || node is null) return pos;
        return (pos + node.Position) * 0.5f;
    }

    /// <summary>How well a point is seen from the eye, in percent (0 to 100).</summary>
    public float GetVisibilityPercentage(Vec3 position)
    {
        var head = Head;
        if (head is null) return 0f;
        var eye = head.Position;
        var view = head.Up;
        var toTarget = position - eye;
        float dot = Vec3.Dot(view, KMath.Normalize(toTarget));
        float dist = toTarget.Length();
        var flat = new Vec3(position.X, eye.Y, position.Z) - eye;
        float h = KMath.Angle(view, KMath.Normalize(flat));
        float v = KMath.Angle(toTarget, flat);
        float halfVertical = VerticalViewAngle * 0.5f;

        if (IsTargetInsideEllipse(position) && v <= halfVertical) return dot >= 0f ? iLevel_a : iLevel_b;
        if (dot < 0f || v > halfVertical || h > outerViewAngle * 0.5f || dist > farViewDistance) return 0f;

        float f = innerViewAngle * 0.5f, d = outerViewAngle * 0.5f;
        float near = nearViewDistance, far = farViewDistance;
        bool close = dist < near;
        bool inner = h <= f;
        if (!useFalloff) return inner ? (close ? iLevel_cd : iLevel_i) : (close ? iLevel_ef : iLevel_gh);

        if (inner && close) return iLevel_cd - h * (iLevel_cd - iLevel_ef) / f;
        if (inner)
        {
            float g = iLevel_i - (dist - near) * iLevel_i / (far - near);
            return g - h * (g - iLevel_gh) / f;
        }

        if (close) return iLevel_ef - (h - f) * iLevel_ef / (d - f);
        float edge = iLevel_gh - (dist - near) * iLevel_gh / (far - near);
        return edge - (h - f) * edge / (d - f);
    }

    /// <summary>
    /// True when <paramref name="position"/> lies in the high-sensitivity zone: a long ellipsoid along the view, tilted
    /// up or down to the target's elevation, reaching a little behind the head.
    /// </summary>
    public bool IsTargetInsideEllipse(Vec3 position)
    {
        var head = Head;
        if (head is null || _ellipseOff || !(highSenseEllipseW < 90f)) return false;
        float a = highSenseEllipseH * 0.5f;
        float t = MathF.Tan(highSenseEllipseW * 0.5f * KMath.Deg2Rad);
        float c = MathF.Sqrt(MathF.Max(0f, a * a - a * t * (a * t)));

        var eye = head.Position;
        var toTarget = position - eye;
        var flat = new Vec3(position.X, eye.Y, position.Z) - eye;
        float e = KMath.Angle(flat, toTarget);
        float s = Vec3.Dot(KMath.Normalize(toTarget), -head.Right) >= 0f ? 1f : -1f;
        var axis = KMath.Normalize(head.Forward);
        var view = axis == Vec3.Zero ? head.Up : Vec3.Transform(head.Up, Quat.CreateFromAxisAngle(axis, e * s * KMath.Deg2Rad));

        var f1 = eye + view * (a - fBehindDistance - c);
        var f2 = eye + view * (c + a - fBehindDistance);
        return Vec3.Distance(position, f1) + Vec3.Distance(position, f2) < 2f * a;
    }

    // One collider of the candidate search: rates the soldier it belongs to, once per update.
    private void Look(AIBrain ai, Collider collider)
    {
        if (collider is null || !collider.IsAlive) return;
        var health = collider.Node.GetComponentInParent<Health>();
        if (health is null || !health.isHuman) return;
        var target = health.Node;
        if (ReferenceEquals(target, ai.Transform) || !Checkers.IsOneOfTags(target, fightableTags)) return;
        if (_seenThisUpdate.Contains(target)) return;
        _seenThisUpdate.Add(target);

        _bones.Clear();
        float c = GetHumanoidVisibilityPercentage(target, _bones);
        float healthConfidence = health.maxHealth > 0f ? health.health / health.maxHealth : 0f;
        var memory = ai.Memory;
        var record = memory.GetAliveWithTransform<AIInfoAliveHuman>(target);
        if (record is null)
        {
            memory.Add(new AIInfoAliveHuman(ai.Clock, target.Name, target, target.Position, c, health, healthConfidence,
                new List<Attribute<SceneNode>>(_bones)));
            return;
        }

        float refreshedAt = record.UpdateTime;
        var position = c > 0f ? target.Position : record.lastKnownPosition.Value;

        // The record keeps its own bone list, refilled in place, so a steady look allocates nothing.
        var bones = record.visibleBoneTransforms ?? new List<Attribute<SceneNode>>(_bones.Count);
        bones.Clear();
        for (int i = 0; i < _bones.Count; i++) bones.Add(_bones[i]);
        record.Update(position, c, healthConfidence, bones);
        if (!neverLoseAfterSeen && !record.HaveVisibleBone) record.UpdateTime = refreshedAt;
    }

    // The first thing on the line from the eye to p, looking past the agent's own body: the eye sits inside the head,
    // and a line to a close enemy's legs can leave through the agent's own chest, which hides nothing from him.
    private bool LineOfSight(PhysicsWorld physics, Vec3 eye, Vec3 p, out RaycastHit hit)
    {
        var from = eye;
        for (int attempt = 0; attempt < MaxOwnBodyHits; attempt++)
        {
            if (!physics.Linecast(from, p, out hit, humanoidBodyPartsLayers, QueryTriggerInteraction.Collide)) return false;
            if (_self is null || !IsPartOf(hit.Collider.Node, _self)) return true;
            from = hit.Point + KMath.Normalize(p - eye) * OwnBodyStep; // inside the own part, which a cast then skips
        }

        hit = default;
        return false;
    }

    private static bool IsPartOf(SceneNode hit, SceneNode target) => ReferenceEquals(hit, target) || hit.IsDescendantOf(target);
}
