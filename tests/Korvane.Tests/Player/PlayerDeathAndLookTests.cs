/*
 * Checks what the player's death changes and how the look-at behaviour chooses, limits and gives
 * up a target. The death scenarios write the health value directly and step the host, then look at
 * the hub, the camera, the graph and the physics components together. The look scenarios start
 * from LookRig, which installs a target under key 1, and wait some seconds for the angles to
 * settle. The remaining ones cover a player built without health and the hub's event relays.
 */
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Physics;
using Korvane.Player;

namespace Korvane.Tests.Player;

public sealed class PlayerDeathAndLookTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Death_runs_once_and_its_camera_wins_over_aim_and_free_look(bool freeLooking)
    {
        var (host, rig) = PlayerRig.Load();
        var health = rig.Health;
        // An offset unlike a normal follow position, so that the last assertion can tell the death
        // camera's place from the one before.
        rig.Atts.focusCamModifierOnDead.LerpedTransformOffset = new Vec3(0f, 4f, -4f);
        int deaths = 0;
        rig.Atts.onPlayerDead += () => deaths++;
        // A weapon camera is already active under key 1, so the death camera has to win against an
        // existing override and not just against the default.
        rig.Camera.OverrideCamera(new ThirdPersonCameraParams { AddedFieldOfView = -15f }, 1, "Weapon csmb");
        if (freeLooking)
        {
            host.Step(1, (i, _) => i.Press("FreeLook"));
            host.Step(1, (i, _) => i.Release("FreeLook"));
            // The change to first person takes a while, so this waits for up to 300 frames; the
            // assertion after it catches a wait that ran out.
            host.StepUntil(() => rig.Camera.cameraType == CamType.FirstPerson, 300);
            Assert.Equal(CamType.FirstPerson, rig.Camera.cameraType);
        }

        host.Step(5);
        health.health = 0f;
        host.Step(1);
        // Health falls again after death. The counter must stay at 1, so the death sequence may
        // not run a second time.
        health.health = -50f;
        host.Step(3);

        Assert.True(rig.Atts.IsDead);
        Assert.Equal(1, deaths);
        Assert.Equal("PlayerDead", rig.Camera.camTypeDict.LastId);
        Assert.Equal(CamType.Focus, rig.Camera.cameraType);
        Assert.False(rig.Graph.Enabled);
        Assert.True(rig.Player.GetComponent<RigidBody>()!.IsKinematic);
        Assert.True(rig.Player.GetComponent<CapsuleCollider>()!.IsTrigger);
        Assert.Equal(2, rig.Player.Layer);
        host.StepSeconds(2f);
        // The offset is added along the world axes from wherever the player lies, and two seconds
        // let the camera arrive within 0.2 of that point.
        Assert.True(Vec3.Distance(rig.CameraRig.Position, rig.Player.Position + new Vec3(0f, 4f, -4f)) < 0.2f);
    }

    [Fact]
    public void Death_leaves_no_wall_pull_in_on_the_camera()
    {
        var (host, rig) = PlayerRig.Load(withWall: true);
        host.Step(120);
        // The wall stands behind the player, in the camera's way. A positive local Z means that
        // the camera has been pushed forward from its rig, which proves there is a pull-in to
        // remove.
        Assert.True(rig.MainCamera.LocalPosition.Z > 0f);
        rig.Health.health = 0f;
        host.Step(2);
        // The comparison is exact: the offset has to be reset at once and not faded out, or the
        // death camera would sit beside its intended place.
        Assert.Equal(Vec3.Zero, rig.MainCamera.LocalPosition);
    }

    [Fact]
    public void A_missing_health_disables_the_player_once()
    {
        using var log = new LogCapture();
        var host = new Korvane.Platform.HeadlessHost();
        PlayerRig? rig = null;
        // Calls Build directly, since Load offers no way to leave out the health component.
        host.Load(s => rig = PlayerRig.Build(s, withHealth: false));
        host.Step(10);
        Assert.False(rig!.Atts.Enabled);
        Assert.False(rig.UserInput.Enabled);
        Assert.False(rig.Graph.Enabled);
        Assert.False(rig.CameraRig.ActiveSelf);
        // Ten frames have passed, so a single message shows that the shutdown is not repeated
        // every frame.
        Assert.Single(log.Messages, m => m.Text == "DISABLED PLAYER");
        Assert.Contains(log.Messages, m => m.Level == LogLevel.Error && m.Text == "Needed reference not found: Health on Player");
    }

    [Fact]
    public void Relays_raise_their_events()
    {
        var (_, rig) = PlayerRig.Load();
        var calls = new List<string>();
        rig.Atts.onReloadDone += () => calls.Add("reload");
        rig.Atts.onIsHandOnBomb += () => calls.Add("bomb");
        rig.Atts.ReloadDone();
        rig.Atts.IsHandOnBomb();
        // Nobody subscribed to this relay, so the call must neither throw nor add to the list.
        rig.Atts.IsHandAwayFromGun();
        Assert.Equal(new[] { "reload", "bomb" }, calls);
    }

    /// <summary>
    /// Returns before any frame has run with the new target, so the caller decides how long the
    /// look may settle.
    /// </summary>
    private static (Korvane.Platform.HeadlessHost, PlayerRig, Korvane.Platform.Scenes.SceneNode) LookRig(Vec3 target)
    {
        var (host, rig) = PlayerRig.Load();
        var node = host.Scene.CreateNode("Target");
        node.Position = target;
        rig.Look.OverrideLookAtTransform(new LookAtTransformParams(-1, node, rig.Player), 1, "Weapon csmb");
        return (host, rig, node);
    }

    [Fact]
    public void A_target_straight_ahead_is_looked_at_level_at_its_flat_distance()
    {
        var (host, rig, _) = LookRig(new Vec3(0f, 0f, 6f));
        host.StepSeconds(3f);
        // The body settles a hair into the ground, so the target sits a few hundredths of a degree above the head.
        Assert.Equal(0f, rig.Look.LookAngles.X, 3);
        Assert.Equal(0f, rig.Look.LookAngles.Y, 1);
        // The player node's own position serves as the reference, so a level look keeps its Y
        // value.
        var head = rig.Player.Position;
        Assert.Equal(head.Y, rig.Look.RealLookPosition.Y, 2);
        Assert.Equal(6f, Vec3.Distance(head, rig.Look.RealLookPosition), 2);
        Assert.Equal(1f, rig.Look.HeadAim, 3);
        Assert.Equal(rig.Look.RealLookPosition, rig.Graph.LookAtPosition);
    }

    [Fact]
    public void A_target_far_to_the_side_is_limited_to_the_horizontal_range()
    {
        // The target lies 120 degrees to the side, beyond the 75 degrees allowed, so the
        // horizontal angle has to stop at the limit.
        var dir = Platform.LinearMath.KMath.Rotate(Platform.LinearMath.KMath.Euler(0f, 120f, 0f), Vec3.UnitZ);
        var (host, rig, _) = LookRig(dir * 5f);
        host.StepSeconds(3f);
        Assert.Equal(75f, rig.Look.LookAngles.X, 2);
    }

    [Fact]
    public void A_target_straight_above_gives_a_finite_look_point()
    {
        // The flat distance is only 0.0001 against a height of 10, so a calculation dividing by
        // it, or normalising it, could end in infinity or NaN.
        var (host, rig, _) = LookRig(new Vec3(0f, 10f, 0.0001f));
        host.StepSeconds(5f);
        var p = rig.Look.RealLookPosition;
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"{p}");
    }

    [Fact]
    public void Airborne_beats_aiming_and_landing_gives_the_target_back()
    {
        using var log = new LogCapture();
        var (host, rig, node) = LookRig(new Vec3(0f, 0f, 6f));
        host.StepSeconds(1f);
        Assert.True(rig.Look.IsLookingAt);
        // Key -10 beats the aiming key 1. IsLookingAt changes within the call, while the IK fades
        // out over time, hence the two seconds before it is checked.
        rig.Look.OverrideToDeactivateLookAt(new DeactivatedLookAtParams(-1), -10, "OnAir");
        Assert.False(rig.Look.IsLookingAt);
        host.StepSeconds(2f);
        Assert.False(rig.Look.IsLookAtIKActive());
        rig.Look.ReleaseOverrideLookAt("OnAir");
        Assert.True(rig.Look.IsLookingAt);
        // An unknown id is ignored without a message here: the log has to hold exactly the two
        // null warnings raised below.
        rig.Look.ReleaseOverrideLookAt("Nope");
        rig.Look.OverrideLookAtTransform(new LookAtTransformParams(0, null, rig.Player), 0, "X");
        rig.Look.OverrideLookAtPosition(new LookAtPositionParams(0, Vec3.Zero, null), 0, "Y");
        Assert.Equal(new[] { "Lookat object is null, looking at failed", "Reference look transform is null, looking at failed" },
            log.Messages.Select(m => m.Text));
        _ = node;
    }
}
