using System.Globalization;
using System.Text;
using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Input;

/// <summary>
/// The one table that maps device controls (named by <see cref="DeviceControl"/>) onto virtual buttons and axes, plus
/// the look tuning. It is data only and round-trips through a small text file so players can rebind:
/// <code>
/// [settings]
/// MouseLookScale = 0.15
/// [buttons]
/// Fire = Mouse.Left, Pad.RT
/// [axes]
/// HorizontalL = +Key.D, -Key.A, Pad.LeftX
/// </code>
/// </summary>
public sealed class InputBindings
{
    private readonly Dictionary<string, List<string>> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<AxisTerm>> _axes = new(StringComparer.Ordinal);
    private readonly List<string> _buttonOrder = new();
    private readonly List<string> _axisOrder = new();

    /// <summary>The virtual button held while the look finger is down (the look area of the touch controls).</summary>
    public string LookButton { get; set; } = "RightSide";

    /// <summary>The virtual axis that turns the view sideways from a stick (or keys); it also moves the look finger.</summary>
    public string LookXAxis { get; set; } = "LookX";

    /// <summary>The virtual axis that turns the view up and down from a stick (up positive).</summary>
    public string LookYAxis { get; set; } = "LookY";

    /// <summary>
    /// Look-finger reference pixels per mouse pixel. The game turns the camera by about one degree per look pixel, so
    /// this is roughly degrees per mouse pixel, at any frame rate.
    /// </summary>
    public float MouseLookScale { get; set; } = 0.15f;

    /// <summary>Look speed of a fully deflected look stick, in look pixels per second (≈ degrees per second).</summary>
    public float PadLookSpeed { get; set; } = 180f;

    /// <summary>Stick deflection below which a gamepad axis reads 0 (the rest is rescaled to 0 … 1).</summary>
    public float PadDeadZone { get; set; } = 0.2f;

    /// <summary>Turns looking up into looking down (for mouse and stick).</summary>
    public bool InvertLookY { get; set; }

    /// <summary>The virtual buttons that have bindings, in table order.</summary>
    public IReadOnlyList<string> ButtonNames => _buttonOrder;

    /// <summary>The virtual axes that have bindings, in table order.</summary>
    public IReadOnlyList<string> AxisNames => _axisOrder;

    /// <summary>The controls bound to virtual button <paramref name="button"/> (empty when unbound).</summary>
    public IReadOnlyList<string> ControlsOf(string button) =>
        _buttons.TryGetValue(button, out var list) ? list : Array.Empty<string>();

    /// <summary>The terms of virtual axis <paramref name="axis"/> (empty when unbound).</summary>
    public IReadOnlyList<AxisTerm> TermsOf(string axis) =>
        _axes.TryGetValue(axis, out var list) ? list : Array.Empty<AxisTerm>();

    /// <summary>Adds controls to a virtual button (any of them holds it).</summary>
    public InputBindings BindButton(string button, params string[] controls)
    {
        if (!_buttons.TryGetValue(button, out var list))
        {
            list = new List<string>();
            _buttons[button] = list;
            _buttonOrder.Add(button);
        }

        foreach (var c in controls)
            if (!list.Contains(c)) list.Add(c);
        return this;
    }

    /// <summary>Adds terms to a virtual axis (their sum, clamped to −1 … 1, is the raw value).</summary>
    public InputBindings BindAxis(string axis, params AxisTerm[] terms)
    {
        if (!_axes.TryGetValue(axis, out var list))
        {
            list = new List<AxisTerm>();
            _axes[axis] = list;
            _axisOrder.Add(axis);
        }

        list.AddRange(terms);
        return this;
    }

    /// <summary>Removes every control of a virtual button (so it can be bound anew).</summary>
    public void ClearButton(string button)
    {
        if (_buttons.Remove(button)) _buttonOrder.Remove(button);
    }

    /// <summary>Removes every term of a virtual axis.</summary>
    public void ClearAxis(string axis)
    {
        if (_axes.Remove(axis)) _axisOrder.Remove(axis);
    }

