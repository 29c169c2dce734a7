using Korvane.Platform.LinearMath;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>Turns its node slowly about the vertical axis (the shop's display stand).</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees per second.</summary>
    public float degreesPerSecond = 25f;

    /// <inheritdoc />
    protected override void OnUpdate() =>
        Node.LocalRotation = KMath.Euler(0f, degreesPerSecond * Clock.UnscaledTime, 0f);
}
