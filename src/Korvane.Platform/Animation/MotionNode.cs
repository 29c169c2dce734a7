namespace Korvane.Platform.Animation;

/// <summary>
/// A motion compiled for one state of one asset: parameters resolved to indices, and each blend node given a slice
/// of the play slot's weight pool, so that every slot keeps its own blend weights without allocating.
/// Normalized times passed in already include the state's cycle offset.
/// </summary>
internal abstract class MotionNode
{
    /// <summary>The total weight slots used by this node and its descendants.</summary>
    public abstract int PoolSize { get; }

    /// <summary>The nesting depth of blend nodes (0 for a clip); the number of scratch poses sampling needs.</summary>
    public abstract int Depth { get; }

    public abstract void ComputeWeights(float[] floats, float[] pool);

    /// <summary>The length in seconds at speed 1 (blend nodes: the weighted mean of their children).</summary>
    public abstract float Length(float[] pool);

    /// <summary>
    /// Samples the pose at <paramref name="normalizedTime"/> into <paramref name="output"/>, only the bones in
    /// <paramref name="bones"/> (bit n for the bone with value n); the other bones of the buffers are left as they were.
    /// </summary>
    public abstract void Sample(float normalizedTime, Skeleton? skeleton, PoseBuffer output, PoseBuffer[] scratch,
        int depth, float[] pool, uint bones);

    public abstract void RootMotion(float fromNormalized, float toNormalized, float[] pool, out Vec3 deltaPosition,
        out float deltaYaw);

    /// <summary>The clip whose events play: a clip itself, or in a blend the heaviest child's.</summary>
    public abstract AnimationClip? EventClip(float[] pool);
}

/// <summary>A single clip.</summary>
internal sealed class ClipNode : MotionNode
{
    public ClipNode(AnimationClip clip) => Clip = clip;

    public AnimationClip Clip { get; }

    public override int PoolSize => 0;

    public override int Depth => 0;

    public override void ComputeWeights(float[] floats, float[] pool)
    {
    }

    public override float Length(float[] pool) => Clip.Length;

    public override void Sample(float normalizedTime, Skeleton? skeleton, PoseBuffer output, PoseBuffer[] scratch,
        int depth, float[] pool, uint bones) =>
        Clip.SamplePose(Clip.ClipTime(normalizedTime * Clip.Length), skeleton, output, bones);

    public override void RootMotion(float fromNormalized, float toNormalized, float[] pool, out Vec3 deltaPosition,
        out float deltaYaw) =>
        Clip.GetRootMotion(fromNormalized * Clip.Length, toNormalized * Clip.Length, out deltaPosition, out deltaYaw);

    public override AnimationClip? EventClip(float[] pool) => Clip;
}

/// <summary>A blend of child motions, all at one normalized time.</summary>
internal abstract class BlendNode : MotionNode
{
    // Children lighter than this are skipped when sampling; their share is negligible.
    private const float NegligibleWeight = 1e-4f;

    /// <param name="children">The child motions.</param>
    /// <param name="weightOffset">The first of this node's slots in the pool.</param>
    /// <param name="extraSlots">Slots the node keeps for itself after its children's weights.</param>
    protected BlendNode(MotionNode[] children, int weightOffset, int extraSlots = 0)
    {
        Children = children;
        WeightOffset = weightOffset;
        int size = children.Length + extraSlots, depth = 0;
        foreach (var c in children)
        {
            size += c.PoolSize;
            depth = Math.Max(depth, c.Depth);
        }

        PoolSize = size;
        Depth = depth + 1;
    }

    public MotionNode[] Children { get; }

    /// <summary>The first of this node's slots in the pool (a weight per child, then any slots of its own).</summary>
    public int WeightOffset { get; }

    public override int PoolSize { get; }

    public override int Depth { get; }

    /// <summary>Writes the children's weights into <paramref name="pool"/> from <see cref="WeightOffset"/> on.</summary>
    protected abstract void ComputeOwnWeights(float[] floats, float[] pool);

    public override void ComputeWeights(float[] floats, float[] pool)
    {
        ComputeOwnWeights(floats, pool);
        for (int i = 0; i < Children.Length; i++)
            if (pool[WeightOffset + i] > 0f) Children[i].ComputeWeights(floats, pool);
    }

