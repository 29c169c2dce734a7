using System.Numerics;

namespace Korvane.Platform.Animation;

/// <summary>A full humanoid pose: the local rotation and local position of every bone.</summary>
/// <remarks>
/// The blending operations take the set of bones to work on (bit n for the bone with value n): a layer samples and
/// blends only the bones its mask lets through, and the other bones of its buffers are left as they were.
/// </remarks>
internal sealed class PoseBuffer
{
    /// <summary>Every humanoid bone.</summary>
    public const uint AllBones = (1u << HumanBones.Count) - 1u;

    public readonly Quat[] Rotations = new Quat[HumanBones.Count];
    public readonly Vec3[] Positions = new Vec3[HumanBones.Count];

    public PoseBuffer() => Array.Fill(Rotations, Quat.Identity);

    public void CopyFrom(PoseBuffer other)
    {
        other.Rotations.AsSpan().CopyTo(Rotations);
        other.Positions.AsSpan().CopyTo(Positions);
    }

    public void SetBind(Skeleton? skeleton)
    {
        if (skeleton == null)
        {
            Array.Fill(Rotations, Quat.Identity);
            Array.Clear(Positions);
            return;
        }

        skeleton.BindRotations.AsSpan(0, HumanBones.Count).CopyTo(Rotations);
        skeleton.BindPositions.AsSpan(0, HumanBones.Count).CopyTo(Positions);
    }

    /// <summary>The pose that changes nothing when added (additive layers).</summary>
    public void SetAdditiveIdentity()
    {
        Array.Fill(Rotations, Quat.Identity);
        Array.Clear(Positions);
    }

    public void Clear(uint bones = AllBones)
    {
        for (uint m = bones & AllBones; m != 0; m &= m - 1)
        {
            int i = BitOperations.TrailingZeroCount(m);
            Rotations[i] = default;
            Positions[i] = default;
        }
    }

    /// <summary>Adds <paramref name="weight"/> times <paramref name="pose"/>, keeping quaternions in one hemisphere.</summary>
    public void Accumulate(PoseBuffer pose, float weight, uint bones = AllBones)
    {
        for (uint m = bones & AllBones; m != 0; m &= m - 1)
        {
            int i = BitOperations.TrailingZeroCount(m);
            var q = pose.Rotations[i];
            if (Quat.Dot(Rotations[i], q) < 0f) q = -q;
            Rotations[i] += q * weight;
            Positions[i] += pose.Positions[i] * weight;
        }
    }

    /// <summary>Finishes an <see cref="Accumulate"/> sum.</summary>
    public void NormalizeRotations(uint bones = AllBones)
    {
        for (uint m = bones & AllBones; m != 0; m &= m - 1)
        {
            int i = BitOperations.TrailingZeroCount(m);
            Rotations[i] = AnimMath.NormalizeSafe(Rotations[i]);
        }
    }

    /// <summary>This pose becomes the blend from itself towards <paramref name="other"/> by <paramref name="t"/>.</summary>
    public void BlendTowards(PoseBuffer other, float t, uint bones = AllBones)
    {
        if (t <= 0f) return;
        if (t >= 1f)
        {
            CopyFrom(other);
            return;
        }

        for (uint m = bones & AllBones; m != 0; m &= m - 1)
        {
            int i = BitOperations.TrailingZeroCount(m);
            Rotations[i] = Quat.Slerp(Rotations[i], other.Rotations[i], t);
            Positions[i] = Vec3.Lerp(Positions[i], other.Positions[i], t);
        }
    }

    /// <summary>The bones a mirrored pose of <paramref name="bones"/> is made from: those and their partners.</summary>
    public static uint WithMirrorPartners(uint bones)
    {
        uint result = bones & AllBones;
        for (uint m = result; m != 0; m &= m - 1)
        {
            int i = BitOperations.TrailingZeroCount(m);
            result |= 1u << (int)HumanBones.Mirror((HumanBone)i);
        }

        return result;
    }

    /// <summary>
    /// Swaps left and right and reflects across the character's sagittal (YZ) plane. Assumes the rig's left and right
    /// bones have mirror-image bind frames, as rigs built symmetrically do.
    /// </summary>
    public void Mirror()
    {
        for (int i = 0; i < HumanBones.Count; i++)
        {
            int j = (int)HumanBones.Mirror((HumanBone)i);
            if (j < i) continue;
            var qi = Reflect(Rotations[i]);
            var pi = Reflect(Positions[i]);
            Rotations[i] = Reflect(Rotations[j]);
            Positions[i] = Reflect(Positions[j]);
            if (j != i)
            {
                Rotations[j] = qi;
                Positions[j] = pi;
            }
        }
    }

    /// <summary>Turns an absolute pose into its difference from <paramref name="reference"/> (additive layers).</summary>
    public void SubtractReference(PoseBuffer reference, uint bones = AllBones)
    {
        for (uint m = bones & AllBones; m != 0; m &= m - 1)
        {
            int i = BitOperations.TrailingZeroCount(m);
            Rotations[i] = AnimMath.NormalizeSafe(Quat.Inverse(reference.Rotations[i]) * Rotations[i]);
            Positions[i] -= reference.Positions[i];
        }
    }

    private static Quat Reflect(Quat q) => new(q.X, -q.Y, -q.Z, q.W);

    private static Vec3 Reflect(Vec3 v) => new(-v.X, v.Y, v.Z);
}
