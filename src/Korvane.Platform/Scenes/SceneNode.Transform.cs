using System.Numerics;

namespace Korvane.Platform.Scenes;

public sealed partial class SceneNode
{
    /// <summary>Position relative to the parent (the world position for a root).</summary>
    public Vec3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (!IsFinite(value)) { RejectPose(nameof(LocalPosition)); return; }
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quat LocalRotation
    {
        get => _localRotation;
        set
        {
            if (!IsFinite(value)) { RejectPose(nameof(LocalRotation)); return; }
            _localRotation = NormalizeOrIdentity(value);
            MarkWorldDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vec3 LocalScale
    {
        get => _localScale;
        set
        {
            if (!IsFinite(value)) { RejectPose(nameof(LocalScale)); return; }
            _localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>World position.</summary>
    public Vec3 Position
    {
        get
        {
            EnsureWorld();
            return _worldPosition;
        }
        set
        {
            if (!IsFinite(value)) { RejectPose(nameof(Position)); return; }
            _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
            MarkWorldDirty();
        }
    }

    /// <summary>World rotation.</summary>
    public Quat Rotation
    {
        get
        {
            EnsureWorld();
            return _worldRotation;
        }
        set
        {
            if (!IsFinite(value)) { RejectPose(nameof(Rotation)); return; }
            value = NormalizeOrIdentity(value);
            _localRotation = _parent == null ? value : Quat.Normalize(Quat.Inverse(_parent.Rotation) * value);
            MarkWorldDirty();
        }
    }

    /// <summary>The world scale, ignoring any shear that rotated non-uniform parents cause.</summary>
    public Vec3 LossyScale
    {
        get
        {
            // Kept with the world pose: the physics reads it for every collider each step, down chains of bones.
            EnsureWorld();
            return _worldScale;
        }
    }

    /// <summary>The local-to-world matrix (System.Numerics row-vector convention: <c>Vector3.Transform(p, m)</c>).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return _localToWorld;
        }
    }

    /// <summary>The world-to-local matrix.</summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    /// <summary>The node's forward (+Z) axis in world space.</summary>
    public Vec3 Forward
    {
        get => Vec3.Transform(Vec3.UnitZ, Rotation);
    }

    /// <summary>The node's right (+X) axis in world space.</summary>
    public Vec3 Right => Vec3.Transform(Vec3.UnitX, Rotation);

    /// <summary>The node's up (+Y) axis in world space.</summary>
    public Vec3 Up => Vec3.Transform(Vec3.UnitY, Rotation);

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vec3 position, Quat rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Moves the node by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vec3 delta) => Position += delta;

    /// <summary>Rotates the node by <paramref name="rotation"/> applied in its own (local) space.</summary>
    public void RotateLocal(Quat rotation) => LocalRotation = _localRotation * rotation;

    /// <summary>Turns the node so its forward axis points at <paramref name="target"/>, with <paramref name="worldUp"/> as up.</summary>
    public void LookAt(Vec3 target, Vec3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = LinearMath.KMath.LookRotation(dir, worldUp);
    }

    /// <summary>Turns the node so its forward axis points at <paramref name="target"/>, with world up.</summary>
    public void LookAt(Vec3 target) => LookAt(target, Vec3.UnitY);

    /// <summary>Turns the node to face another node.</summary>
    public void LookAt(SceneNode target) => LookAt(target.Position, Vec3.UnitY);

    /// <summary>Local point to world point.</summary>
    public Vec3 TransformPoint(Vec3 localPoint) => Vec3.Transform(localPoint, LocalToWorld);

    /// <summary>World point to local point.</summary>
    public Vec3 InverseTransformPoint(Vec3 worldPoint) => Vec3.Transform(worldPoint, WorldToLocal);

    /// <summary>Local direction to world direction (rotation only; length kept).</summary>
    public Vec3 TransformDirection(Vec3 localDirection) => Vec3.Transform(localDirection, Rotation);

    /// <summary>World direction to local direction (rotation only; length kept).</summary>
    public Vec3 InverseTransformDirection(Vec3 worldDirection) => Vec3.Transform(worldDirection, Quat.Inverse(Rotation));

    /// <summary>Local vector to world vector (rotation and scale).</summary>
    public Vec3 TransformVector(Vec3 localVector) => Vec3.TransformNormal(localVector, LocalToWorld);

    /// <summary>World vector to local vector (rotation and scale).</summary>
    public Vec3 InverseTransformVector(Vec3 worldVector) => Vec3.TransformNormal(worldVector, WorldToLocal);

    internal void SetWorldPoseRaw(Vec3 worldPosition, Quat worldRotation, Vec3 worldScale)
    {
        if (_parent == null)
        {
            _localPosition = worldPosition;
            _localRotation = worldRotation;
            _localScale = worldScale;
        }
        else
        {
            _localPosition = _parent.InverseTransformPoint(worldPosition);
            _localRotation = Quat.Normalize(Quat.Inverse(_parent.Rotation) * worldRotation);
            var ps = _parent.LossyScale;
            _localScale = new Vec3(SafeDiv(worldScale.X, ps.X), SafeDiv(worldScale.Y, ps.Y), SafeDiv(worldScale.Z, ps.Z));
        }

        MarkWorldDirty();
    }

    internal void MarkWorldDirty()
    {
        if (_worldDirty) return;
        _worldDirty = true;
        // A dirty node always has dirty descendants, so the walk can stop at a subtree already dirty.
        foreach (var child in _children) child.MarkWorldDirty();
    }

    private void EnsureWorld()
    {
        if (!_worldDirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _worldScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorld;
            _worldRotation = Quat.Normalize(_parent.Rotation * _localRotation);
            _worldScale = _parent.LossyScale * _localScale;
        }

        _worldPosition = _localToWorld.Translation;
        _worldDirty = false;
    }

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static bool IsFinite(Vec3 v) => LinearMath.KMath.IsFinite(v);

    private static bool IsFinite(Quat q) => LinearMath.KMath.IsFinite(q);

    private static Quat NormalizeOrIdentity(Quat q) => LinearMath.KMath.NormalizeOrIdentity(q);

    private void RejectPose(string what) =>
        Diagnostics.Log.Error($"Rejected a non-finite {what} for node '{Name}'; kept the previous pose.");
}
