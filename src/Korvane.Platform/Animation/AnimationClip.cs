using System.Numerics;
using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Animation;

/// <summary>
/// A baked animation: local rotation keys per bone, position keys (usually only for the hips), a length, a loop flag
/// and events. Root motion is read from the hips: their horizontal travel and their yaw become the root deltas that
/// move the character, and the pose keeps the hips in place above the root. Per-clip switches keep parts of that motion
/// in the pose instead (<see cref="BakeVerticalIntoPose"/> is on by default, so a walk keeps its bob).
/// </summary>
/// <remarks>Build a clip fully before the first graph plays it; sampling never allocates.</remarks>
public sealed class AnimationClip : Motion
{
    private readonly string _name;
    private readonly KeyTrack<Quat>?[] _rotations = new KeyTrack<Quat>?[HumanBones.Count];
    private readonly KeyTrack<Vec3>?[] _positions = new KeyTrack<Vec3>?[HumanBones.Count];
    private readonly List<ClipEvent> _events = new();
    private float _length;
    private float _hipsStartYaw = float.NaN;
    private bool _keyLayoutStale = true;
    private KeyTrack<Quat>? _sharedTimes;
    private uint _sharedRotationBits, _sharedPositionBits;

    /// <summary>Creates an empty clip.</summary>
    /// <param name="name">Its name.</param>
    /// <param name="length">Length in seconds; a length that is not positive and finite becomes 1 (and is logged).</param>
    /// <param name="isLooping">Whether it loops.</param>
    public AnimationClip(string name, float length, bool isLooping = false)
    {
        _name = name ?? "Clip";
        Length = length;
        IsLooping = isLooping;
    }

    /// <inheritdoc />
    public override string Name => _name;

    /// <summary>Length in seconds (always positive).</summary>
    public float Length
    {
        get => _length;
        set
        {
            if (value > 0f && float.IsFinite(value))
            {
                _length = value;
                return;
            }

            Log.Error($"Animation clip '{_name}': length {value} is not a positive number; using 1 s.");
            _length = 1f;
        }
    }

    /// <summary>Whether the clip wraps around at its end (otherwise it holds its last pose).</summary>
    public bool IsLooping { get; set; }

    /// <summary>How the clip moves between keys.</summary>
    public ClipInterpolation Interpolation { get; set; } = ClipInterpolation.Linear;

    /// <summary>Keep the hips' vertical motion in the pose (on) or turn it into vertical root motion (off).</summary>
    public bool BakeVerticalIntoPose { get; set; } = true;

    /// <summary>Keep the hips' horizontal travel in the pose (on: no horizontal root motion) or extract it (off).</summary>
    public bool BakeHorizontalIntoPose { get; set; }

    /// <summary>Keep the hips' yaw in the pose (on: no root rotation) or extract it as root rotation (off).</summary>
    public bool BakeYawIntoPose { get; set; }

    /// <summary>The events, sorted by time.</summary>
    public IReadOnlyList<ClipEvent> Events => _events;

    /// <summary>True when the clip moves the root (the hips travel or turn and that motion is not baked).</summary>
    public bool HasRootMotion =>
        (_positions[0] != null && (!BakeHorizontalIntoPose || !BakeVerticalIntoPose)) ||
        (_rotations[0] != null && !BakeYawIntoPose);

    /// <summary>Sets the local rotation of <paramref name="bone"/> at <paramref name="time"/> seconds.</summary>
    public AnimationClip AddRotationKey(HumanBone bone, float time, Quat rotation)
    {
        if (!CheckKey(bone, time) || !AnimMath.IsFinite(rotation)) return Reject(bone, time);
        (_rotations[(int)bone] ??= new KeyTrack<Quat>()).Set(time, AnimMath.NormalizeSafe(rotation));
        _keyLayoutStale = true;
        if (bone == HumanBone.Hips) _hipsStartYaw = float.NaN;
        return this;
    }

    /// <summary>Sets the local position of <paramref name="bone"/> at <paramref name="time"/> seconds.</summary>
    public AnimationClip AddPositionKey(HumanBone bone, float time, Vec3 position)
    {
        if (!CheckKey(bone, time) || !AnimMath.IsFinite(position)) return Reject(bone, time);
        (_positions[(int)bone] ??= new KeyTrack<Vec3>()).Set(time, position);
        _keyLayoutStale = true;
        return this;
    }

    /// <summary>Adds an event calling <paramref name="functionName"/> with no argument.</summary>
    public AnimationClip AddEvent(float time, string functionName) => AddEvent(new ClipEvent(time, functionName));

    /// <summary>Adds an event calling <paramref name="functionName"/> with a float argument.</summary>
    public AnimationClip AddEvent(float time, string functionName, float argument) =>
        AddEvent(new ClipEvent(time, functionName, ClipEventArgument.Float, floatArgument: argument));

