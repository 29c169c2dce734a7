using Korvane.Content.Characters;
using Korvane.Platform.Animation;

namespace Korvane.Content.Animation;

/// <summary>What a baked clip hands to the character as root motion.</summary>
public enum RootMotionMode
{
    /// <summary>None: every hips movement stays in the pose (idles, upper-body poses, landings in place).</summary>
    None,
    /// <summary>The hips' horizontal travel moves the character; their yaw stays in the pose (gait cycles).</summary>
    Travel,
    /// <summary>Travel and the hips' yaw both move the character (turns in place, rolls).</summary>
    TravelAndTurn,
}

/// <summary>
/// Turns a list of timed key poses into an <see cref="AnimationClip"/>: every bone keyed at every key, the hips'
/// position from their offset, events added at their times. Clips are baked once, when the library is first used.
/// </summary>
public static class ClipBaker
{
    /// <summary>Bakes <paramref name="keys"/> (times in seconds, the first at 0) into a clip.</summary>
    public static AnimationClip Bake(string name, float length, bool loop, IReadOnlyList<(float Time, KeyPose Pose)> keys,
        RootMotionMode rootMotion, ClipInterpolation interpolation, IReadOnlyList<(float Time, string Method)>? events = null)
    {
        var clip = new AnimationClip(name, length, loop)
        {
            Interpolation = interpolation,
            BakeVerticalIntoPose = true,
            BakeHorizontalIntoPose = rootMotion == RootMotionMode.None,
            BakeYawIntoPose = rootMotion != RootMotionMode.TravelAndTurn,
        };
        var hipsBind = SoldierSkeleton.BindOffset(HumanBone.Hips);
        foreach (var (time, pose) in keys)
        {
            for (int b = 0; b < HumanBones.Count; b++) clip.AddRotationKey((HumanBone)b, time, pose[(HumanBone)b]);
            clip.AddPositionKey(HumanBone.Hips, time, hipsBind + pose.HipsOffset);
        }

        if (events != null)
            foreach (var (time, method) in events)
                clip.AddEvent(time, method);
        return clip;
    }

    /// <summary>
    /// Bakes key poses given at normalized times (0 to 1) of a clip <paramref name="length"/> seconds long, eased
    /// between keys; events are given at normalized times too.
    /// </summary>
    public static AnimationClip BakeNormalized(string name, float length, bool loop, IReadOnlyList<(float At, KeyPose Pose)> keys,
        RootMotionMode rootMotion = RootMotionMode.None, IReadOnlyList<(float At, string Method)>? events = null)
    {
        var timed = new List<(float, KeyPose)>(keys.Count);
        foreach (var (at, pose) in keys) timed.Add((at * length, pose));
        List<(float, string)>? timedEvents = null;
        if (events != null)
        {
            timedEvents = new List<(float, string)>(events.Count);
            foreach (var (at, method) in events) timedEvents.Add((at * length, method));
        }

        return Bake(name, length, loop, timed, rootMotion, ClipInterpolation.EaseInOut, timedEvents);
    }
}
