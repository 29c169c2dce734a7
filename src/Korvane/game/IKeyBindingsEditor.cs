namespace GameFlow;

/// <summary>
/// The binding table as the key-bindings screen sees it: what an action is bound to, and a rebind that is saved at
/// once. The desktop program provides it; without one (headless) the screen only shows that keys cannot be changed.
/// </summary>
public interface IKeyBindingsEditor
{
    /// <summary>The keyboard and mouse controls bound to <paramref name="action"/> (gamepad controls are not listed).</summary>
    IReadOnlyList<string> KeysOf(string action);

    /// <summary>Binds <paramref name="action"/> to <paramref name="control"/> in place of its keyboard and mouse controls; false with a reason when it cannot be saved.</summary>
    bool Rebind(string action, string control, out string? problem);

    /// <summary>Puts every binding back to the game's defaults.</summary>
    void ResetToDefaults();
}
