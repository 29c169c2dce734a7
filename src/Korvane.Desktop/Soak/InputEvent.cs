using System.Globalization;

namespace Korvane.Desktop.Soak;

/// <summary>What one input event does to the frame's virtual input (or, for a command, to the game).</summary>
internal enum InputEventKind
{
    /// <summary>A virtual button held or released.</summary>
    Button,

    /// <summary>A virtual axis set to a raw value.</summary>
    Axis,

    /// <summary>A finger put down at a point of the reference screen.</summary>
    TouchDown,

    /// <summary>A finger moved by a distance.</summary>
    TouchMove,

    /// <summary>A finger lifted.</summary>
    TouchUp,

    /// <summary>A press of one of the game's on-screen buttons, by name (see <see cref="PlayerCommands"/>).</summary>
    Command,
}

/// <summary>
/// One thing the scripted player did in a frame. A replay is the list of these per frame, written as one text token
/// each, so a recording can be read, diffed and edited by hand.
/// </summary>
internal readonly record struct InputEvent(InputEventKind Kind, string Name, float X = 0f, float Y = 0f)
{
    public static InputEvent Button(string name, bool held) => new(InputEventKind.Button, name, held ? 1f : 0f);

    public static InputEvent Axis(string name, float value) => new(InputEventKind.Axis, name, value);

    public static InputEvent TouchDown(int finger, Vec2 at) => new(InputEventKind.TouchDown, finger.ToString(CultureInfo.InvariantCulture), at.X, at.Y);

    public static InputEvent TouchMove(int finger, Vec2 by) => new(InputEventKind.TouchMove, finger.ToString(CultureInfo.InvariantCulture), by.X, by.Y);

    public static InputEvent TouchUp(int finger) => new(InputEventKind.TouchUp, finger.ToString(CultureInfo.InvariantCulture));

    public static InputEvent Command(string name, int argument = 0) => new(InputEventKind.Command, name, argument);

    private static readonly string[] Codes = { "b", "a", "td", "tm", "tu", "c" };

    /// <summary>The event as one token: <c>code:name:x:y</c>, numbers round-tripping exactly.</summary>
    public string ToToken() => string.Create(CultureInfo.InvariantCulture, $"{Codes[(int)Kind]}:{Name}:{X:R}:{Y:R}");

    /// <summary>Reads a token written by <see cref="ToToken"/>; false on anything else.</summary>
    public static bool TryParse(string token, out InputEvent value)
    {
        value = default;
        var parts = token.Split(':');
        if (parts.Length != 4 || parts[1].Length == 0) return false;
        int kind = Array.IndexOf(Codes, parts[0]);
        if (kind < 0) return false;
        if (!float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)) return false;
        if (!float.TryParse(parts[3], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y)) return false;
        var k = (InputEventKind)kind;
        if (k is InputEventKind.TouchDown or InputEventKind.TouchMove or InputEventKind.TouchUp &&
            !int.TryParse(parts[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)) return false;
        value = new InputEvent(k, parts[1], x, y);
        return true;
    }

    /// <summary>The finger of a touch event.</summary>
    public int Finger => int.Parse(Name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}