    /// <summary>Every control named anywhere in the table (so the device layer polls only those).</summary>
    public IReadOnlyCollection<string> AllControls()
    {
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var list in _buttons.Values) set.UnionWith(list);
        foreach (var list in _axes.Values)
            foreach (var t in list) set.Add(t.Control);
        return set;
    }

    /// <summary>The game's default bindings for keyboard, mouse and gamepad.</summary>
    public static InputBindings CreateDefault()
    {
        var b = new InputBindings();
        b.BindAxis("HorizontalL", new AxisTerm("Key.D", 1f), new AxisTerm("Key.A", -1f), new AxisTerm(DeviceControl.PadLeftX, 1f));
        b.BindAxis("VerticalL", new AxisTerm("Key.W", 1f), new AxisTerm("Key.S", -1f), new AxisTerm(DeviceControl.PadLeftY, 1f));
        b.BindAxis("LookX", new AxisTerm("Key.Right", 1f), new AxisTerm("Key.Left", -1f), new AxisTerm(DeviceControl.PadRightX, 1f));
        b.BindAxis("LookY", new AxisTerm("Key.Up", 1f), new AxisTerm("Key.Down", -1f), new AxisTerm(DeviceControl.PadRightY, 1f));
        b.BindButton("Fire", DeviceControl.MouseLeft, "Pad.RT");
        b.BindButton("Ready", DeviceControl.MouseRight, "Pad.LT");
        b.BindButton("Reload", "Key.R", "Pad.X");
        b.BindButton("Crouch", "Key.C", "Key.LeftControl", "Pad.B");
        b.BindButton("Jump", "Key.Space", "Pad.A");
        b.BindButton("Cover", "Key.Q", "Pad.RB");
        b.BindButton("Throw", "Key.G", "Pad.LB");
        b.BindButton("Use", "Key.E", "Pad.Y");
        b.BindButton("Holster", "Key.H", "Pad.Right");
        b.BindButton("Drop", "Key.X", "Pad.Back");
        b.BindButton("Flashlight", "Key.F", "Pad.Left");
        b.BindButton("WalkRun", "Key.V", "Pad.RightStick");
        b.BindButton("Sprint", "Key.LeftShift", "Pad.LeftStick");
        b.BindButton("Modify", "Key.T");
        b.BindButton("SecondaryFire", DeviceControl.MouseMiddle, "Key.B");
        b.BindButton("UpSwipe", DeviceControl.MouseWheelUp, "Key.One", "Pad.Up");
        b.BindButton("DownSwipe", DeviceControl.MouseWheelDown, "Key.Two", "Pad.Down");
        b.BindButton("FreeLook", "Key.Z");
        b.BindButton("CameraReset", "Key.Tab");
        b.BindButton("Pause", "Key.Escape", "Key.P", "Pad.Start");
        b.BindButton("Submit", "Key.Enter", "Pad.A");
        b.BindButton("Cancel", "Key.Escape", "Pad.B");
        b.BindButton("NavUp", "Key.Up", "Pad.Up");
        b.BindButton("NavDown", "Key.Down", "Pad.Down");
        b.BindButton("NavLeft", "Key.Left", "Pad.Left");
        b.BindButton("NavRight", "Key.Right", "Pad.Right");
        return b;
    }

    // ---- text form -------------------------------------------------------------------------------------

    /// <summary>Writes the table in the settings-file form that <see cref="Parse"/> reads.</summary>
    public string Format()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("# Input bindings. Buttons: any listed control holds the button. Axes: the sum of the terms,\n");
        sb.Append("# clamped to -1..1; +Key.D pushes to +1, -Key.A to -1, Pad.LeftX adds the stick.\n");
        sb.Append("[settings]\n");
        sb.Append("LookButton = ").Append(LookButton).Append('\n');
        sb.Append("LookXAxis = ").Append(LookXAxis).Append('\n');
        sb.Append("LookYAxis = ").Append(LookYAxis).Append('\n');
        sb.Append("MouseLookScale = ").Append(MouseLookScale.ToString("0.####", inv)).Append('\n');
        sb.Append("PadLookSpeed = ").Append(PadLookSpeed.ToString("0.####", inv)).Append('\n');
        sb.Append("PadDeadZone = ").Append(PadDeadZone.ToString("0.####", inv)).Append('\n');
        sb.Append("InvertLookY = ").Append(InvertLookY ? "1" : "0").Append('\n');
        sb.Append("[buttons]\n");
        foreach (var name in _buttonOrder) sb.Append(name).Append(" = ").Append(string.Join(", ", _buttons[name])).Append('\n');
        sb.Append("[axes]\n");
        foreach (var name in _axisOrder) sb.Append(name).Append(" = ").Append(string.Join(", ", _axes[name])).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Reads a table written by <see cref="Format"/>. Lines it cannot read (unknown section, unknown control, bad
    /// number) are skipped and described in <paramref name="errors"/>, so one typo does not lose the rest.
    /// </summary>
    public static InputBindings Parse(string text, List<string> errors)
    {
        var b = new InputBindings();
        string section = "";
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            string line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (line[0] == '[' && line[^1] == ']')
            {
                section = line[1..^1].Trim().ToLowerInvariant();
                if (section is not ("settings" or "buttons" or "axes")) errors.Add($"line {n + 1}: unknown section [{section}]");
                continue;
            }

            int eq = line.IndexOf('=');
            if (eq <= 0)
            {
                errors.Add($"line {n + 1}: expected 'name = value'");
                continue;
            }

            string key = line[..eq].Trim();
            string value = line[(eq + 1)..].Trim();
            switch (section)
            {
                case "settings": b.ReadSetting(key, value, n + 1, errors); break;
                case "buttons": b.ReadButton(key, value, n + 1, errors); break;
                case "axes": b.ReadAxis(key, value, n + 1, errors); break;
                default: errors.Add($"line {n + 1}: '{key}' is outside a known section"); break;
            }
        }

        return b;
    }

    /// <summary>
    /// Loads the table from <paramref name="path"/>. A missing file gives the defaults and writes them there (so the
    /// player has a file to edit); an unreadable file gives the defaults; bad lines are skipped. Each problem is logged.
    /// </summary>
    public static InputBindings LoadOrCreate(string path)
    {
        try
        {
            if (!File.Exists(path))
            {
                var defaults = CreateDefault();
                string? dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllText(path, defaults.Format());
                return defaults;
            }

            var errors = new List<string>();
            var b = Parse(File.ReadAllText(path), errors);
            foreach (var e in errors) Log.Error($"Input bindings {path}: {e}");
            return b;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Input bindings {path} could not be read or written ({e.Message}); using the defaults.");
            return CreateDefault();
        }
    }

    private void ReadSetting(string key, string value, int line, List<string> errors)
    {
        switch (key)
        {
            case nameof(LookButton): LookButton = value; return;
            case nameof(LookXAxis): LookXAxis = value; return;
            case nameof(LookYAxis): LookYAxis = value; return;
            case nameof(InvertLookY): InvertLookY = value is "1" or "true" or "True"; return;
        }

        if (!TryNumber(value, out float f))
        {
            errors.Add($"line {line}: '{value}' is not a number");
            return;
        }

        switch (key)
        {
            case nameof(MouseLookScale): MouseLookScale = f; break;
            case nameof(PadLookSpeed): PadLookSpeed = f; break;
            case nameof(PadDeadZone): PadDeadZone = Math.Clamp(f, 0f, 0.95f); break;
            default: errors.Add($"line {line}: unknown setting '{key}'"); break;
        }
    }

    private void ReadButton(string name, string value, int line, List<string> errors)
    {
        var controls = new List<string>();
        foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (DeviceControl.IsKnown(part)) controls.Add(part);
            else errors.Add($"line {line}: unknown control '{part}' for button '{name}'");
        }

        ClearButton(name);
        BindButton(name, controls.ToArray());
    }

    private void ReadAxis(string name, string value, int line, List<string> errors)
    {
        var terms = new List<AxisTerm>();
        foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (TryTerm(part, out var term)) terms.Add(term);
            else errors.Add($"line {line}: cannot read axis term '{part}' for axis '{name}'");
        }

        ClearAxis(name);
        BindAxis(name, terms.ToArray());
    }

    private static bool TryTerm(string text, out AxisTerm term)
    {
        term = default;
        float scale = 1f;
        string control = text;
        int star = text.IndexOf('*');
        if (star > 0)
        {
            if (!TryNumber(text[..star].Trim(), out scale)) return false;
            control = text[(star + 1)..].Trim();
        }
        else if (text.StartsWith('+') || text.StartsWith('-'))
        {
            scale = text[0] == '-' ? -1f : 1f;
            control = text[1..].Trim();
        }

        if (!DeviceControl.IsKnown(control)) return false;
        term = new AxisTerm(control, scale);
        return true;
    }

    private static bool TryNumber(string s, out float f) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);
}
