/*
 * Builds a jointed soldier in code, so that a test can hit him or let him fall without loading a
 * model. Build turns the layout table into nodes, then adds health, graph, body parts and
 * hand-over to the root, and wraps the result through the private constructor. The accessors
 * search from the root on each call and keep nothing themselves. Walk makes a clip that can be
 * passed to Build, and Ground gives a scene a floor that matches the height of the feet.
 */
using Korvane.Common;
using Korvane.Content.Characters;
using Korvane.Platform.Animation;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Tests.Common;

/// <summary>
/// A small humanoid for the damage and ragdoll tests: a node per <see cref="HumanBone"/> at plausible places (arms
/// hanging a little away from the body, feet on the ground), a skeleton, an animation graph, health, the body parts
/// and the ragdoll hand-over.
/// </summary>
public sealed class TestHumanoid
{
    /// <summary>
    /// Parents must come before their children, because Build looks each parent up among the nodes
    /// already made and a missing key throws. Positions are in world space, not relative to the
    /// parent: left is negative X, and the toes point to +Z.
    /// </summary>
    private static readonly (HumanBone Bone, HumanBone? Parent, Vec3 World)[] Layout =
    {
        (HumanBone.Hips, null, new(0f, 0.98f, 0f)),
        (HumanBone.Spine, HumanBone.Hips, new(0f, 1.08f, 0f)),
        (HumanBone.Chest, HumanBone.Spine, new(0f, 1.22f, 0f)),
        (HumanBone.UpperChest, HumanBone.Chest, new(0f, 1.36f, 0f)),
        (HumanBone.Neck, HumanBone.UpperChest, new(0f, 1.50f, 0f)),
        (HumanBone.Head, HumanBone.Neck, new(0f, 1.60f, 0f)),
        (HumanBone.LeftShoulder, HumanBone.UpperChest, new(-0.06f, 1.44f, 0f)),
        (HumanBone.LeftUpperArm, HumanBone.LeftShoulder, new(-0.22f, 1.44f, 0f)),
        (HumanBone.LeftLowerArm, HumanBone.LeftUpperArm, new(-0.25f, 1.16f, -0.01f)),
        (HumanBone.LeftHand, HumanBone.LeftLowerArm, new(-0.28f, 0.91f, 0.01f)),
        (HumanBone.LeftFingers, HumanBone.LeftHand, new(-0.29f, 0.83f, 0.01f)),
        (HumanBone.RightShoulder, HumanBone.UpperChest, new(0.06f, 1.44f, 0f)),
        (HumanBone.RightUpperArm, HumanBone.RightShoulder, new(0.22f, 1.44f, 0f)),
        (HumanBone.RightLowerArm, HumanBone.RightUpperArm, new(0.25f, 1.16f, -0.01f)),
        (HumanBone.RightHand, HumanBone.RightLowerArm, new(0.28f, 0.91f, 0.01f)),
        (HumanBone.RightFingers, HumanBone.RightHand, new(0.29f, 0.83f, 0.01f)),
        (HumanBone.LeftUpperLeg, HumanBone.Hips, new(-0.1f, 0.92f, 0f)),
        (HumanBone.LeftLowerLeg, HumanBone.LeftUpperLeg, new(-0.1f, 0.5f, 0.01f)),
        (HumanBone.LeftFoot, HumanBone.LeftLowerLeg, new(-0.1f, 0.08f, 0f)),
        (HumanBone.LeftToes, HumanBone.LeftFoot, new(-0.1f, 0.02f, 0.13f)),
        (HumanBone.RightUpperLeg, HumanBone.Hips, new(0.1f, 0.92f, 0f)),
        (HumanBone.RightLowerLeg, HumanBone.RightUpperLeg, new(0.1f, 0.5f, 0.01f)),
        (HumanBone.RightFoot, HumanBone.RightLowerLeg, new(0.1f, 0.08f, 0f)),
        (HumanBone.RightToes, HumanBone.RightFoot, new(0.1f, 0.02f, 0.13f)),
    };

    private TestHumanoid(SceneNode root, SoldierBody body)
    {
        Root = root;
        Body = body;
    }

    public SceneNode Root { get; }

    public SoldierBody Body { get; }

    public Health Health => Root.GetComponent<Health>()!;

