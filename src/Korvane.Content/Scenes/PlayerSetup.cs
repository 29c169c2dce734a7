using Korvane.Common;
using Korvane.Content.Animation;
using Korvane.Content.Characters;
using Korvane.Content.Weapons;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Content.Scenes;

/// <summary>
/// Puts the player character into a scene: the soldier with the player's behaviours in its graph, an upright capsule
/// on a rigid body, health, the attribute hub with a standing and a crouching style and a look style, the input with
/// its flag relays, the camera rig driven by the player camera with the aim target, the weapon system with a rifle
/// and a pistol carried (holstered at start) and their ammunition, the pick-up volume, the crosshair, the on-screen
/// controls and the captured mouse.
/// </summary>
public static class PlayerSetup
{
    /// <summary>The player's node name.</summary>
    public const string PlayerName = "Player";

    /// <summary>The camera rig's root node name.</summary>
    public const string CameraRigName = "Camera Rig";

    /// <summary>The aim target's node name (tagged <see cref="PlayerNodeNames.TargetTag"/>).</summary>
    public const string AimTargetName = "Aim Target";

    /// <summary>The crosshair's node name under the screen canvas.</summary>
    public const string CrosshairName = "Crosshair";

    /// <summary>The node of the free-look banner on the screen HUD's canvas.</summary>
    public const string FreeLookSignName = "Free Look Sign";

    /// <summary>
    /// The player's own layer: his bullets and aim ray leave it out, so a shot from the hip never stops in his own capsule.
    /// </summary>
    public const int PlayerLayer = 9;

    /// <summary>The name of <see cref="PlayerLayer"/>.</summary>
    public const string PlayerLayerName = "Player";

    /// <summary>The name of the player's pick-up volume (the weapon system looks it up by this name).</summary>
    public const string ItemCheckerName = PlayerNodeNames.ItemChecker;

    /// <summary>The pick-up volume's radius: a gun lying at his feet or an arm's length ahead is in reach.</summary>
    public const float ItemCheckerRadius = 1.3f;

    /// <summary>The guns the player carries, in the order the weapon system cycles them: the first is drawn first.</summary>
    public static readonly GunKind[] CarriedGuns = { GunKind.Rifle, GunKind.Pistol };

    /// <summary>The player's graph: the soldier's graph with the player's behaviours at their slots.</summary>
    public static Platform.Animation.AnimGraphAsset BuildGraph() =>
        PlayerGraphBuilder.Build(PlayerJumpSetup.Attach(new PlayerGraphSlots { CoverLayer = PlayerCoverSetup.BuildLayer }
            .Attach<LookIKCSMB>(PlayerGraphSlot.Play)
            .Attach<GroundedCheckSMB>(PlayerGraphSlot.Grounded)
            .Attach<LocomotionCSMB>(PlayerGraphSlot.Locomotion)
            .Attach<WeaponCSMB>(PlayerGraphSlot.Weapon)
            .WithThrowing()));

    /// <summary>
    /// The player's weapon fire styles: the long-gun record first (the default, for rifles, shotguns, sniper rifles and
    /// the launcher), then the pistol's.
    /// </summary>
    public static List<WeaponFireStyle> WeaponFireStyles()
    {
        var bullets = PlayerWeaponFireStyles.BulletMask(PlayerLayer);
        var styles = new List<WeaponFireStyle>
        {
            PlayerWeaponFireStyles.LongGun(bullets, GunStyles.Rifle, GunStyles.Launcher),
            PlayerWeaponFireStyles.Pistol(bullets, GunStyles.Pistol),
        };
        foreach (var style in styles) style.fireProps.collectAmmoSoundPrefabs.Add(GunSounds.Shared.Mechanism);
        return styles;
    }

    /// <summary>The yard's locomotion styles: standing and crouching, each the other's crouch partner.</summary>
    public static List<LocomotionStyle> LocomotionStyles() => new()
    {
        new LocomotionStyle
        {
            animLocomStyleParam = PlayerLocomotionStyles.Stand,
            switchToStyleIndexOnCrouchBtn = 1,
            locomotionProps = Gaits(sprint: true),
        },
        new LocomotionStyle
        {
            animLocomStyleParam = PlayerLocomotionStyles.Crouch,
            isCrouchingStyle = true,
            switchToStyleIndexOnCrouchBtn = 0,
            locomotionProps = Gaits(sprint: false),
        },
    };

