using Korvane.Common;
using Korvane.Content.Effects;
using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Characters;

/// <summary>
/// Puts the hittable, ragdolled body on a humanoid rig: on each part's bone a kinematic rigid body, a collider sized
/// from the bones, a damage entry (<see cref="ApplyDamageScript"/>) with the part's multiplier, and a joint to the
/// part it hangs from, with limits a human body has. Run it on the rig in its bind pose (arms down, legs straight):
/// the joints take that pose as their rest, and their limits are measured from it. The part bones are tagged as
/// flesh for the surface table.
/// </summary>
/// <remarks>
/// Colliders go only on the part bones themselves, never on the bones between them: a collider that joined a body
/// after its joint was set up would move the body's centre of mass under the joint and open it. The parts are sized to
/// keep a gap between limbs and trunk that are not jointed together, since those collide with each other.
/// </remarks>
public static class SoldierBodyBuilder
{
    /// <summary>The body parts, parents first: masses in kg (about 76 in all), multipliers, joint limits in degrees.</summary>
    public static readonly IReadOnlyList<BodyPartTuning> Parts = new BodyPartTuning[]
    {
        new("hips", HumanBone.Hips, null, 11f, 1f, BodyJointKind.None, 0f, 0f, 0f),
        new("chest", HumanBone.Chest, HumanBone.Hips, 26f, 1f, BodyJointKind.Socket, 35f, -30f, 30f),
        new("head", HumanBone.Head, HumanBone.Chest, 5f, 3f, BodyJointKind.Socket, 45f, -50f, 50f),
        new("arm", HumanBone.LeftUpperArm, HumanBone.Chest, 2.2f, 0.6f, BodyJointKind.Socket, 80f, -45f, 45f),
        new("arm", HumanBone.RightUpperArm, HumanBone.Chest, 2.2f, 0.6f, BodyJointKind.Socket, 80f, -45f, 45f),
        new("arm", HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, 1.8f, 0.5f, BodyJointKind.Hinge, 0f, -2f, 135f),
        new("arm", HumanBone.RightLowerArm, HumanBone.RightUpperArm, 1.8f, 0.5f, BodyJointKind.Hinge, 0f, -2f, 135f),
        new("leg", HumanBone.LeftUpperLeg, HumanBone.Hips, 8.5f, 0.7f, BodyJointKind.Socket, 50f, -25f, 25f),
        new("leg", HumanBone.RightUpperLeg, HumanBone.Hips, 8.5f, 0.7f, BodyJointKind.Socket, 50f, -25f, 25f),
        new("leg", HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, 4.5f, 0.5f, BodyJointKind.Hinge, 0f, -2f, 140f),
        new("leg", HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, 4.5f, 0.5f, BodyJointKind.Hinge, 0f, -2f, 140f),
    };

    // Sizes of the reference human (hips to head 0.65 m), scaled to the rig.
    private const float ReferenceTrunk = 0.65f;
    private const float UpperArmRadius = 0.055f, LowerArmRadius = 0.045f, UpperLegRadius = 0.075f, LowerLegRadius = 0.06f;
    private const float HandLength = 0.14f, HeadWidth = 0.19f, HeadHeight = 0.23f, HeadDepth = 0.22f, TrunkDepth = 0.22f, HipsHeight = 0.2f;
    private const float LimbGap = 0.02f;

