/*
 * Plays look, free-look and reset input into a player rig and checks the camera that results:
 * orbit angles and their limits, wall avoidance, first person, ranked overrides and the reset. The
 * tests share the Look and Press helpers, and state such as a look finger left down carries over
 * from one step call to the next within a test. Letting go of "RightSide" does not lift that
 * finger.
 */
using Korvane.Platform.Input;
using Korvane.Player;

namespace Korvane.Tests.Player;

public sealed class CameraScenarioTests
{
    /// <summary>
    /// Frame 0 only puts the finger down if it is not down yet, so a first drag of N frames moves N
    /// - 1 times. Once the finger is down, every frame moves it, frame 0 included. A drag must
    /// therefore begin at frame 0.
    /// </summary>
    private static void Look(VirtualInput i, int frame, Vec2 delta)
    {
        i.SetButton("RightSide", true);
        if (frame == 0 && !i.IsTouchDown(DeviceInputMapper.LookFingerId))
            i.TouchDown(DeviceInputMapper.LookFingerId, new Vec2(512f, 288f), TouchSource.Look);
        else
            i.MoveTouchBy(DeviceInputMapper.LookFingerId, delta);
    }

    /// <summary>
    /// Down and up take one frame each, so two frames have passed when this returns.
    /// </summary>
    private static void Press(Korvane.Platform.HeadlessHost host, string button)
    {
        host.Step(1, (i, _) => i.Press(button));
        host.Step(1, (i, _) => i.Release(button));
    }