    /// <summary>Adds an event calling <paramref name="functionName"/> with an int argument.</summary>
    public AnimationClip AddEvent(float time, string functionName, int argument) =>
        AddEvent(new ClipEvent(time, functionName, ClipEventArgument.Int, intArgument: argument));

    /// <summary>Adds an event calling <paramref name="functionName"/> with a string argument.</summary>
    public AnimationClip AddEvent(float time, string functionName, string argument) =>
        AddEvent(new ClipEvent(time, functionName, ClipEventArgument.String, stringArgument: argument));

    /// <summary>Adds an event; one outside [0, length] or without a method name is logged and dropped.</summary>
    public AnimationClip AddEvent(ClipEvent clipEvent)
    {
        if (string.IsNullOrEmpty(clipEvent.FunctionName) || !(clipEvent.Time >= 0f) || clipEvent.Time > Length)
        {
            Log.Error($"Animation clip '{_name}': event '{clipEvent.FunctionName}' at {clipEvent.Time} s is outside the clip; dropped.");
            return this;
        }

        int i = _events.Count;
        while (i > 0 && _events[i - 1].Time > clipEvent.Time) i--;
        _events.Insert(i, clipEvent);
        return this;
    }

    /// <summary>True when the clip animates the rotation of <paramref name="bone"/>.</summary>
    public bool HasRotationCurve(HumanBone bone) => (uint)bone < HumanBones.Count && _rotations[(int)bone] != null;

    /// <summary>True when the clip animates the position of <paramref name="bone"/>.</summary>
    public bool HasPositionCurve(HumanBone bone) => (uint)bone < HumanBones.Count && _positions[(int)bone] != null;

    /// <summary>
    /// The root motion between two times in seconds (times beyond the length keep counting loops for a looping clip):
    /// the displacement in the root's frame at <paramref name="fromTime"/> and the yaw turned, in degrees.
    /// </summary>
    public void GetRootMotion(float fromTime, float toTime, out Vec3 deltaPosition, out float deltaYaw)
    {
        deltaPosition = Vec3.Zero;
        deltaYaw = 0f;
        if (!float.IsFinite(fromTime) || !float.IsFinite(toTime) || fromTime == toTime) return;
        if (toTime < fromTime)
        {
            // Backwards: the forward motion from the later time, undone.
            GetRootMotion(toTime, fromTime, out var p, out var y);
            deltaYaw = -y;
            deltaPosition = Vec3.Transform(-p, AnimMath.Yaw(-y));
            return;
        }

        if (!IsLooping)
        {
            RootSegment(Math.Clamp(fromTime, 0f, Length), Math.Clamp(toTime, 0f, Length), out deltaPosition, out deltaYaw);
            return;
        }

        float start = Repeat(fromTime);
        float remaining = toTime - fromTime;
        // A handful of wraps per frame at most; beyond that the clip is spinning absurdly fast and the rest is dropped.
        for (int guard = 0; remaining > 0f && guard < 8; guard++)
        {
            float end = MathF.Min(Length, start + remaining);
            RootSegment(start, end, out var p, out var y);
            deltaPosition += Vec3.Transform(p, AnimMath.Yaw(deltaYaw));
            deltaYaw += y;
            remaining -= end - start;
            start = 0f;
        }
    }

    /// <summary>A time in seconds mapped into the clip: wrapped when looping, held at the ends otherwise.</summary>
    internal float ClipTime(float time)
    {
        if (IsLooping) return Repeat(time);
        return Math.Clamp(time, 0f, Length);
    }

    /// <summary>
    /// Writes the pose at <paramref name="clipTime"/> (already mapped into the clip) into <paramref name="output"/>:
    /// animated bones from their keys, the others from the bind pose. The hips are kept above the root. Only the bones
    /// in <paramref name="bones"/> (bit n for the bone with value n) are written; the others keep what they held.
    /// </summary>
    internal void SamplePose(float clipTime, Skeleton? skeleton, PoseBuffer output, uint bones = PoseBuffer.AllBones)
    {
        bool ease = Interpolation == ClipInterpolation.EaseInOut;
        if (_keyLayoutStale) FindSharedKeyTimes();
        // Baked clips key every bone at the same times: the segment is found once for all of them.
        int sharedLo = 0, sharedHi = 0;
        float sharedFactor = 0f;
        if (_sharedTimes != null) KeyTrack<Quat>.Segment(_sharedTimes.Times, clipTime, ease, out sharedLo, out sharedHi, out sharedFactor);

        for (uint m = bones & PoseBuffer.AllBones; m != 0; m &= m - 1)
        {
            int i = BitOperations.TrailingZeroCount(m);
            uint bit = 1u << i;
            var rt = _rotations[i];
            if (rt != null)
            {
                int lo = sharedLo, hi = sharedHi;
                float f = sharedFactor;
                if ((_sharedRotationBits & bit) == 0) KeyTrack<Quat>.Segment(rt.Times, clipTime, ease, out lo, out hi, out f);
                var a = rt.ValueAt(lo);
                output.Rotations[i] = f == 0f ? a : Quat.Slerp(a, rt.ValueAt(hi), f);
            }
            else output.Rotations[i] = skeleton?.BindRotations[i] ?? Quat.Identity;

            var pt = _positions[i];
            if (pt != null)
            {
                int lo = sharedLo, hi = sharedHi;
                float f = sharedFactor;
                if ((_sharedPositionBits & bit) == 0) KeyTrack<Vec3>.Segment(pt.Times, clipTime, ease, out lo, out hi, out f);
                var a = pt.ValueAt(lo);
                output.Positions[i] = f == 0f ? a : Vec3.Lerp(a, pt.ValueAt(hi), f);
            }
            else output.Positions[i] = skeleton?.BindPositions[i] ?? Vec3.Zero;
        }

        if ((bones & 1u << (int)HumanBone.Hips) != 0) KeepHipsAboveRoot(output);
    }

