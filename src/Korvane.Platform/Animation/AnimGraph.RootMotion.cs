using Korvane.Platform.Scenes;

namespace Korvane.Platform.Animation;

public sealed partial class AnimGraph
{
    [NoClone] private Vec3 _deltaPosition;
    [NoClone] private Quat _deltaRotation = Quat.Identity;
    [NoClone] private Vec3 _rootPosition;
    [NoClone] private Quat _rootRotation = Quat.Identity;
    [NoClone] private int _builtinAppliedFrame = -1;

    /// <summary>
    /// This frame's root displacement in world space (from the base layer's motion, scaled with the node), whether or
    /// not anything applied it.
    /// </summary>
    public Vec3 DeltaPosition => _deltaPosition;

    /// <summary>This frame's root rotation (a yaw, applied after the node's rotation).</summary>
    public Quat DeltaRotation => _deltaRotation;

    /// <summary>Where the root motion of this frame takes the node: its position at the move stage plus <see cref="DeltaPosition"/>.</summary>
    public Vec3 RootPosition => _rootPosition;

    /// <summary>The node's rotation at the move stage turned by <see cref="DeltaRotation"/>.</summary>
    public Quat RootRotation => _rootRotation;

    /// <summary>The root's velocity this frame (<see cref="DeltaPosition"/> over the frame time).</summary>
    public Vec3 Velocity => _frameDeltaTime > 0f ? _deltaPosition / _frameDeltaTime : Vec3.Zero;

    private void BeginRootMotionFrame()
    {
        _deltaPosition = Vec3.Zero;
        _deltaRotation = Quat.Identity;
    }

    /// <summary>The base layer's root motion of this frame; only the base layer moves the root.</summary>
    private void ComputeRootMotion()
    {
        if (_layers.Length == 0) return;
        var layer = _layers[0];
        if (layer.Current.State == null) return;
        SlotRootMotion(layer, layer.Current, out var position, out float yaw);
        if (layer.Next != null)
        {
            SlotRootMotion(layer, layer.Next, out var p, out float y);
            float t = layer.TransitionProgress;
            position = Vec3.Lerp(position, p, t);
            yaw += (y - yaw) * t;
        }

        float scale = Node.LossyScale.Y;
        _deltaPosition = Vec3.Transform(position * scale, Node.Rotation);
        _deltaRotation = AnimMath.Yaw(yaw);
    }

    private void SlotRootMotion(LayerPlayer layer, PlaySlot slot, out Vec3 position, out float yaw)
    {
        var state = slot.State!;
        var motion = MotionFor(layer, state);
        if (motion == null)
        {
            position = Vec3.Zero;
            yaw = 0f;
            return;
        }

        motion.RootMotion(slot.PreviousTime + state.CycleOffset, slot.Time + state.CycleOffset, slot.Weights,
            out position, out yaw);
        if (!state.Mirror) return;
        position.X = -position.X;
        yaw = -yaw;
    }

    /// <summary>
    /// The move stage: the state behaviours' move callbacks (every layer, playing state first), then the built-in root
    /// motion unless something took it over, then the node's move listeners.
    /// </summary>
    private void RunRootMotion()
    {
        _rootPosition = Node.Position + _deltaPosition;
        _rootRotation = Node.Rotation * _deltaRotation;
        var baseLayer = _layers.Length > 0 ? _layers[0] : null;
        bool takenOver = baseLayer != null && (AnyMoveBehaviour(baseLayer.Current) || AnyMoveBehaviour(baseLayer.Next));

        foreach (var layer in _layers)
        {
            if (layer.SyncSource != null) continue;
            if (layer.Current.State != null) DeliverMove(layer, layer.Current);
            if (layer.Next != null) DeliverMove(layer, layer.Next);
            if (!IsRunning) return;
        }

        var components = Node.Components;
        bool listened = false;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IAnimatorMoveListener && components[i].IsActiveAndEnabled) listened = true;

        if (ApplyRootMotion && !takenOver && !listened) ApplyBuiltinRootMotion();

        for (int i = 0; i < components.Count && IsRunning; i++)
        {
            if (components[i] is not IAnimatorMoveListener listener || !components[i].IsActiveAndEnabled) continue;
            try
            {
                listener.OnAnimatorMove();
            }
            catch (Exception e)
            {
                Report(e, nameof(IAnimatorMoveListener.OnAnimatorMove), components[i]);
            }
        }
    }

    /// <summary>
    /// Applies this frame's root motion once (later calls in the same frame do nothing). When the node has an enabled
    /// <see cref="IRootMotionBody"/> (its rigid body) the body takes it: a dynamic body gets the horizontal delta as
    /// its velocity, keeping its own vertical velocity, and turns by the delta rotation; a kinematic body moves by the
    /// deltas. A node without a body is moved and turned directly.
    /// </summary>
    /// <remarks>
    /// The graph calls this itself each frame when <see cref="ApplyRootMotion"/> is on, unless a behaviour of a state
    /// playing on the base layer overrides <see cref="StateBehaviour.OnStateMove"/> or the node has an
    /// <see cref="IAnimatorMoveListener"/>; those call it when they want the built-in motion.
    /// </remarks>
    public void ApplyBuiltinRootMotion()
    {
        if (!IsAttached || _builtinAppliedFrame == _frame) return;
        _builtinAppliedFrame = _frame;
        var components = Node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IRootMotionBody body && components[i].IsActiveAndEnabled &&
                body.ApplyRootMotion(_deltaPosition, _deltaRotation, _frameDeltaTime)) return;
        }

        if (_deltaPosition != Vec3.Zero) Node.Position += _deltaPosition;
        if (_deltaRotation != Quat.Identity) Node.Rotation = Node.Rotation * _deltaRotation;
    }
}
