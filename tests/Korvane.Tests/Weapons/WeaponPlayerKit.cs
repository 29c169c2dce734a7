/*
 * Builds a playable soldier in a small headless scene and drives him through button presses, so
 * that weapon tests can start from a known state. Load creates the host, has Build assemble
 * ground, wall, camera rig and player inside the load callback, steps one frame and, unless told
 * otherwise, draws the gun. Tests then work through Tap, Settle and StepUntil, which advance the
 * same host, and read the outcome from the exposed nodes and components. The weapon layer of the
 * animation graph tells which state the gun handling is in.
 */
using Korvane.Common;
using Korvane.Content.Animation;
using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Content.Weapons;
using Korvane.Platform;
using Korvane.Platform.Animation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Player;
using S = Korvane.Player.PlayerAnimStates;

namespace Korvane.Tests.Weapons;

/// <summary>
/// The player soldier with the content's graph and rig, the weapon system at its slot, a tuned gun carried (the rifle
/// unless told), the camera rig with the aim target (and its fire reference) and flat ground; a wall 10 m ahead takes
/// the shots. On request the player has the content's pick-up volume ("ItemChecker").
/// </summary>
internal sealed class WeaponPlayer
{
    /// <summary>
    /// Used both as the layer of ground and wall and, as the bit 1 &lt;&lt; 8, in the masks of the
    /// camera's wall detection and the player's ground check. The three must agree, or the player
    /// would not find the ground under him.
    /// </summary>
    public const int GroundLayer = 8;

    public required HeadlessHost Host { get; init; }
    public required SceneNode Player { get; init; }
    public required SceneNode CameraRig { get; init; }
    public required SceneNode AimTarget { get; init; }
    public required PlayerAtts Atts { get; init; }
    public required PlayerCamera Camera { get; init; }
    public required AnimGraph Graph { get; init; }
    public required GunAtt Gun { get; init; }
    public required List<GunAtt> Guns { get; init; }
    public ItemsAround? Items { get; init; }
    public WeaponCSMB Weapon => Atts.WeaponSystem()!;
    public SetupAndUserInput UserInput => Player.GetComponent<SetupAndUserInput>()!;

    /// <summary>
    /// One shared instance for all loaded players: tests compare the camera's modifiers with those
    /// of Props by reference, so a fresh style per player would fail them. A test that changes it
    /// changes it for later tests too.
    /// </summary>
    public static readonly WeaponFireStyle Style =
        PlayerWeaponFireStyles.LongGun(PlayerWeaponFireStyles.BulletMask(-1), GunStyles.Rifle, GunStyles.Launcher);

    public static readonly WeaponFireStyle PistolStyle =
        PlayerWeaponFireStyles.Pistol(PlayerWeaponFireStyles.BulletMask(-1), GunStyles.Pistol);

    public static FireProps Props => Style.fireProps;

    public static WeaponPlayer Load(Action<GunAtt>? tuneGun = null, Action<WeaponCSMB>? tuneWeapon = null, bool drawn = true,
        Action<SceneNode>? tuneRig = null, GunKind[]? guns = null, List<AmmoBag>? ammo = null, bool itemChecker = false,
        float frameTime = 1f / 60f)
    {
        // The fixed seed makes the host's random numbers repeat from run to run, so a test with
        // spread or wander gives the same result each time.
        var host = new HeadlessHost(frameTime, seed: 3);
        WeaponPlayer? built = null;
        host.Load(scene => built = Build(host, scene, tuneGun, tuneWeapon, tuneRig, guns ?? new[] { GunKind.Rifle }, ammo, itemChecker));
        // One frame runs before any input, so the components have started by the time Draw presses
        // its button.
        host.Step();
        if (drawn) built!.Draw();
        return built!;
    }