    [Fact]
    public void Look_input_orbits_within_the_pitch_limits()
    {
        var (host, rig) = PlayerRig.Load();
        host.Step(30, (i, f) => Look(i, f, new Vec2(2f, 0f)));
        Assert.Equal(58f, rig.Camera.HorizontalRotation, 1); // 29 moved frames of 2 pixels
        // The finger is still down, so all 60 frames move it. Each long drag ends resting on a
        // limit: 55 degrees one way, -30 the other.
        host.Step(60, (i, f) => Look(i, f + 1, new Vec2(0f, -5f)));
        Assert.Equal(55f, rig.Camera.VerticalRotation, 3);
        host.Step(60, (i, f) => Look(i, f + 1, new Vec2(0f, 5f)));
        Assert.Equal(-30f, rig.Camera.VerticalRotation, 3);
        // The move reference follows the orbit, so "forward" on the stick is where the camera looks.
        var mr = rig.CameraRig.FindChild("Move Reference")!;
        Assert.True(Vec3.Dot(mr.Forward, rig.CameraRig.Forward) > 0.999f);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void A_look_pixel_turns_the_same_at_any_frame_rate(float frameTime)
    {
        var (host, rig) = PlayerRig.Load(frameTime);
        host.Step(11, (i, f) => Look(i, f, new Vec2(3f, 0f)));
        // Eleven frames are one landing and ten moves of 3 pixels, so 30 degrees at one degree per
        // pixel. Scaling the look by frame time would give a different angle in each case.
        Assert.Equal(30f, rig.Camera.HorizontalRotation, 2);
    }

    [Fact]
    public void A_wall_behind_pulls_the_camera_in_and_open_space_leaves_it_at_the_rig()
    {
        var (open, openRig) = PlayerRig.Load();
        open.Step(30);
        Assert.Equal(Vec3.Zero, openRig.MainCamera.LocalPosition);

        var (host, rig) = PlayerRig.Load(withWall: true);
        host.Step(120);
        // Only the camera node slides forward inside the rig. The rig itself stays more than 2 m
        // behind, as the next line checks.
        Assert.True(rig.MainCamera.LocalPosition.Z > 0.3f, $"camera local {rig.MainCamera.LocalPosition}");
        Assert.True(rig.CameraRig.Position.Z < -2f);
    }

    [Fact]
    public void Free_look_goes_to_first_person_and_back_to_the_saved_orbit()
    {
        // The wall gives the camera a local offset, so the zero offset expected in free look is a
        // real change and not the starting value.
        var (host, rig) = PlayerRig.Load(withWall: true);
        host.Step(120, (i, f) => Look(i, f, new Vec2(0.2f, 0f)));
        host.Step(1, (i, _) => i.SetButton("RightSide", false));
        float yaw = rig.Camera.HorizontalRotation;
        Assert.True(rig.MainCamera.LocalPosition.Z > 0f);

        Press(host, "FreeLook");
        Assert.True(rig.Loco.IsFreeLooking);
        Assert.True(rig.Camera.IsOverridenWithKey("Locomotion csmb"));
        Assert.Equal(Vec3.Zero, rig.MainCamera.LocalPosition);
        // Jump is blocked for as long as free look lasts and allowed again at the end of the test.
        Assert.False(rig.Loco.TriggS!.LastValue.GetTrigger("Jump"));
        host.StepUntil(() => rig.Camera.cameraType == CamType.FirstPerson, 300);
        Assert.Equal(CamType.FirstPerson, rig.Camera.cameraType);

        // First-person look is capped per frame in both directions.
        host.Step(2, (i, f) => Look(i, f, new Vec2(-40f, 0f)));
        var e = Platform.LinearMath.KMath.EulerAngles(rig.CameraRig.Rotation);
        float turned = Platform.LinearMath.KMath.DeltaAngle(Platform.LinearMath.KMath.EulerAngles(rig.Player.Rotation).Y, e.Y);
        Assert.Equal(2 * -2.5f * 250f * 0.02f, turned, 2); // two frames, each capped
        host.Step(1, (i, _) => i.SetButton("RightSide", false));

        Press(host, "FreeLook");
        Assert.False(rig.Loco.IsFreeLooking);
        Assert.Equal(CamType.ThirdPerson, rig.Camera.cameraType);
        Assert.Equal(yaw, rig.Camera.HorizontalRotation, 3);
        Assert.True(rig.Loco.TriggS.LastValue.GetTrigger("Jump"));
    }

    [Fact]
    public void Camera_overrides_follow_the_strongest_record()
    {
        var (host, rig) = PlayerRig.Load();
        var cam = rig.Camera;
        var aim = new ThirdPersonCameraParams { AddedFieldOfView = -20f };
        var cover = new ThirdPersonCameraParams { AddedFieldOfView = 10f };
        cam.OverrideCamera(aim, 1, "Weapon csmb");
        cam.OverrideCamera(cover, -1, "Cover csmb");
        // Releasing the stronger record must uncover the weaker one placed after it. A view of 70
        // fits a base of 60 plus cover's 10; the aim record would have given 40.
        cam.ReleaseOverride("Weapon csmb");
        host.StepSeconds(3f);
        Assert.Same(cover, cam.camTypeDict.LastValue);
        Assert.Equal(70f, cam.Cam!.FieldOfView, 0);
    }

    [Fact]
    public void Camera_reset_turns_the_orbit_behind_and_any_touch_stops_it()
    {
        var (host, rig) = PlayerRig.Load();
        host.Step(1);
        // 39 moves of 3 pixels turn the orbit about 117 degrees from its start, far enough to test
        // the 60-degree gain below.
        host.Step(40, (i, f) => Look(i, f, new Vec2(3f, 0f)));
        host.Step(1, (i, _) => i.SetButton("RightSide", false));
        host.Step(1);
        float away = rig.Camera.HorizontalRotation;
        Press(host, "CameraReset");
        Assert.True(rig.Camera.IsResetting);
        host.StepUntil(() => !rig.Camera.IsResetting, 600);
        Assert.True(MathF.Abs(rig.Camera.HorizontalRotation) < MathF.Abs(away) - 60f, $"{away} -> {rig.Camera.HorizontalRotation}");

        // Started again, a touch stops it at once.
        host.Step(40, (i, f) => Look(i, f, new Vec2(3f, 0f)));
        host.Step(1, (i, _) => i.SetButton("RightSide", false));
        Press(host, "CameraReset");
        Assert.True(rig.Camera.IsResetting);
        // An ordinary finger, not the look finger, and a single frame: the reset must stop without
        // any camera drag.
        host.Step(1, (i, _) => i.TouchDown(9, new Vec2(100f, 100f)));
        Assert.False(rig.Camera.IsResetting);
    }
}
