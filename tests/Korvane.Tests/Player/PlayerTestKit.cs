/*
 * Assembles the compact scene that the player scenarios run in and hands back its main parts. Load
 * creates the host, runs Build inside the scene load and steps one frame, so callers receive a rig
 * that is already live. Build places the ground, then the camera rig, then the player, taking the
 * animation graph from BuildGraph and the movement styles from Styles. A scenario that needs
 * another component or a missing one calls Build itself from a load callback.
 */
using Korvane.Common;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Tests.Player;

/// <summary>
/// A small player set-up without the soldier rig: a graph with one "Locomotion" state and one "Turning" state, the
/// hub with a standing and a crouching style, the input, a rigid body with an upright capsule, the camera rig and
/// flat ground.
/// </summary>
internal sealed class PlayerRig
{
    public required SceneNode Player { get; init; }
    public required SceneNode CameraRig { get; init; }
    public required SceneNode MainCamera { get; init; }
    public required AnimGraph Graph { get; init; }
    public required PlayerAtts Atts { get; init; }
    public required SetupAndUserInput UserInput { get; init; }
    public required PlayerCamera Camera { get; init; }
    /// <summary>
    /// Looked up on every read; a rig built without health gives null here despite the non-null
    /// type.
    /// </summary>
    public Health Health => Player.GetComponent<Health>()!;
    /// <summary>
    /// Goes through the hub, so it is usable only when the graph carries the locomotion behaviour;
    /// the look property below depends on its own behaviour in the same way.
    /// </summary>
    public LocomotionCSMB Loco => Atts.SmbLoco!;
    public LookIKCSMB Look => Atts.SmbLookIK!;

    /// <summary>
    /// Shared by the floor, the wall and the two layer masks made from it as 1 &lt;&lt; 8. If one
    /// of them used another layer, ground or wall detection would miss its colliders.
    /// </summary>
    public const int GroundLayer = 8;

    /// <summary>
    /// The two flags leave a behaviour out of the layer; the states and parameters stay the same
    /// either way.
    /// </summary>
    public static AnimGraphAsset BuildGraph(bool withLocomotion = true, bool withLook = true)
    {
        var idle = new AnimationClip("Idle", 1f, isLooping: true);
        var turn = new AnimationClip("Turn", 0.5f);
        // Parameters are found by name, so these spellings have to match what the behaviours and
        // the assertions use. Grounded starts as true because the player is placed on the floor.
        return AnimGraphAsset.Create("Test Player")
            .Float("VelX").Float("VelY").Float("Angle").Float("Speed").Trigger("QuickTurn").Int("LocomotionStyle")
            .Trigger("Jump").Bool("Grounded", true).Int("Weapon Pull")
            .Layer("Base", l =>
            {
                l.IKPass();
                if (withLocomotion) l.Behaviour<LocomotionCSMB>();
                l.Behaviour<GroundedCheckSMB>();
                if (withLook) l.Behaviour<LookIKCSMB>();
                // QuickTurn is the only way into the turn, with a blend of 0.05 s.
                l.State("Locomotion", s => s.Motion(idle).Tag("Locomotion")
                    .Transition("TurnInPlace", t => t.If("QuickTurn").FixedDuration(0.05f)));
                // Leaves by itself once the clip has played through: exit time 1 of a 0.5 s clip
                // is half a second.
                l.State("TurnInPlace", s => s.Motion(turn).Tag("Turning")
                    .Transition("Locomotion", t => t.ExitTime(1f).FixedDuration(0.05f)));
                l.Default("Locomotion");
            })
            .Build();
    }

    /// <summary>
    /// Builds new objects on every call, so a scenario may alter its styles without affecting
    /// another rig.
    /// </summary>
    public static List<LocomotionStyle> Styles() => new()
    {
        new LocomotionStyle
        {
            // The two styles point at each other by list index, 0 to 1 and 1 to 0, so changing the
            // order of the list means changing these numbers too.
            animLocomStyleParam = 0, switchToStyleIndexOnCrouchBtn = 1,
            // Straight ahead the speed value is the squared velocity, so the gait thresholds sit below 0.5² and 0.8².
            locomotionProps = new LocomotionProps { allowWalkToRunAtSpeed = 0.2f, allowRunToSprintAtSpeed = 0.6f },
        },
        new LocomotionStyle { animLocomStyleParam = 1, isCrouchingStyle = true, switchToStyleIndexOnCrouchBtn = 0 },
    };

