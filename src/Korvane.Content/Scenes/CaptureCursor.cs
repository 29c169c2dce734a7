using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// Asks the desktop to capture the mouse while it is enabled, so moving the mouse looks around; "Pause" (Esc) frees it
/// for the on-screen controls and captures it again.
/// </summary>
public sealed class CaptureCursor : Component
{
    /// <summary>The virtual button that frees and recaptures the mouse.</summary>
    public string toggleButton = InputActionNames.Pause;

    /// <inheritdoc />
    protected override void OnEnable() => Input.CursorLocked = true;

    /// <inheritdoc />
    protected override void OnDisable() => Input.CursorLocked = false;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (Input.GetButtonDown(toggleButton)) Input.CursorLocked = !Input.CursorLocked;
    }
}