    // Which tracks are keyed at exactly the times of the reference track (the hips' rotation, else the first one).
    private void FindSharedKeyTimes()
    {
        _keyLayoutStale = false;
        _sharedTimes = null;
        _sharedRotationBits = _sharedPositionBits = 0u;
        foreach (var track in _rotations)
        {
            if (track == null) continue;
            _sharedTimes = track;
            break;
        }

        if (_sharedTimes == null) return;
        var times = _sharedTimes.Times;
        for (int i = 0; i < HumanBones.Count; i++)
        {
            if (_rotations[i] is { } r && r.Times.SequenceEqual(times)) _sharedRotationBits |= 1u << i;
            if (_positions[i] is { } p && p.Times.SequenceEqual(times)) _sharedPositionBits |= 1u << i;
        }
    }

    // The hips' sampled rotation is what their yaw is read from.
    private void KeepHipsAboveRoot(PoseBuffer output)
    {
        const int hips = (int)HumanBone.Hips;
        if (float.IsNaN(_hipsStartYaw)) _hipsStartYaw = HipsYaw(0f);
        float yaw = BakeYawIntoPose || _rotations[hips] == null ? 0f : AnimMath.WrapDegrees(AnimMath.YawOf(output.Rotations[hips]) - _hipsStartYaw);
        if (yaw != 0f) output.Rotations[hips] = AnimMath.NormalizeSafe(AnimMath.Yaw(-yaw) * output.Rotations[hips]);
        var track = _positions[hips];
        if (track == null) return;

        var start = track.FirstValue;
        var p = output.Positions[hips];
        var horizontal = BakeHorizontalIntoPose
            ? start + Vec3.Transform(new Vec3(p.X - start.X, 0f, p.Z - start.Z), AnimMath.Yaw(-yaw))
            : start;
        output.Positions[hips] = new Vec3(horizontal.X, BakeVerticalIntoPose ? p.Y : start.Y, horizontal.Z);
    }

    private void RootSegment(float from, float to, out Vec3 deltaPosition, out float deltaYaw)
    {
        float yawFrom = BakeYawIntoPose ? 0f : HipsYaw(from);
        float yawTo = BakeYawIntoPose ? 0f : HipsYaw(to);
        deltaYaw = AnimMath.WrapDegrees(yawTo - yawFrom);
        var d = HipsPosition(to) - HipsPosition(from);
        var horizontal = BakeHorizontalIntoPose ? Vec3.Zero : new Vec3(d.X, 0f, d.Z);
        deltaPosition = Vec3.Transform(horizontal, AnimMath.Yaw(-yawFrom)) +
                        new Vec3(0f, BakeVerticalIntoPose ? 0f : d.Y, 0f);
    }

    private float HipsYaw(float clipTime)
    {
        var track = _rotations[(int)HumanBone.Hips];
        if (track == null) return 0f;
        track.Locate(clipTime, Interpolation == ClipInterpolation.EaseInOut, out var a, out var b, out float f);
        return AnimMath.YawOf(f == 0f ? a : Quat.Slerp(a, b, f));
    }

    private Vec3 HipsPosition(float clipTime)
    {
        var track = _positions[(int)HumanBone.Hips];
        if (track == null) return Vec3.Zero;
        track.Locate(clipTime, Interpolation == ClipInterpolation.EaseInOut, out var a, out var b, out float f);
        return Vec3.Lerp(a, b, f);
    }

    private float Repeat(float time)
    {
        float t = time % Length;
        return t < 0f ? t + Length : t;
    }

    private bool CheckKey(HumanBone bone, float time) =>
        (uint)bone < HumanBones.Count && time >= 0f && float.IsFinite(time);

    private AnimationClip Reject(HumanBone bone, float time)
    {
        Log.Error($"Animation clip '{_name}': key of {bone} at {time} s is invalid; dropped.");
        return this;
    }
}