    /// <summary>
    /// Adds the body parts to the rig whose bones <paramref name="bone"/> finds (null for a bone the rig lacks), feeding
    /// <paramref name="health"/>, whose ragdoll arrays it fills. The trunk bone is the chest, else the upper chest, else
    /// the spine; a limb whose bones are missing is left out (and said in the log); a rig without hips, trunk or head gets
    /// nothing.
    /// </summary>
    public static SoldierBody AddBodyParts(Func<HumanBone, SceneNode?> bone, Health health)
    {
        ArgumentNullException.ThrowIfNull(bone);
        ArgumentNullException.ThrowIfNull(health);
        var rig = new RigLookup(bone);
        var parts = new List<ApplyDamageScript>();
        var bodies = new List<RigidBody>();
        var colliders = new List<Collider>();
        var joints = new List<Joint>();
        if (rig.Hips == null || rig.Trunk == null || rig.Head == null)
        {
            Log.Error("SoldierBodyBuilder: the rig needs hips, a chest or spine, and a head; no body parts added.");
            return new SoldierBody(parts.ToArray(), bodies.ToArray(), colliders.ToArray(), joints.ToArray());
        }

        var frame = BodyFrame.Of(rig);
        var placed = new Dictionary<HumanBone, RigidBody>();
        foreach (var tuning in Parts)
        {
            var node = rig.PartNode(tuning.Bone);
            if (node == null || !rig.HasChain(tuning.Bone))
            {
                Log.Error($"SoldierBodyBuilder: the rig has no {tuning.Bone} (or the bone below it); that part is left out.");
                continue;
            }

            RigidBody? connected = null;
            if (tuning.ConnectedTo is { } parentBone && !placed.TryGetValue(parentBone, out connected)) continue;

            var body = node.AddComponent<RigidBody>(rb =>
            {
                rb.Mass = tuning.Mass;
                rb.IsKinematic = true;
                rb.Drag = 0.05f;
                rb.AngularDrag = 0.8f;
                rb.Friction = 0.8f;
                rb.UseContinuousCollision = true;
            });
            int before = colliders.Count;
            AddShapes(tuning.Bone, node, rig, frame, colliders);
            if (colliders.Count == before) continue;
            if (connected != null) joints.Add(AddJoint(tuning, node, connected, rig, frame));
            node.Tag = SurfaceTags.Flesh; // bullets find blood, not dust
            parts.Add(node.AddComponent<ApplyDamageScript>(d =>
            {
                d.health = health;
                d.damageMultiplier = tuning.DamageMultiplier;
            }));
            bodies.Add(body);
            placed[tuning.Bone] = body;
        }

        health.rbzRagdoll = bodies.ToArray();
        health.colzRagdoll = colliders.ToArray();
        return new SoldierBody(parts.ToArray(), bodies.ToArray(), colliders.ToArray(), joints.ToArray());
    }

    private static void AddShapes(HumanBone part, SceneNode node, RigLookup rig, BodyFrame frame, List<Collider> colliders)
    {
        float s = frame.Scale;
        switch (part)
        {
            case HumanBone.Hips:
            {
                var l = rig.Get(HumanBone.LeftUpperLeg);
                var r = rig.Get(HumanBone.RightUpperLeg);
                float width = l != null && r != null ? Vec3.Distance(l.Position, r.Position) + 2f * UpperLegRadius * s : 0.32f * s;
                var centre = node.Position + frame.Up * (0.02f * s);
                colliders.Add(Box(node, frame, centre, width, HipsHeight * s, TrunkDepth * 0.9f * s));
                break;
            }
            case HumanBone.Chest:
            {
                var bottom = rig.TrunkBase;
                var top = rig.Get(HumanBone.Neck)?.Position ?? rig.Head!.Position;
                float height = MathF.Max(0.1f * s, Vec3.Dot(top - bottom, frame.Up));
                float width = TrunkWidth(rig, s);
                var centre = bottom + frame.Up * (height * 0.5f) + frame.Forward * (0.01f * s);
                colliders.Add(Box(node, frame, centre, width, height, TrunkDepth * s));
                break;
            }
            case HumanBone.Head:
                // A rounded box rather than a ball: a ball rolls on the ground and winds the neck past its twist.
                colliders.Add(Box(node, frame, node.Position + frame.Up * (0.09f * s) + frame.Forward * (0.02f * s),
                    HeadWidth * s, HeadHeight * s, HeadDepth * s));
                break;
            case HumanBone.LeftUpperArm or HumanBone.RightUpperArm:
                colliders.Add(Capsule(node, node.Position, rig.Get(part + 2)!.Position, UpperArmRadius * s));
                break;
            case HumanBone.LeftLowerArm or HumanBone.RightLowerArm:
            {
                var wrist = rig.Get(part + 2)!.Position;
                var direction = Vec3.Normalize(wrist - node.Position);
                colliders.Add(Capsule(node, node.Position, wrist + direction * (HandLength * 0.7f * s), LowerArmRadius * s));
                break;
            }
            case HumanBone.LeftUpperLeg or HumanBone.RightUpperLeg:
                colliders.Add(Capsule(node, node.Position, rig.Get(part + 2)!.Position, UpperLegRadius * s));
                break;
            case HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg:
            {
                var ankle = rig.Get(part + 2)!.Position;
                colliders.Add(Capsule(node, node.Position, ankle, LowerLegRadius * s));
                // The foot rides on the shin's body: a box from the heel to the toes with its sole on the ground.
                float footHeight = MathF.Max(0.04f * s, Vec3.Dot(ankle - frame.Ground, frame.Up));
                var centre = ankle - frame.Up * (footHeight * 0.5f) + frame.Forward * (0.05f * s);
                colliders.Add(Box(node, frame, centre, 0.1f * s, footHeight, 0.25f * s));
                break;
            }
        }
    }

