/*
 * Turns the text of a bindings file into an InputBindings that starts as a clone of the defaults,
 * so whatever the text leaves out keeps its default. Read walks the lines, tracks the current
 * section and hands each name = value pair to the setting, button or axis method. Those methods
 * validate the value first and touch _result only on success; otherwise they add a numbered
 * message to the caller's problem list and return false. Bad input therefore costs only its own
 * line. An instance serves one Read, because _applied and _seen carry over to a second call.
 */
using System.Globalization;
using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Input;

/// <summary>
/// Reads the text form of <see cref="InputBindings"/> over a default table. Each line is applied whole or not at all:
/// one bad control in a line leaves that action's default bindings in place rather than a half-bound action.
/// </summary>
internal sealed class InputBindingsReader
{
    /// <summary>The range of the mouse look scale (look pixels per mouse pixel).</summary>
    public const float MinMouseLookScale = 0.001f, MaxMouseLookScale = 10f;

    /// <summary>The range of the look stick's speed (look pixels per second).</summary>
    public const float MinPadLookSpeed = 1f, MaxPadLookSpeed = 3600f;

    /// <summary>The range of the gamepad dead zone.</summary>
    public const float MinPadDeadZone = 0f, MaxPadDeadZone = 0.95f;

    /// <summary>The largest factor of one axis term.</summary>
    public const float MaxTermScale = 10f;

    private const int MaxNameLength = 64;

    /// <summary>
    /// Only read here: it decides which button and axis names exist and supplies the values quoted
    /// in messages. Changes go to _result.
    /// </summary>
    private readonly InputBindings _defaults;
    private readonly List<string> _problems;
    /// <summary>
    /// Maps section and name to the line that first gave them. The ordinal comparison is
    /// case-sensitive, as is the match on setting names.
    /// </summary>
    private readonly Dictionary<string, int> _seen = new(StringComparer.Ordinal);
    private InputBindings _result = new();
    private int _applied;

    public InputBindingsReader(InputBindings defaults, List<string> problems)
    {
        _defaults = defaults;
        _problems = problems;
    }

    public int Read(string text, out InputBindings result)
    {
        // Cloning keeps the caller's default table unchanged while lines are applied.
        _result = _defaults.Clone();
        string section = "";
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            int number = n + 1;
            // Trim also removes the '\r' that splitting on '\n' leaves at the end of Windows
            // lines.
            string line = lines[n].Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            // A lone "[" fails the second test, so the slice below has at least two characters to
            // work on. "[ Buttons ]" becomes "buttons"; "[]" becomes an empty, unknown section.
            if (line[0] == '[' && line[^1] == ']')
            {
                section = line[1..^1].Trim().ToLowerInvariant();
                if (section is not ("settings" or "buttons" or "axes")) Problem(number, $"unknown section [{Quote(section)}]");
                continue;
            }

            int eq = line.IndexOf('=');
            // Refuses both a line without '=' (-1) and one with nothing before it (0). Only the
            // first '=' splits, so later ones belong to the value.
            if (eq <= 0)
            {
                Problem(number, $"'{Quote(line)}' is not of the form 'name = value'");
                continue;
            }

            string key = line[..eq].Trim();
            string value = line[(eq + 1)..].Trim();
            // Covers pairs before the first header as well as those under an unknown one; each
            // such line adds its own problem.
            if (section is not ("settings" or "buttons" or "axes"))
            {
                Problem(number, $"'{Quote(key)}' is outside a known section");
                continue;
            }

            // Runs before the value is checked, so a line that is then rejected is still
            // remembered as the first.
            NoteRepeat(section, key, number);
            bool ok = section switch
            {
                "settings" => ReadSetting(key, value, number),
                "buttons" => ReadButton(key, value, number),
                _ => ReadAxis(key, value, number),
            };
            if (ok) _applied++;
        }

