/*
 * Supplies the runtime benchmarks with small per-frame work on node poses (a rotation write, a
 * position write and a world-position read), plus fields for cloning to carry.
 */
using Korvane.Platform.Scenes;

namespace Korvane.Benchmarks.Runtime;

/// <summary>Typical small components: one per frame pass, and a data-only one with tuned fields.</summary>
internal sealed class Spinner : Component
{
    public float Speed = 30f;
    private float _angle;

    protected override void OnUpdate()
    {
        // The angle accumulates in degrees: at speed 30 a 1/60 s frame adds 0.5, converted to
        // radians only for the quaternion.
        _angle += Speed * Clock.DeltaTime;
        Node.LocalRotation = Quat.CreateFromAxisAngle(Vec3.UnitY, _angle * (MathF.PI / 180f));
    }
}

internal sealed class Mover : Component
{
    public Vec3 Velocity = new(0.1f, 0, 0);

    protected override void OnFixedUpdate() => Node.LocalPosition += Velocity * Clock.FixedDeltaTime;
}

internal sealed class LateReader : Component
{
    public Vec3 Last;

    protected override void OnLateUpdate() => Last = Node.Position;
}

internal sealed class Data : Component
{
    public int Value = 3;
    public string Label = "part";
    public List<float> Curve = new() { 0f, 0.5f, 1f };
}
