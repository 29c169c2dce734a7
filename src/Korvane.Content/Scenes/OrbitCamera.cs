using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>Circles its node around a point at a steady height and keeps it looking at the point (show-off scenes).</summary>
public sealed class OrbitCamera : Component
{
    /// <summary>The point circled and looked at.</summary>
    public Vec3 Center { get; set; }

    /// <summary>Distance from the centre on the ground plane, in metres.</summary>
    public float Radius { get; set; } = 16f;

    /// <summary>Height above the centre, in metres.</summary>
    public float Height { get; set; } = 7f;

    /// <summary>Turn per second of game time, in degrees (positive turns clockwise seen from above).</summary>
    public float DegreesPerSecond { get; set; } = 6f;

    /// <summary>Where on the circle it starts, in degrees of yaw (0 puts the camera on the +Z side of the centre).</summary>
    public float StartAngle { get; set; }

    /// <summary>Places the node for game time <paramref name="time"/>.</summary>
    public void Place(float time)
    {
        float a = (StartAngle + DegreesPerSecond * time) * (MathF.PI / 180f);
        Node.Position = Center + new Vec3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        Node.LookAt(Center);
    }

    /// <inheritdoc />
    protected override void OnStart() => Place(Clock.Time);

    /// <inheritdoc />
    protected override void OnLateUpdate() => Place(Clock.Time);
}