    private static Joint AddJoint(BodyPartTuning tuning, SceneNode node, RigidBody connected, RigLookup rig, BodyFrame frame)
    {
        if (tuning.Joint == BodyJointKind.Hinge)
        {
            // Bending a knee swings the shin back: a positive turn about the body's right axis. An elbow swings the
            // forearm forward: a positive turn about the left axis.
            bool knee = tuning.Bone is HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg;
            var axis = knee ? frame.Right : -frame.Right;
            return node.AddComponent<HingeJoint>(j =>
            {
                j.ConnectedBody = connected;
                j.Anchor = Vec3.Zero;
                j.Axis = node.InverseTransformDirection(axis);
                j.UseLimits = true;
                j.MinAngle = tuning.Low;
                j.MaxAngle = tuning.High;
            });
        }

        var pivot = tuning.Bone == HumanBone.Chest ? rig.TrunkBase
            : tuning.Bone == HumanBone.Head ? rig.Get(HumanBone.Neck)?.Position ?? node.Position
            : node.Position;
        var boneAxis = tuning.Bone is HumanBone.Chest or HumanBone.Head
            ? frame.Up
            : Vec3.Normalize(rig.Get(tuning.Bone + 2)!.Position - node.Position);
        return node.AddComponent<CharacterJoint>(j =>
        {
            j.ConnectedBody = connected;
            j.Anchor = node.InverseTransformPoint(pivot);
            j.Axis = node.InverseTransformDirection(boneAxis);
            j.SwingLimit = tuning.Swing;
            j.LowTwistLimit = tuning.Low;
            j.HighTwistLimit = tuning.High;
        });
    }

    // Narrow enough that arms hanging at the sides clear it.
    private static float TrunkWidth(RigLookup rig, float s)
    {
        var l = rig.Get(HumanBone.LeftUpperArm);
        var r = rig.Get(HumanBone.RightUpperArm);
        if (l == null || r == null) return 0.34f * s;
        float span = Vec3.Distance(l.Position, r.Position);
        return MathF.Max(0.16f * s, span - 2f * (UpperArmRadius * s + LimbGap * s));
    }

    private static BoxCollider Box(SceneNode node, BodyFrame frame, Vec3 worldCentre, float width, float height, float depth)
    {
        // The box lies along the node's axes; sized so its extent along the body's right, up and forward is as asked.
        var right = node.InverseTransformDirection(frame.Right);
        var up = node.InverseTransformDirection(frame.Up);
        var forward = node.InverseTransformDirection(frame.Forward);
        var size = Vec3.Abs(right) * width + Vec3.Abs(up) * height + Vec3.Abs(forward) * depth;
        float scale = Scale(node);
        return node.AddComponent<BoxCollider>(c =>
        {
            c.Center = node.InverseTransformPoint(worldCentre);
            c.Size = size / scale;
        });
    }

