using Korvane.Platform.Scenes;

namespace Korvane.Content.Weapons;

/// <summary>
/// Flies a tracer straight along its forward axis. A streak needs no collisions, so it moves itself instead of
/// carrying a rigid body through the physics world.
/// </summary>
public sealed class TracerFlight : Component
{
    /// <summary>Flight speed in m/s (a little slower than the bullet so the streak reads).</summary>
    public float speed = 300f;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        float dt = Clock.DeltaTime;
        if (dt > 0f) Node.Position += Node.Forward * (speed * dt);
    }
}