    public override float Length(float[] pool)
    {
        float length = 0f, total = 0f;
        for (int i = 0; i < Children.Length; i++)
        {
            float w = pool[WeightOffset + i];
            if (w <= 0f) continue;
            length += w * Children[i].Length(pool);
            total += w;
        }

        return total > 0f && length > 0f ? length / total : 1f;
    }

    public override void Sample(float normalizedTime, Skeleton? skeleton, PoseBuffer output, PoseBuffer[] scratch,
        int depth, float[] pool, uint bones)
    {
        int single = SingleChild(pool);
        if (single >= 0)
        {
            Children[single].Sample(normalizedTime, skeleton, output, scratch, depth, pool, bones);
            return;
        }

        output.Clear(bones);
        var temp = scratch[depth];
        for (int i = 0; i < Children.Length; i++)
        {
            float w = pool[WeightOffset + i];
            if (w < NegligibleWeight) continue;
            Children[i].Sample(normalizedTime, skeleton, temp, scratch, depth + 1, pool, bones);
            output.Accumulate(temp, w, bones);
        }

        output.NormalizeRotations(bones);
    }

    public override void RootMotion(float fromNormalized, float toNormalized, float[] pool, out Vec3 deltaPosition,
        out float deltaYaw)
    {
        deltaPosition = Vec3.Zero;
        deltaYaw = 0f;
        for (int i = 0; i < Children.Length; i++)
        {
            float w = pool[WeightOffset + i];
            if (w < NegligibleWeight) continue;
            Children[i].RootMotion(fromNormalized, toNormalized, pool, out var p, out var y);
            deltaPosition += p * w;
            deltaYaw += y * w;
        }
    }

    public override AnimationClip? EventClip(float[] pool)
    {
        int best = -1;
        float bestWeight = 0f;
        for (int i = 0; i < Children.Length; i++)
        {
            float w = pool[WeightOffset + i];
            if (w > bestWeight)
            {
                bestWeight = w;
                best = i;
            }
        }

        return best < 0 ? null : Children[best].EventClip(pool);
    }

    private int SingleChild(float[] pool)
    {
        for (int i = 0; i < Children.Length; i++)
            if (pool[WeightOffset + i] >= 1f - NegligibleWeight) return i;
        return -1;
    }
}

/// <summary>A compiled <see cref="BlendTree1D"/>: children sorted by threshold.</summary>
internal sealed class Blend1DNode : BlendNode
{
    private readonly int _parameter;
    private readonly float[] _thresholds;

    public Blend1DNode(int parameter, float[] thresholds, MotionNode[] children, int weightOffset)
        : base(children, weightOffset)
    {
        _parameter = parameter;
        _thresholds = thresholds;
    }

    protected override void ComputeOwnWeights(float[] floats, float[] pool) =>
        BlendWeights.Linear(_thresholds, _parameter >= 0 ? floats[_parameter] : 0f, pool.AsSpan(WeightOffset, Children.Length));
}

/// <summary>A compiled <see cref="BlendTree2D"/>.</summary>
/// <remarks>
/// Its weights cost an angle per child and a pass over every pair, so the node remembers in the pool the point they
/// were worked out for (a flag and the two parameter values after the children's weights) and keeps them while the
/// parameters stand still. A play slot clears its pool when it starts a state, which forgets the point.
/// </remarks>
internal sealed class Blend2DNode : BlendNode
{
    /// <summary>The slots after the children's weights: remembered (1), x, y.</summary>
    public const int MemoSlots = 3;

    private readonly int _parameterX, _parameterY;
    private readonly DirectionalBlendLayout _layout;

    public Blend2DNode(int parameterX, int parameterY, Vec2[] points, MotionNode[] children, int weightOffset)
        : base(children, weightOffset, MemoSlots)
    {
        _parameterX = parameterX;
        _parameterY = parameterY;
        _layout = new DirectionalBlendLayout(points);
    }

    protected override void ComputeOwnWeights(float[] floats, float[] pool)
    {
        var p = new Vec2(_parameterX >= 0 ? floats[_parameterX] : 0f, _parameterY >= 0 ? floats[_parameterY] : 0f);
        int memo = WeightOffset + Children.Length;
        if (pool[memo] == 1f && SameBits(pool[memo + 1], p.X) && SameBits(pool[memo + 2], p.Y)) return;
        _layout.Weights(p, pool.AsSpan(WeightOffset, Children.Length));
        pool[memo] = 1f;
        pool[memo + 1] = p.X;
        pool[memo + 2] = p.Y;
    }

    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);
}
