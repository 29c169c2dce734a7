namespace Korvane.Platform.Input;

/// <summary>
/// The names of the device controls a binding can use. They are plain strings so the binding table stays data: the
/// desktop layer maps each name onto its device library, tests and settings files only ever see the names.
/// Gamepad stick axes read positive to the right and up; triggers read 0 (released) to 1 (fully pulled).
/// </summary>
public static class DeviceControl
{
    /// <summary>Left mouse button.</summary>
    public const string MouseLeft = "Mouse.Left";
    /// <summary>Right mouse button.</summary>
    public const string MouseRight = "Mouse.Right";
    /// <summary>Middle mouse button.</summary>
    public const string MouseMiddle = "Mouse.Middle";
    /// <summary>Wheel turned away from the user this frame (1 for that frame).</summary>
    public const string MouseWheelUp = "Mouse.WheelUp";
    /// <summary>Wheel turned towards the user this frame (1 for that frame).</summary>
    public const string MouseWheelDown = "Mouse.WheelDown";

    /// <summary>Gamepad left stick, horizontal.</summary>
    public const string PadLeftX = "Pad.LeftX";
    /// <summary>Gamepad left stick, vertical (up positive).</summary>
    public const string PadLeftY = "Pad.LeftY";
    /// <summary>Gamepad right stick, horizontal.</summary>
    public const string PadRightX = "Pad.RightX";
    /// <summary>Gamepad right stick, vertical (up positive).</summary>
    public const string PadRightY = "Pad.RightY";

    /// <summary>The prefix of keyboard controls ("Key.W", "Key.Space", "Key.LeftShift" …).</summary>
    public const string KeyPrefix = "Key.";

    /// <summary>The prefix of mouse controls.</summary>
    public const string MousePrefix = "Mouse.";

    /// <summary>The prefix of gamepad controls.</summary>
    public const string PadPrefix = "Pad.";

    /// <summary>Keyboard key names after "Key." that bindings may use.</summary>
    public static readonly IReadOnlyList<string> KeyNames = BuildKeyNames();

    /// <summary>Gamepad control names after "Pad." that bindings may use (buttons, triggers and stick axes).</summary>
    public static readonly IReadOnlyList<string> PadNames = new[]
    {
        "A", "B", "X", "Y", "LB", "RB", "LT", "RT", "Back", "Start", "LeftStick", "RightStick",
        "Up", "Down", "Left", "Right", "LeftX", "LeftY", "RightX", "RightY",
    };

    /// <summary>Mouse control names after "Mouse." that bindings may use.</summary>
    public static readonly IReadOnlyList<string> MouseNames = new[] { "Left", "Right", "Middle", "WheelUp", "WheelDown" };

    private static readonly HashSet<string> Known = BuildKnown();

    /// <summary>True when <paramref name="control"/> names a control the device layer knows.</summary>
    public static bool IsKnown(string control) => Known.Contains(control);

    /// <summary>The keyboard control of a key name, e.g. <c>Key("W")</c> is "Key.W".</summary>
    public static string Key(string keyName) => KeyPrefix + keyName;

    /// <summary>The gamepad control of a pad name, e.g. <c>Pad("A")</c> is "Pad.A".</summary>
    public static string Pad(string padName) => PadPrefix + padName;

    private static string[] BuildKeyNames()
    {
        var names = new List<string>();
        for (char c = 'A'; c <= 'Z'; c++) names.Add(c.ToString());
        string[] digits = { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" };
        names.AddRange(digits);
        for (int i = 1; i <= 12; i++) names.Add("F" + i);
        names.AddRange(new[]
        {
            "Space", "Escape", "Enter", "Tab", "Backspace", "Insert", "Delete", "Home", "End", "PageUp", "PageDown",
            "Up", "Down", "Left", "Right", "LeftShift", "RightShift", "LeftControl", "RightControl", "LeftAlt",
            "RightAlt", "CapsLock", "Minus", "Equal", "LeftBracket", "RightBracket", "Semicolon", "Apostrophe",
            "Comma", "Period", "Slash", "Backslash", "Grave",
        });
        return names.ToArray();
    }

    private static HashSet<string> BuildKnown()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var k in KeyNames) set.Add(KeyPrefix + k);
        foreach (var p in PadNames) set.Add(PadPrefix + p);
        foreach (var m in MouseNames) set.Add(MousePrefix + m);
        return set;
    }
}
