using Korvane.Platform.Scene;

namespace Korvane.Content.Scenes;

/// <summary>Asks the desktop to capture the mouse while it is enabled, so moving the mouse looks around.</summary>
public sealed class CaptureCursor : Component
{
    /// <inheritdoc />
    protected override void OnEnable() => Input.CursorLocked = true;

    /// <inheritdoc />
    protected override void OnDisable() => Input.CursorLocked = false;
}