    /// <summary>Builds the rig into <paramref name="scene"/>; <paramref name="tune"/> may change the hub before it goes live.</summary>
    public static PlayerRig Build(Scene scene, Action<PlayerAtts>? tune = null, bool withRig = true, AnimGraphAsset? graph = null,
        bool withWall = false, bool withHealth = true)
    {
        var ground = scene.CreateNode("Ground");
        ground.Layer = GroundLayer;
        // The box is 1 high and centred at -0.5, which puts its upper face at height 0.
        ground.LocalPosition = new Vec3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vec3(60f, 1f, 60f));
        if (withWall)
        {
            var wall = scene.CreateNode("Wall");
            wall.Layer = GroundLayer;
            // Covers heights 0 to 3 and stands 2 behind the player's start, between him and a
            // camera that follows from behind.
            wall.LocalPosition = new Vec3(0f, 1.5f, -2f);
            wall.AddComponent<BoxCollider>(b => b.Size = new Vec3(6f, 3f, 0.3f));
        }

        var rig = new SceneNode("Camera Rig");
        var cam = new SceneNode("Main Camera");
        cam.SetParent(rig, false);
        cam.AddComponent<Camera>();
        var move = new SceneNode("Move Reference");
        move.SetParent(rig, false);
        var turnTo = new SceneNode("TurnTo Reference");
        turnTo.SetParent(rig, false);
        turnTo.LocalPosition = new Vec3(0f, 0f, 20f);
        rig.AddComponent<PlayerCamera>(c => c.wallDetectLayerMask = new LayerMask(1 << GroundLayer));
        // The rig enters the scene only when its children and camera component are in place, and
        // before the player whose input component refers to it.
        scene.Add(rig);

        var player = new SceneNode("Player") { Tag = "Player" };
        player.AddComponent<AnimGraph>(g => g.Asset = graph ?? BuildGraph());
        player.AddComponent<CapsuleCollider>(c =>
        {
            c.Height = 1.8f;
            c.Radius = 0.3f;
            // Half of the height of 1.8, so the capsule's lower end lies at the node's origin and
            // the player stands on the floor at height 0.
            c.Center = new Vec3(0f, 0.9f, 0f);
        });
        // Keeps physics from tipping the upright capsule over.
        player.AddComponent<RigidBody>(b => b.FreezeRotation = true);
        if (withHealth) player.AddComponent<Health>();
        player.AddComponent<PlayerAtts>(a =>
        {
            a.groundLayer = new LayerMask(1 << GroundLayer);
            a.locomotionStyles = Styles();
            a.lookAtIKStyles = new List<LookAtIKStyle> { new() };
            // Runs after the defaults are set, so a scenario can replace single values, for
            // instance the crouch index of style 0.
            tune?.Invoke(a);
        });
        player.AddComponent<SetupAndUserInput>(i =>
        {
            if (withRig) i.cameraRig = rig;
        });
        player.AddComponent<InputFlagRelay>(r => (r.buttonName, r.flag) = ("FreeLook", InputFlagRelay.Flag.FirstPersonLook));
        player.AddComponent<InputFlagRelay>(r => (r.buttonName, r.flag) = ("CameraReset", InputFlagRelay.Flag.CameraReset));
        scene.Add(player);

        return new PlayerRig
        {
            Player = player,
            CameraRig = rig,
            MainCamera = cam,
            Graph = player.GetComponent<AnimGraph>()!,
            Atts = player.GetComponent<PlayerAtts>()!,
            UserInput = player.GetComponent<SetupAndUserInput>()!,
            Camera = rig.GetComponent<PlayerCamera>()!,
        };
    }

    /// <summary>A host with the rig loaded.</summary>
    public static (HeadlessHost Host, PlayerRig Rig) Load(float frameTime = 1f / 60f, Action<PlayerAtts>? tune = null,
        bool withWall = false)
    {
        var host = new HeadlessHost(frameTime);
        PlayerRig? built = null;
        host.Load(s => built = Build(s, tune, withWall: withWall));
        // Runs one frame, so the components have started before the first assertion or direct
        // call.
        host.Step();
        return (host, built!);
    }
}