    private static WeaponPlayer Build(HeadlessHost host, Scene scene, Action<GunAtt>? tuneGun, Action<WeaponCSMB>? tuneWeapon,
        Action<SceneNode>? tuneRig, GunKind[] guns, List<AmmoBag>? ammo, bool itemChecker)
    {
        var ground = scene.CreateNode("Ground");
        ground.Layer = GroundLayer;
        // The box is 1 m thick, so its centre at −0.5 puts the top face at height 0, where the
        // player stands.
        ground.LocalPosition = new Vec3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>(b => b.Size = new Vec3(60f, 1f, 60f));
        var wall = scene.CreateNode("Wall");
        wall.Layer = GroundLayer;
        // With a depth of 0.3 the face towards the player lies at 10 − 0.15 = 9.85 m, the distance
        // that aiming tests expect a hit at.
        wall.LocalPosition = new Vec3(0f, 2f, 10f);
        wall.AddComponent<BoxCollider>(b => b.Size = new Vec3(20f, 4f, 0.3f));

        // The rig is put together completely before it enters the scene, so components that look
        // for its children or tags on starting find them there.
        var rig = new SceneNode("Camera Rig");
        rig.LocalPosition = new Vec3(0f, 1.6f, 0f);
        var cam = new SceneNode("Main Camera") { Tag = Platform.Rendering.Camera.MainCameraTag };
        cam.SetParent(rig, false);
        cam.AddComponent<Camera>();
        new SceneNode(PlayerNodeNames.MoveReference).SetParent(rig, false);
        var turnTo = new SceneNode(PlayerNodeNames.TurnToReference) { LocalPosition = new Vec3(0f, 0f, 20f) };
        turnTo.SetParent(rig, false);
        var ikParent = new SceneNode("Aim Pivot");
        ikParent.SetParent(rig, false);
        // The target hangs under a pivot of its own and carries the fire reference as a child, so
        // moving the target moves the reference with it.
        var target = new SceneNode("Aim Target") { Tag = PlayerNodeNames.TargetTag, LocalPosition = new Vec3(0f, 0f, 10f) };
        target.SetParent(ikParent, false);
        new SceneNode(PlayerNodeNames.FireReference).SetParent(target, false);
        target.AddComponent<TargetLogic>();
        rig.AddComponent<PlayerCamera>(c => c.wallDetectLayerMask = new LayerMask(1 << GroundLayer));
        tuneRig?.Invoke(rig);
        scene.Add(rig);

        // The behaviours are attached to the slots before the graph is built from them; tuneWeapon
        // therefore changes the weapon behaviour ahead of its first frame.
        var slots = new PlayerGraphSlots()
            .Attach<LookIKCSMB>(PlayerGraphSlot.Play)
            .Attach<GroundedCheckSMB>(PlayerGraphSlot.Grounded)
            .Attach<LocomotionCSMB>(PlayerGraphSlot.Locomotion)
            .Attach<WeaponCSMB>(PlayerGraphSlot.Weapon, w => tuneWeapon?.Invoke(w));
        var player = SoldierBuilder.Build("Player", SoldierPalette.Player, PlayerGraphBuilder.Build(slots), PlayerNodeNames.PlayerTag);
        player.AddComponent<CapsuleCollider>(c =>
        {
            c.Height = 1.8f;
            c.Radius = 0.3f;
            c.Center = new Vec3(0f, 0.9f, 0f);
        });
        player.AddComponent<RigidBody>(b => b.FreezeRotation = true);
        player.AddComponent<Health>();
        var items = itemChecker ? PlayerSetup.AddItemChecker(player) : null;

        var gunNodes = new List<SceneNode>();
        foreach (var kind in guns)
        {
            var template = GunModels.Build(kind);
            var att = GunTuning.Equip(template);
            // Only the first gun is tuned, the one later returned as Gun; further guns keep the
            // values that GunTuning gives them.
            if (gunNodes.Count == 0) tuneGun?.Invoke(att);
            template.Root.SetParent(player, worldPositionStays: false);
            gunNodes.Add(template.Root);
        }

        // Needs at least one kind in guns: an empty array fails here with an index error, while
        // null has already become a single rifle in Load.
        var gunNode = gunNodes[0];

        player.AddComponent<PlayerAtts>(a =>
        {
            a.groundLayer = new LayerMask(1 << GroundLayer);
            a.locomotionStyles = PlayerTestLocomotion.Styles();
            a.lookAtIKStyles = new List<LookAtIKStyle> { new() };
            a.weaponFireStyles = new List<WeaponFireStyle> { Style, PistolStyle };
            a.weapons = gunNodes;
            a.ammoBag = ammo ?? new List<AmmoBag>();
        });
        // The input component gets the rig that was added to the scene earlier, so the camera
        // exists before the player who refers to it.
        player.AddComponent<SetupAndUserInput>(i => i.cameraRig = rig);
        scene.Add(player);

        var atts = player.GetComponent<PlayerAtts>()!;
        return new WeaponPlayer
        {
            Host = host,
            Player = player,
            CameraRig = rig,
            AimTarget = target,
            Atts = atts,
            Camera = rig.GetComponent<PlayerCamera>()!,
            Graph = player.GetComponent<AnimGraph>()!,
            Gun = gunNode.GetComponent<GunAtt>()!,
            Guns = gunNodes.ConvertAll(n => n.GetComponent<GunAtt>()!),
            Items = items,
        };
    }

