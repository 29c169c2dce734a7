using GameFlow;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Input;

namespace Korvane.Desktop.Devices;

/// <summary>
/// The key-bindings screen's view of the desktop's binding table: a rebind replaces the action's keyboard and mouse
/// controls (its gamepad controls stay), is written to the bindings file at once through the atomic write, and takes
/// effect in the devices the same frame.
/// </summary>
internal sealed class DesktopBindingsEditor : IKeyBindingsEditor
{
    private readonly DesktopInput _input;
    private readonly string _path;
    private readonly Func<InputBindings> _defaults;
    private readonly Window.SettingsApplier _settings;
    private readonly List<string> _keys = new();

    public DesktopBindingsEditor(DesktopInput input, string path, Func<InputBindings> defaults, Window.SettingsApplier settings)
    {
        _input = input;
        _path = path;
        _defaults = defaults;
        _settings = settings;
    }

    public IReadOnlyList<string> KeysOf(string action)
    {
        _keys.Clear();
        foreach (var c in _input.Bindings.ControlsOf(action))
            if (!c.StartsWith(DeviceControl.PadPrefix, StringComparison.Ordinal)) _keys.Add(c);
        return _keys;
    }

    public bool Rebind(string action, string control, out string? problem)
    {
        problem = null;
        if (!DeviceControl.IsKnown(control))
        {
            problem = $"'{control}' is not a control the game knows";
            return false;
        }

        var table = _input.Bindings.Clone();
        var kept = new List<string> { control };
        foreach (var c in table.ControlsOf(action))
            if (c.StartsWith(DeviceControl.PadPrefix, StringComparison.Ordinal)) kept.Add(c);
        table.ClearButton(action);
        table.BindButton(action, kept.ToArray());
        return Apply(table, out problem);
    }

    public void ResetToDefaults()
    {
        if (!Apply(_defaults(), out var problem)) Log.Error($"Input bindings: the defaults could not be saved ({problem}).");
    }

    private bool Apply(InputBindings table, out string? problem)
    {
        // The file keeps its own look settings; the settings screen's sensitivity is put on top again next frame.
        table.MouseLookScale = _settings.BaseLookScale;
        table.InvertLookY = _settings.BaseInvert;
        if (!InputBindingsFile.Save(_path, table, out problem)) return false;
        _input.Rebind(table);
        _settings.Reapply();
        Log.Info($"Input bindings: saved to {_path}.");
        return true;
    }
}