        result = _result;
        return _applied;
    }

    // A name given twice: the later line counts (it is what an edit appended at the end means).
    private void NoteRepeat(string section, string key, int line)
    {
        // The section is part of the key, so the same name under [buttons] and [axes] is no
        // repeat.
        string id = section + "/" + key;
        if (_seen.TryGetValue(id, out int first)) Problem(line, $"'{Quote(key)}' is given again (first on line {first}); this later line counts");
        else _seen[id] = line;
    }

    private bool ReadSetting(string key, string value, int line)
    {
        switch (key)
        {
            case nameof(InputBindings.LookButton): return ReadName(key, value, line, v => _result.LookButton = v);
            case nameof(InputBindings.LookXAxis): return ReadName(key, value, line, v => _result.LookXAxis = v);
            case nameof(InputBindings.LookYAxis): return ReadName(key, value, line, v => _result.LookYAxis = v);
            case nameof(InputBindings.InvertLookY):
                switch (value.ToLowerInvariant())
                {
                    case "1" or "true" or "yes" or "on": _result.InvertLookY = true; return true;
                    case "0" or "false" or "no" or "off": _result.InvertLookY = false; return true;
                }

                Problem(line, $"InvertLookY takes 0 or 1, not '{Quote(value)}'; keeping {(_defaults.InvertLookY ? 1 : 0)}");
                return false;
            case nameof(InputBindings.MouseLookScale):
                return ReadNumber(key, value, line, MinMouseLookScale, MaxMouseLookScale, _defaults.MouseLookScale, f => _result.MouseLookScale = f);
            case nameof(InputBindings.PadLookSpeed):
                return ReadNumber(key, value, line, MinPadLookSpeed, MaxPadLookSpeed, _defaults.PadLookSpeed, f => _result.PadLookSpeed = f);
            case nameof(InputBindings.PadDeadZone):
                return ReadNumber(key, value, line, MinPadDeadZone, MaxPadDeadZone, _defaults.PadDeadZone, f => _result.PadDeadZone = f);
        }

        Problem(line, $"unknown setting '{Quote(key)}'");
        return false;
    }

    /// <summary>
    /// Checks only the form of the name, not whether such a button or axis exists.
    /// </summary>
    private bool ReadName(string key, string value, int line, Action<string> set)
    {
        if (IsPlainName(value))
        {
            set(value);
            return true;
        }

        Problem(line, $"{key} needs a plain name, not '{Quote(value)}'");
        return false;
    }

    /// <summary>
    /// Both limits are allowed. A number outside them is refused, not clamped: a PadDeadZone of
    /// 0.96 leaves the setting as it was. The fallback appears only in the messages.
    /// </summary>
    private bool ReadNumber(string key, string value, int line, float min, float max, float fallback, Action<float> set)
    {
        var inv = CultureInfo.InvariantCulture;
        if (!TryNumber(value, out float f))
        {
            Problem(line, $"{key} '{Quote(value)}' is not a number; keeping {fallback.ToString("0.####", inv)}");
            return false;
        }

        if (f < min || f > max)
        {
            Problem(line, $"{key} {f.ToString("G6", inv)} is outside {min.ToString("0.####", inv)} … {max.ToString("0.####", inv)}; keeping {fallback.ToString("0.####", inv)}");
            return false;
        }

        set(f);
        return true;
    }

    private bool ReadButton(string name, string value, int line)
    {
        if (!_defaults.HasButton(name))
        {
            Problem(line, $"unknown action '{Quote(name)}' in [buttons]");
            return false;
        }

        // Controls are collected first and bound after the loop, so an unknown one returns before
        // _result is touched. An empty value yields an empty list and still counts as applied.
        var controls = new List<string>();
        foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!DeviceControl.IsKnown(part))
            {
                Problem(line, $"unknown control '{Quote(part)}' for '{name}'; its default bindings stay");
                return false;
            }

            controls.Add(part);
        }

        _result.ClearButton(name);
        _result.BindButton(name, controls.ToArray());
        return true;
    }

    private bool ReadAxis(string name, string value, int line)
    {
        if (!_defaults.HasAxis(name))
        {
            Problem(line, $"unknown axis '{Quote(name)}' in [axes]");
            return false;
        }

        // Same order as in ReadButton: every term must parse before the axis is cleared.
        var terms = new List<AxisTerm>();
        foreach (var part in value.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (!TryTerm(part, out var term))
            {
                Problem(line, $"cannot read the axis term '{Quote(part)}' for '{name}'; its default bindings stay");
                return false;
            }

            terms.Add(term);
        }

        _result.ClearAxis(name);
        _result.BindAxis(name, terms.ToArray());
        return true;
    }

    /// <summary>
    /// Reads one term in one of three forms: "0.5*Key.Q" has scale 0.5, "-Key.Q" has -1, and
    /// "Key.Q" or "+Key.Q" has 1.
    /// </summary>
    private static bool TryTerm(string text, out AxisTerm term)
    {
        term = default;
        float scale = 1f;
        string control = text;
        int star = text.IndexOf('*');
        // With a star, any sign belongs to the number, so "-2*Key.Q" gives -2 and never reaches
        // the sign branch. A leading star leaves the whole text as the control name.
        if (star > 0)
        {
            if (!TryNumber(text[..star].Trim(), out scale) || MathF.Abs(scale) > MaxTermScale) return false;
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

    /// <summary>
    /// The invariant culture makes '.' the decimal point on every system. The finite test matters
    /// because NaN compares false with both limits and would slip through the callers' range
    /// checks.
    /// </summary>
    private static bool TryNumber(string s, out float f) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out f) && float.IsFinite(f);

    /// <summary>
    /// Accepts 1 to 64 ASCII letters, digits, '_', '.' or '-'; inner spaces are refused.
    /// </summary>
    private static bool IsPlainName(string value)
    {
        if (value.Length == 0 || value.Length > MaxNameLength) return false;
        foreach (char c in value)
            if (!char.IsAsciiLetterOrDigit(c) && c is not ('_' or '.' or '-')) return false;
        return true;
    }

    private static string Quote(string text) => LogText.Escape(text);

    private void Problem(int line, string text) => _problems.Add($"line {line}: {text}");
}