    /// <summary>
    /// Names the right-arm layer's current state for failure messages, or "?" if it is none of
    /// those listed. A state added to the graph has to be added here to be named.
    /// </summary>
    public string WeaponState()
    {
        foreach (var name in new[] { S.Empty, S.PullOutWeapon, S.IdleWithWeapon, S.AimingWithWeapon, S.HolsterWeapon, S.ReloadWeapon, S.GunPartReload, S.ModifyingWeapon })
            if (Graph.GetCurrentStateInfo(WeaponCSMB.c_RightArmLayer).IsName(name)) return name;
        return "?";
    }

    /// <summary>Steps until the weapon layer has settled in <paramref name="state"/>.</summary>
    public void Settle(string state, int maxFrames = 400) =>
        StepUntil(() => InState(state), maxFrames, $"the weapon layer did not settle in {state} (it is in {WeaponState()})");

    /// <summary>
    /// Requires the state to be current and no blend to be running, so a state that is just being
    /// left does not count as settled.
    /// </summary>
    public bool InState(string state) => Graph.GetCurrentStateInfo(WeaponCSMB.c_RightArmLayer).IsName(state) &&
                                         !Graph.IsInTransition(WeaponCSMB.c_RightArmLayer);

    /// <summary>Presses "Holster" and steps until the gun is in hand and idle.</summary>
    public void Draw()
    {
        Tap("Holster");
        StepUntil(() => InState(S.IdleWithWeapon), 300, "the gun was not drawn");
    }

    /// <summary>
    /// Press and release take a frame each, so the game sees the button go down and then up; both
    /// in one frame could hide the press. A tap thus advances the game by two frames.
    /// </summary>
    public void Tap(string button)
    {
        Host.Step(1, (input, _) => input.Press(button));
        Host.Step(1, (input, _) => input.Release(button));
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds costs no frame. The
    /// check after the loop also covers the last step: with maxFrames 300 a condition first met by
    /// step 300 still passes.
    /// </summary>
    public void StepUntil(Func<bool> condition, int maxFrames, string failure)
    {
        for (int i = 0; i < maxFrames && !condition(); i++) Host.Step();
        Assert.True(condition(), failure);
    }
}

/// <summary>Locomotion styles for the soldier graph's standing and armed states.</summary>
internal static class PlayerTestLocomotion
{
    /// <summary>
    /// The two styles name each other by list index, stand (0) going to 1 and crouch (1) back to 0,
    /// so inserting or reordering entries means changing both numbers.
    /// </summary>
    public static List<LocomotionStyle> Styles() => new()
    {
        new LocomotionStyle { animLocomStyleParam = PlayerLocomotionStyles.Stand, switchToStyleIndexOnCrouchBtn = 1 },
        new LocomotionStyle { animLocomStyleParam = PlayerLocomotionStyles.Crouch, isCrouchingStyle = true, switchToStyleIndexOnCrouchBtn = 0 },
    };
}