    // The gait follows the speed value, which straight ahead is the squared blend velocity: the thresholds sit just
    // below the walk and run radii squared (0.25 and 0.64), so a straight stick runs and "Sprint" sprints.
    private static LocomotionProps Gaits(bool sprint) => new()
    {
        walkVelocityLimit = SoldierClips.WalkRadius,
        runVelocityLimit = SoldierClips.RunRadius,
        sprintVelocityLimit = sprint ? SoldierClips.SprintRadius : SoldierClips.RunRadius,
        allowWalkToRunAtSpeed = 0.2f,
        allowRunToSprintAtSpeed = 0.6f,
    };

    /// <summary>The node of the modification view's panel.</summary>
    public const string ModificationSignName = "Modification Sign";

    /// <summary>Builds the rig and the player carrying <paramref name="guns"/> (default <see cref="CarriedGuns"/>); returns the player's node.</summary>

    public static SceneNode Build(Scene scene, Vec3 position, float yawDegrees, IReadOnlyList<GunKind>? guns = null)
    {
        scene.Layers.SetLayerName(PlayerLayer, PlayerLayerName);
        var rig = BuildCameraRig(scene);
        var (_, lookArea) = PlayerTouchControls.Build(scene);
        // The screen HUD carries the crosshair and the signs: they show whether or not the touch controls do.
        var (hudScreen, _) = Screens.PlayerHud.BuildScreen(scene, CrosshairName);
        var freeLookSign = scene.CreateNode(FreeLookSignName, hudScreen);
        Platform.UI.RectTransform.Of(freeLookSign).Stretch();
        freeLookSign.AddComponent<FreeLookSign>(s => s.text = "FREE LOOK: walking and weapons are locked. Press Z (or Look) to leave.");
        var modifySign = scene.CreateNode(ModificationSignName, hudScreen);
        Platform.UI.RectTransform.Of(modifySign).Stretch();
        modifySign.AddComponent<ModificationViewSign>(s => s.hint = "Wheel or 1/2: change part   3/4: change holder   T (or Modify): close");

        var player = SoldierBuilder.Build(PlayerName, SoldierPalette.Player, BuildGraph(), PlayerNodeNames.PlayerTag);
        player.Layer = PlayerLayer;
        player.LocalPosition = position;
        player.LocalRotation = Platform.LinearMath.KMath.Euler(0f, yawDegrees, 0f);
        player.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.8f;
            c.Center = new Vec3(0f, 0.9f, 0f);
        });
        player.AddComponent<RigidBody>(b =>
        {
            b.Mass = 80f;
            b.FreezeRotation = true;
            b.Friction = 0f;
        });
        AddDamage(player);
        var hub = player.AddComponent<PlayerAtts>(a =>
        {
            a.groundLayer = LayerMask.Everything;
            a.locomotionStyles = LocomotionStyles();
            a.lookAtIKStyles = new List<LookAtIKStyle> { new() };
            a.weaponFireStyles = WeaponFireStyles();
            a.coverStyles = PlayerCoverSetup.CoverStyles();
            a.weapons = CarriedGunNodes(player, guns ?? CarriedGuns);
            a.ammoBag = CarriedAmmo();
            // A launcher's one rocket in the tube would be its last: its carrier takes a few more along.
            if ((guns ?? CarriedGuns).Contains(GunKind.RocketLauncher)) a.ammoBag.Add(AmmoTypes.Bag(AmmoTypes.Shared.Rocket, CarriedRockets));
            PlayerThrowing.Equip(scene, a);
            a.focusCamModifierOnDead = new FocusCameraSerializedFields { LerpedTransformOffset = new Vec3(0f, 3.5f, -3.5f), LerpPosSpeed = 1.5f };
            a.jumpProps = PlayerJumpSetup.Props(80f);
        });
        PlayerJumpSetup.Footsteps(player, hub);
        player.AddComponent<SetupAndUserInput>(i =>
        {
            i.cameraRig = rig;
            i.rightSide = lookArea;
        });
        player.AddComponent<InputFlagRelay>(r => (r.buttonName, r.flag) = (InputActionNames.FreeLook, InputFlagRelay.Flag.FirstPersonLook));
        player.AddComponent<InputFlagRelay>(r => (r.buttonName, r.flag) = (InputActionNames.CameraReset, InputFlagRelay.Flag.CameraReset));
        player.AddComponent<AimButtonHold>();
        player.AddComponent<CaptureCursor>();
        AddItemChecker(player);
        PlayerCoverSetup.AddTo(player);
        scene.Add(player);
        return player;
    }

    /// <summary>
    /// Makes the player shootable like the enemies: health, body parts on his bones (on his own layer, so his own aim
    /// ray and bullets pass them) and the ragdoll hand-over, so enemy fire hurts him and he falls when he dies.
    /// </summary>
    public static SoldierBody AddDamage(SceneNode player)
    {
        var body = SoldierDamage.AddTo(player);
        foreach (var part in body.Parts) part.Node.Layer = PlayerLayer;
        return body;
    }

    /// <summary>
    /// Gives <paramref name="player"/> the child "ItemChecker": a trigger sphere round his feet and hands that notices
    /// guns and supply boxes on the default layer. It sits on "Ignore Raycast" so bullets, aim rays and the camera pass
    /// through it.
    /// </summary>
    public static ItemsAround AddItemChecker(SceneNode player)
    {
        var checker = new SceneNode(ItemCheckerName) { Layer = LayerMask.IgnoreRaycast };
        checker.SetParent(player, worldPositionStays: false);
        checker.AddComponent<SphereCollider>(c =>
        {
            c.IsTrigger = true;
            c.Radius = ItemCheckerRadius;
            c.Center = new Vec3(0f, 0.8f, 0.2f);
        });
        return checker.AddComponent<ItemsAround>(i => i.layerMask = LayerMask.Only(LayerMask.Default));
    }

    /// <summary>Rockets carried besides the one in the tube when the player starts with the rocket launcher.</summary>
    public const int CarriedRockets = 3;

    /// <summary>The ammunition the player starts with: three rifle clips' worth, one of armour-piercing, three pistol clips.</summary>
    public static List<AmmoBag> CarriedAmmo()
    {
        var ammo = AmmoTypes.Shared;
        return new List<AmmoBag> { AmmoTypes.Bag(ammo.Rifle, 90), AmmoTypes.Bag(ammo.RiflePiercing, 30), AmmoTypes.Bag(ammo.Pistol, 36) };
    }

    // The weapon system takes the carried guns as children of the player, hides them and draws the first on "Holster".
    private static List<SceneNode> CarriedGunNodes(SceneNode player, IReadOnlyList<GunKind> kinds)
    {
        var guns = new List<SceneNode>(kinds.Count);
        foreach (var kind in kinds)
        {
            var template = GunModels.Build(kind);
            GunTuning.Equip(template);
            template.Root.SetParent(player, worldPositionStays: false);
            guns.Add(template.Root);
        }

        return guns;
    }

    private static SceneNode BuildCameraRig(Scene scene)
    {
        var rig = new SceneNode(CameraRigName);
        rig.AddComponent<PlayerCamera>(c =>
        {
            c.wallDetectLayerMask = LayerMask.Only(LayerMask.Default);
            // Over the right shoulder, a little higher than the head.
            c.defaultCameraOffset = new Vec3(0.45f, 0.3f, -3.6f);
            c.startRotations = new Vec2(16f, 0f);
        });
        rig.AddComponent<GameFlow.FieldOfViewSetting>();
        scene.Add(rig);
        // The ears ride with the camera, so a distant shot is heard quieter than a near one.
        ShowStage.Camera(scene, PlayerNodeNames.MainCamera, rig, fov: 60f).AddComponent<Platform.Audio.AudioListener>();
        scene.CreateNode(PlayerNodeNames.MoveReference, rig);
        var turnTo = scene.CreateNode(PlayerNodeNames.TurnToReference, rig);
        turnTo.LocalPosition = new Vec3(0f, 0f, 20f);
        var target = scene.CreateNode(AimTargetName, rig);
        target.Tag = PlayerNodeNames.TargetTag;
        target.LocalPosition = new Vec3(0f, 0f, 10f);
        scene.CreateNode(PlayerNodeNames.FireReference, target);
        target.AddComponent<TargetLogic>();
        return rig;
    }
}