    public AnimGraph Graph => Root.GetComponent<AnimGraph>()!;

    public RagdollHandOver HandOver => Root.GetComponent<RagdollHandOver>()!;

    /// <summary>
    /// Relies on Build naming each node after its enum value; a node renamed later is no longer
    /// found.
    /// </summary>
    public SceneNode Bone(HumanBone bone) => Root.FindDescendant(bone.ToString())!;

    /// <summary>
    /// The null-forgiving operator checks nothing, so ask only for bones that were given a damage
    /// script.
    /// </summary>
    public ApplyDamageScript Part(HumanBone bone) => Bone(bone).GetComponent<ApplyDamageScript>()!;

    /// <summary>Builds the humanoid detached (a template) at the origin; <paramref name="clip"/> is looped when given.</summary>
    public static TestHumanoid Build(AnimationClip? clip = null, Action<Health>? tuneHealth = null)
    {
        var root = new SceneNode("Soldier");
        var nodes = new Dictionary<HumanBone, SceneNode>();
        foreach (var (bone, parent, world) in Layout)
        {
            var node = new SceneNode(bone.ToString());
            node.SetParent(parent is { } p ? nodes[p] : root, worldPositionStays: false);
            // Set after parenting, because the value is a world position. Placed first and then
            // attached with its local position kept, the spine at 1.08 under hips at 0.98 would
            // end up at 2.06.
            node.Position = world;
            nodes[bone] = node;
        }

        var health = root.AddComponent<Health>(h => tuneHealth?.Invoke(h));
        // Must follow the loop, since it reads the finished hierarchy under the root.
        var skeleton = Skeleton.FromHierarchy(root);
        var asset = AnimGraphAsset.Create("Test soldier")
            .Layer("Base", l => l.State("Move", s => s.Motion(clip)))
            .Build();
        root.AddComponent<AnimGraph>(g =>
        {
            g.Skeleton = skeleton;
            g.Asset = asset;
        });
        // A bone missing from the table comes through as null here instead of throwing. Health has
        // to exist by now, as the parts are tied to it.
        var body = SoldierBodyBuilder.AddBodyParts(b => nodes.GetValueOrDefault(b), health);
        root.AddComponent<RagdollHandOver>();
        return new TestHumanoid(root, body);
    }

    /// <summary>A looping clip that carries the body forward at <paramref name="speed"/> m/s with swinging arms.</summary>
    public static AnimationClip Walk(float speed)
    {
        var clip = new AnimationClip("Walk", 1f, isLooping: true);
        clip.AddPositionKey(HumanBone.Hips, 0f, new Vec3(0f, 0.98f, 0f));
        // The clip lasts one second, so the distance covered equals the speed: 1.5 m/s ends at z =
        // 1.5. The height stays at the layout's 0.98, so the hips do not bob.
        clip.AddPositionKey(HumanBone.Hips, 1f, new Vec3(0f, 0.98f, speed));
        // A negative turn about X swings a hanging arm towards +Z; 0.3 radians is about 17
        // degrees.
        var forward = Quat.CreateFromAxisAngle(Vec3.UnitX, -0.3f);
        var back = Quat.CreateFromAxisAngle(Vec3.UnitX, 0.3f);
        // First and last keys are equal, so the loop closes without a jump, and the right arm
        // below runs half a cycle apart.
        clip.AddRotationKey(HumanBone.LeftUpperArm, 0f, forward).AddRotationKey(HumanBone.LeftUpperArm, 0.5f, back)
            .AddRotationKey(HumanBone.LeftUpperArm, 1f, forward);
        clip.AddRotationKey(HumanBone.RightUpperArm, 0f, back).AddRotationKey(HumanBone.RightUpperArm, 0.5f, forward)
            .AddRotationKey(HumanBone.RightUpperArm, 1f, back);
        return clip;
    }

    /// <summary>A scene with flat ground (its top at y = 0) and an effects holder.</summary>
    public static void Ground(Scene scene)
    {
        var ground = scene.CreateNode("Ground");
        // Half the box's height below zero: -0.5 + 1 / 2 = 0. A different height needs a different
        // centre.
        ground.Position = new Vec3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vec3(60f, 1f, 60f));
    }
}
