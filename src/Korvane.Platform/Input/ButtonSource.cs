namespace Korvane.Platform.Input;

/// <summary>
/// Who holds a virtual button. A button is held while any source holds it, so a key and an on-screen control bound to
/// the same name do not fight: the device layer rewriting "up" every frame cannot release a finger's press.
/// </summary>
public enum ButtonSource
{
    /// <summary>Devices through the binding table, and test scripts.</summary>
    Device = 0,
    /// <summary>On-screen controls of the UI (touch or mouse on a drawn button, stick or pad).</summary>
    OnScreen = 1,
}
