using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;

namespace Korvane.Content.Animation;

/// <summary>
/// Turns in place: the hips turn through the angle (handed to the character as root rotation) while the feet step
/// round in two steps, the leading foot first, and the head leads the turn a little.
/// </summary>
public static class TurnGenerator
{
    private const int Keys = 24;

    /// <summary>A turn of <paramref name="degrees"/> (positive to the right), standing or crouched.</summary>
    public static AnimationClip Turn(string name, float degrees, bool crouched)
    {
        float length = MathF.Abs(degrees) > 120f ? 1.05f : 0.75f;
        var keys = new List<(float, KeyPose)>(Keys + 1);
        bool right = degrees > 0f;
        for (int k = 0; k <= Keys; k++)
        {
            float t = (float)k / Keys;
            keys.Add((t * length, PoseAt(degrees, crouched, t, right)));
        }

        return ClipBaker.Bake(name, length, loop: false, keys, RootMotionMode.TravelAndTurn, ClipInterpolation.Linear);
    }

    private static KeyPose PoseAt(float degrees, bool crouched, float t, bool right)
    {
        // The turn starts once the blend into it is over and is done before the blend back to locomotion.
        float turned = degrees * Ease(Math.Clamp((t - 0.14f) / 0.7f, 0f, 1f));
        var pose = crouched ? BodyPoses.Crouch(0.5f) : BodyPoses.Stand(0.5f);
        // The hips turn; the chest, neck and head lead by a few degrees early in the turn and settle at the end.
        float lead = MathF.Sign(degrees) * 14f * MathF.Sin(MathF.PI * Math.Clamp(t * 1.3f, 0f, 1f));
        pose[HumanBone.Hips] = KMath.Euler(0f, turned, 0f) * pose[HumanBone.Hips];
        pose.Add(HumanBone.Chest, 0f, lead * 0.3f, 0f);
        pose.Add(HumanBone.Neck, 0f, lead * 0.3f, 0f);
        pose.Add(HumanBone.Head, 0f, lead * 0.5f, 0f);
        float dip = 0.025f * MathF.Sin(MathF.PI * t);
        pose.MoveHips(0f, -dip, 0f);

        // The foot on the turning side steps first, then the other one follows.
        var kin = new PoseKinematics(pose);
        float spread = crouched ? 0.15f : 0.12f;
        for (int side = 0; side < 2; side++)
        {
            bool left = side == 0;
            bool leads = left != right;
            float start = leads ? 0.12f : 0.45f, end = leads ? 0.5f : 0.84f;
            float u = Ease(Math.Clamp((t - start) / (end - start), 0f, 1f));
            float yaw = degrees * u;
            var stance = new Vec3(left ? -spread : spread, 0f, crouched ? (left ? 0.2f : -0.2f) : 0f);
            var ground = Vec3.Transform(stance, KMath.Euler(0f, yaw, 0f));
            float lift = 0.07f * MathF.Sin(MathF.PI * u);
            // Crouched, the back foot stays up on its ball as in the crouch at rest.
            BodyPoses.PlantFoot(kin, left, ground, yaw, crouched && !left ? 36f : 0f, lift);
        }

        return pose;
    }

    private static float Ease(float u) => u * u * (3f - 2f * u);
}
