using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;

namespace Korvane.Content.Animation;

/// <summary>
/// One key pose of the soldier: a local rotation per bone (authored as pitch, yaw, roll in degrees from the bind
/// pose, or solved by <see cref="PoseKinematics"/>) and the hips' offset from their bind position. Bones left unset
/// stay in the bind pose. See <see cref="Characters.SoldierSkeleton"/> for what the angles mean.
/// </summary>
public sealed class KeyPose
{
    private readonly Quat[] _rotations = new Quat[HumanBones.Count];

    /// <summary>A pose with every bone at its bind rotation.</summary>
    public KeyPose() => Array.Fill(_rotations, Quat.Identity);

    /// <summary>The hips' offset from their bind position (x right, y up, z forward, metres).</summary>
    public Vec3 HipsOffset { get; set; }

    /// <summary>The local rotation of <paramref name="bone"/>.</summary>
    public Quat this[HumanBone bone]
    {
        get => _rotations[(int)bone];
        set => _rotations[(int)bone] = Quat.Normalize(value);
    }

    /// <summary>Sets a bone's rotation from pitch, yaw and roll in degrees.</summary>
    public KeyPose Set(HumanBone bone, float pitch, float yaw = 0f, float roll = 0f)
    {
        this[bone] = KMath.Euler(pitch, yaw, roll);
        return this;
    }

    /// <summary>
    /// Sets a pair of bones with mirrored angles: <paramref name="roll"/> and <paramref name="yaw"/> are given for the
    /// left side and flipped for the right, so a positive roll swings both limbs outwards.
    /// </summary>
    public KeyPose SetPair(HumanBone leftBone, float pitch, float yaw = 0f, float outwardRoll = 0f)
    {
        var right = HumanBones.Mirror(leftBone);
        Set(leftBone, pitch, yaw, -outwardRoll);
        Set(right, pitch, -yaw, outwardRoll);
        return this;
    }

    /// <summary>Turns a bone further by pitch, yaw and roll in degrees, applied on top of its current rotation.</summary>
    public KeyPose Add(HumanBone bone, float pitch, float yaw = 0f, float roll = 0f)
    {
        this[bone] = this[bone] * KMath.Euler(pitch, yaw, roll);
        return this;
    }

    /// <summary>Moves the hips by an offset on top of the current one.</summary>
    public KeyPose MoveHips(float x, float y, float z)
    {
        HipsOffset += new Vec3(x, y, z);
        return this;
    }

    /// <summary>A copy of this pose.</summary>
    public KeyPose Clone()
    {
        var copy = new KeyPose { HipsOffset = HipsOffset };
        Array.Copy(_rotations, copy._rotations, _rotations.Length);
        return copy;
    }

    /// <summary>This pose with the bones of <paramref name="mask"/> taken from <paramref name="other"/>.</summary>
    public KeyPose Overlay(KeyPose other, BoneMask mask)
    {
        var copy = Clone();
        for (int i = 0; i < HumanBones.Count; i++)
            if (mask.Contains((HumanBone)i)) copy._rotations[i] = other._rotations[i];
        return copy;
    }

    /// <summary>The pose between <paramref name="a"/> and <paramref name="b"/> (factor 0 to 1).</summary>
    public static KeyPose Lerp(KeyPose a, KeyPose b, float t)
    {
        var pose = new KeyPose { HipsOffset = Vec3.Lerp(a.HipsOffset, b.HipsOffset, t) };
        for (int i = 0; i < HumanBones.Count; i++) pose._rotations[i] = Quat.Normalize(Quat.Slerp(a._rotations[i], b._rotations[i], t));
        return pose;
    }
}
