/*
 * Checks the generated soldier clips by the motion they produce. Pose tests put clips into a small
 * graph, play them on a headless soldier and read the bones, while travel and turning are read
 * straight from a clip's root motion without a host. Speeds are compared with the gait profiles,
 * so a profile and its clips have to change together. The last test checks which events the weapon
 * clips carry.
 */
using System.Globalization;
using Korvane.Content.Animation;
using Korvane.Content.Characters;
using Korvane.Platform.Animation;

namespace Korvane.Tests.Content;

public class SoldierClipTests
{
    [Fact]
    public void Every_clip_samples_to_finite_poses_within_the_joint_limits()
    {
        var clips = SoldierClips.Shared.All;
        var builder = AnimGraphAsset.Create("All clips");
        // Gives every clip a state of its own name, so that Play can jump to any of them. This
        // needs clip names to be unique.
        builder.Layer("Base", layer =>
        {
            foreach (var clip in clips) layer.State(clip.Name, s => s.Motion(clip));
        });
        var asset = builder.Build();
        Assert.Equal(0, asset.BuildErrors);
        var (host, soldier, graph) = ContentKit.Soldier(asset);
        var rig = soldier.GetComponent<SoldierRig>()!;
        // Problems are gathered instead of asserted one by one, so a single run shows which clips
        // and bones are affected; the message is cut at 40 entries.
        var problems = new List<string>();
        foreach (var clip in clips)
        {
            // Nine samples per clip at 0, 0.125 and so on up to 1, both ends included.
            for (int k = 0; k <= 8; k++)
            {
                graph.Play(clip.Name, 0, k / 8f);
                host.Step();
                for (int b = 0; b < HumanBones.Count; b++)
                {
                    var bone = (HumanBone)b;
                    var problem = JointLimits.Check(bone, rig.Bone(bone)!.LocalRotation);
                    if (problem != null) problems.Add($"{clip.Name} at {k / 8f:0.00}: {bone} {problem}");
                }

                var hips = rig.Bone(HumanBone.Hips)!.LocalPosition;
                // One test covers all three axes, because a NaN or an infinity in any of them
                // makes the sum non-finite.
                if (!float.IsFinite(hips.X + hips.Y + hips.Z)) problems.Add($"{clip.Name}: hips position not a number");
            }
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(40)));
    }

    [Theory]
    [InlineData("Walk", 1.2f, 1.9f)]
    [InlineData("Run", 3.2f, 4.8f)]
    [InlineData("Sprint", 5.5f, 7.5f)]
    [InlineData("CrouchWalk", 0.7f, 1.3f)]
    [InlineData("CrouchRun", 1.8f, 2.8f)]
    public void Gait_cycles_travel_at_their_gaits_speed_in_their_direction(string gait, float min, float max)
    {
        // Any name without an arm of its own falls through to CrouchRun, so a new row needs a new
        // arm too.
        var profile = gait switch
        {
            "Walk" => SoldierGaits.Walk, "Run" => SoldierGaits.Run, "Sprint" => SoldierGaits.Sprint,
            "CrouchWalk" => SoldierGaits.CrouchWalk, _ => SoldierGaits.CrouchRun,
        };
        Assert.InRange(profile.Speed, min, max);
        foreach (bool armed in new[] { false, true })
        foreach (float direction in SoldierClips.Directions)
        {
            var clip = SoldierClips.Shared.Gaits[SoldierClips.GaitName(profile, armed, direction)];
            clip.GetRootMotion(0f, clip.Length, out var delta, out float yaw);
            // Height is left out: speed is the ground distance over the whole clip divided by its
            // length.
            float speed = new Vec2(delta.X, delta.Z).Length() / clip.Length;
            Assert.Equal(profile.SpeedTowards(direction), speed, 2);
            // With X first, Atan2 gives 0 for +Z and 90 for +X, matching the clip directions.
            // DeltaAngle handles the wrap, so -180 against 180 counts as no difference.
            float heading = MathF.Atan2(delta.X, delta.Z) * 180f / MathF.PI;
            Assert.InRange(MathF.Abs(Korvane.Platform.LinearMath.KMath.DeltaAngle(direction, heading)), 0f, 0.5f);
            Assert.Equal(0f, yaw, 2);
        }
    }

    [Fact]
    public void Walking_is_slower_than_running_and_running_slower_than_sprinting_in_every_direction()
    {
        foreach (float d in SoldierClips.Directions)
        {
            Assert.True(SoldierGaits.Walk.SpeedTowards(d) < SoldierGaits.Run.SpeedTowards(d));
            Assert.True(SoldierGaits.Run.SpeedTowards(d) < SoldierGaits.Sprint.SpeedTowards(d));
            Assert.True(SoldierGaits.CrouchWalk.SpeedTowards(d) < SoldierGaits.Walk.SpeedTowards(d));
        }
    }

    [Theory]
    [InlineData(90f, false)]
    [InlineData(-90f, false)]
    [InlineData(180f, false)]
    [InlineData(-180f, false)]
    [InlineData(90f, true)]
    [InlineData(-180f, true)]
    public void Turns_in_place_turn_the_root_by_the_angle_in_their_name_without_walking_off(float degrees, bool crouched)
    {
        string name = SoldierClips.TurnName(degrees, crouched);
        Assert.Contains(degrees > 0 ? "Right" : "Left", name);
        // Formatted without decimals and with the invariant culture, so -180 has to end in "180"
        // on any machine.
        Assert.EndsWith(MathF.Abs(degrees).ToString("0", CultureInfo.InvariantCulture), name);
        var clip = SoldierClips.Shared.Turns[name];
        // Summed in small steps, as the graph hands it out frame by frame (a half turn has no sign as one delta).
        float turned = 0f;
        var travel = Vec3.Zero;
        const int steps = 120;
        for (int i = 0; i < steps; i++)
        {
            // Each slice starts where the last one ended, so the sum covers the clip once. A half
            // turn averages 1.5 degrees a slice, far from the point where the sign becomes
            // unclear.
            clip.GetRootMotion(clip.Length * i / steps, clip.Length * (i + 1) / steps, out var d, out float y);
            turned += y;
            travel += d;
        }

        // Precision 0 compares after rounding to whole degrees.
        Assert.Equal(degrees, turned, 0);
        Assert.InRange(new Vec2(travel.X, travel.Z).Length(), 0f, 0.05f);
    }

    [Fact]
    public void A_walking_soldiers_planted_foot_stays_put_on_the_ground()
    {
        var asset = AnimGraphAsset.Create("Walk").Layer("Base", l => l.State("Walk",
            s => s.Motion(SoldierClips.Shared.Gaits[SoldierClips.GaitName(SoldierGaits.Walk, false, 0f)]))).Build();
        var (host, soldier, _) = ContentKit.Soldier(asset);
        // Smaller steps give more samples per planted phase. The first 60 are a half-second
        // run-in, and the 150 recorded cover 1.25 seconds.
        host.FrameTime = 1f / 120f;
        var foot = soldier.GetComponent<SoldierRig>()!.Bone(HumanBone.LeftFoot)!;
        host.Step(60);
        var samples = new List<Vec3>();
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            samples.Add(foot.Position);
        }

        // Planted: the ankle at its standing height. While planted it must not slide.
        float worst = 0f;
        Vec3? plantedAt = null;
        int plantedFrames = 0;
        foreach (var p in samples)
        {
            bool planted = p.Y < SoldierSkeleton.AnkleHeight + 0.004f;
            // Lifting the foot forgets its spot, so the next planted phase is measured from its
            // own first sample.
            if (!planted) { plantedAt = null; continue; }
            plantedFrames++;
            plantedAt ??= p;
            // Measured from the first planted sample and not from the previous one, so a slow
            // drift adds up and is caught.
            worst = MathF.Max(worst, new Vec2(p.X - plantedAt.Value.X, p.Z - plantedAt.Value.Z).Length());
        }

        // Without this, a foot that never came down would pass, since the worst slide would stay
        // 0.
        Assert.True(plantedFrames > 20, $"the foot was flat on the ground for only {plantedFrames} frames");
        Assert.InRange(worst, 0f, 0.02f);
        // Rules out a foot that stays put because the soldier does. The 210 steps last 1.75
        // seconds, at least 2.1 of travel at the lowest walking speed accepted above.
        Assert.True(soldier.Position.Z > 1.5f, "the soldier walked forward");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Each_reload_clip_carries_the_three_clip_events_in_order_and_the_left_arm_copy_none(int set)
    {
        var clips = SoldierClips.Shared.WeaponSets[set];
        var reload = clips.WithEvents(Korvane.Player.PlayerAnimStates.ReloadWeapon);
        Assert.Equal(new[] { "NewClipInLeftHand", "NewClipOffLeftHand", "ReloadDone" }, reload.Events.Select(e => e.FunctionName));
        // The copy for the left arm has to be silent, or a reload playing on both arms would raise
        // its events twice.
        Assert.Empty(clips.Silent(Korvane.Player.PlayerAnimStates.ReloadWeapon).Events);
        Assert.Equal(new[] { "IsHandOnGun" }, clips.WithEvents(Korvane.Player.PlayerAnimStates.PullOutWeapon).Events.Select(e => e.FunctionName));
        Assert.Equal(new[] { "IsHandAwayFromGun" }, clips.WithEvents(Korvane.Player.PlayerAnimStates.HolsterWeapon).Events.Select(e => e.FunctionName));
    }
}
