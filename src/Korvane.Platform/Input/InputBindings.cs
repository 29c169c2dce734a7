using System.Globalization;
using System.Text;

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

    /// <summary>A deep copy (so a file can override a default table without changing it).</summary>
    public InputBindings Clone()
    {
        var copy = new InputBindings
        {
            LookButton = LookButton,
            LookXAxis = LookXAxis,
            LookYAxis = LookYAxis,
            MouseLookScale = MouseLookScale,
            PadLookSpeed = PadLookSpeed,
            PadDeadZone = PadDeadZone,
            InvertLookY = InvertLookY,
        };
        foreach (var name in _buttonOrder) copy.BindButton(name, _buttons[name].ToArray());
        foreach (var name in _axisOrder) copy.BindAxis(name, _axes[name].ToArray());
        return copy;
    }

    /// <summary>True when <paramref name="name"/> is a virtual button of this table.</summary>
    public bool HasButton(string name) => _buttons.ContainsKey(name);

    /// <summary>True when <paramref name="name"/> is a virtual axis of this table.</summary>
    public bool HasAxis(string name) => _axes.ContainsKey(name);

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
    /// Reads a table written by <see cref="Format"/> over <paramref name="defaults"/>: the result starts as a copy of
    /// the defaults and each line overrides only what it names, so a damaged or partial file never unbinds the rest.
    /// A line that cannot be read whole (unknown section, action or control, a number out of its range, a repeated
    /// name) leaves the default in place and is described in <paramref name="problems"/>. Text quoted in a problem is
    /// escaped (<see cref="Diagnostics.LogText"/>), so it is safe to log.
    /// </summary>
    /// <returns>The number of lines that were read and applied.</returns>
    public static int Parse(string text, InputBindings defaults, List<string> problems, out InputBindings result) =>
        new InputBindingsReader(defaults, problems).Read(text, out result);
}