    private static CapsuleCollider Capsule(SceneNode node, Vec3 from, Vec3 to, float radius)
    {
        var local = node.InverseTransformDirection(to - from);
        var axis = MathF.Abs(local.X) > MathF.Abs(local.Y)
            ? (MathF.Abs(local.X) > MathF.Abs(local.Z) ? CapsuleAxis.X : CapsuleAxis.Z)
            : (MathF.Abs(local.Y) > MathF.Abs(local.Z) ? CapsuleAxis.Y : CapsuleAxis.Z);
        float scale = Scale(node);
        float length = Vec3.Distance(from, to);
        return node.AddComponent<CapsuleCollider>(c =>
        {
            c.Direction = axis;
            c.Center = node.InverseTransformPoint((from + to) * 0.5f);
            c.Radius = radius / scale;
            c.Height = MathF.Max(2f * radius, length) / scale;
        });
    }

    private static float Scale(SceneNode node)
    {
        var s = node.LossyScale;
        float m = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return m > 1e-6f ? m : 1f;
    }

    /// <summary>The rig's bones as the builder needs them (the trunk part sits on the first of chest, upper chest, spine).</summary>
    private sealed class RigLookup
    {
        private readonly Func<HumanBone, SceneNode?> _bone;

        public RigLookup(Func<HumanBone, SceneNode?> bone)
        {
            _bone = bone;
            Hips = bone(HumanBone.Hips);
            Trunk = bone(HumanBone.Chest) ?? bone(HumanBone.UpperChest) ?? bone(HumanBone.Spine);
            Head = bone(HumanBone.Head);
        }

        public SceneNode? Hips { get; }

        public SceneNode? Trunk { get; }

        public SceneNode? Head { get; }

        /// <summary>Where the trunk bends from the pelvis: the spine bone, else the trunk bone itself.</summary>
        public Vec3 TrunkBase => (Get(HumanBone.Spine) ?? Trunk!).Position;

        public SceneNode? Get(HumanBone bone) => _bone(bone);

        public SceneNode? PartNode(HumanBone bone) => bone == HumanBone.Chest ? Trunk : _bone(bone);

        /// <summary>True when a limb part also has the bone it reaches to (upper arm → forearm → hand, thigh → shin → foot).</summary>
        public bool HasChain(HumanBone bone) => bone switch
        {
            HumanBone.Hips or HumanBone.Chest or HumanBone.Head => true,
            _ => _bone(bone + 2) != null,
        };
    }

    /// <summary>The body's axes and size in the bind pose, measured from the bones.</summary>
    private readonly record struct BodyFrame(Vec3 Right, Vec3 Up, Vec3 Forward, Vec3 Ground, float Scale)
    {
        public static BodyFrame Of(RigLookup rig)
        {
            var hips = rig.Hips!.Position;
            var trunk = rig.Head!.Position - hips;
            float scale = trunk.Length() / ReferenceTrunk;
            var up = trunk.LengthSquared() > 1e-8f ? Vec3.Normalize(trunk) : Vec3.UnitY;
            var l = rig.Get(HumanBone.LeftUpperLeg) ?? rig.Get(HumanBone.LeftUpperArm);
            var r = rig.Get(HumanBone.RightUpperLeg) ?? rig.Get(HumanBone.RightUpperArm);
            var across = l != null && r != null ? r.Position - l.Position : rig.Hips.Right;
            across -= up * Vec3.Dot(across, up);
            var right = across.LengthSquared() > 1e-8f ? Vec3.Normalize(across) : rig.Hips.Right;
            var forward = Vec3.Normalize(Vec3.Cross(right, up));
            // The soles: the lower foot bone dropped by a typical ankle height, else the hips' height below them.
            var foot = rig.Get(HumanBone.LeftFoot) ?? rig.Get(HumanBone.RightFoot);
            var ground = foot != null ? foot.Position - up * (0.08f * scale) : hips - up * scale;
            return new BodyFrame(right, up, forward, ground, scale > 1e-3f ? scale : 1f);
        }
    }
}
