using Korvane.Platform.Diagnostics;
using Korvane.Platform.Storage;

namespace GameFlow;

/// <summary>
/// The player's settings, kept as whole numbers in the settings store beside the progress: volumes in percent,
/// mouse sensitivity in percent of the default, field of view in degrees, switches as 0 or 1. A value out of its
/// range (a damaged or hand-edited file) falls back to the default with a message.
/// </summary>
public sealed class GameSettings
{
    /// <summary>A setting: its key, range and default.</summary>
    public sealed record Setting(string Key, string Label, int Min, int Max, int Default, int Step);

    /// <summary>Master volume, percent.</summary>
    public static readonly Setting MasterVolume = new("MasterVolume", "Master volume", 0, 100, 80, 10);

    /// <summary>Effects volume, percent.</summary>
    public static readonly Setting EffectsVolume = new("EffectsVolume", "Effects volume", 0, 100, 100, 10);

    /// <summary>Mouse sensitivity, percent of the default.</summary>
    public static readonly Setting MouseSensitivity = new("MouseSensitivity", "Mouse sensitivity", 20, 300, 100, 10);

    /// <summary>Inverted vertical look (0 or 1).</summary>
    public static readonly Setting InvertLook = new("InvertLook", "Invert look", 0, 1, 0, 1);

    /// <summary>Field of view, degrees.</summary>
    public static readonly Setting FieldOfView = new("FieldOfView", "Field of view", 50, 100, 60, 5);

    /// <summary>Full screen (0 or 1).</summary>
    public static readonly Setting Fullscreen = new("Fullscreen", "Full screen", 0, 1, 0, 1);

    /// <summary>Render quality: 0 automatic, 1 software, 2 full.</summary>
    public static readonly Setting RenderQuality = new("RenderQuality", "Render quality", 0, 2, 0, 1);

    /// <summary>Hold the right mouse button to aim (0) or press it to switch aiming on and off (1).</summary>
    public static readonly Setting AimToggle = new(Korvane.AimButtonHold.ToggleSettingKey, "Aim by toggle", 0, 1, 0, 1);

    /// <summary>Keeps the on-screen touch controls shown while keyboard, mouse or gamepad is used (0 or 1).</summary>
    public static readonly Setting TouchControls = new("TouchControls", "Touch controls always on", 0, 1, 0, 1);

    /// <summary>Every setting, in the order the settings screen lists them.</summary>
    public static readonly IReadOnlyList<Setting> All =
        [MasterVolume, EffectsVolume, MouseSensitivity, InvertLook, FieldOfView, Fullscreen, RenderQuality, AimToggle, TouchControls];

    private readonly SettingsStore _store;

    /// <summary>Settings kept in <paramref name="store"/>.</summary>
    public GameSettings(SettingsStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>Whether these settings are kept in <paramref name="store"/>.</summary>
    public bool Reads(SettingsStore store) => ReferenceEquals(_store, store);

    /// <summary>The value of <paramref name="setting"/>, within its range.</summary>
    public int Get(Setting setting)
    {
        int value = _store.GetInt(setting.Key, setting.Default);
        if (value >= setting.Min && value <= setting.Max) return value;
        Log.Error($"Settings: \"{setting.Key}\" holds {value}, outside {setting.Min}-{setting.Max}; the default {setting.Default} is used.");
        _store.SetInt(setting.Key, setting.Default);
        return setting.Default;
    }

    /// <summary>Sets <paramref name="setting"/>, clamped to its range; saved at once.</summary>
    public void Set(Setting setting, int value) => _store.SetInt(setting.Key, Math.Clamp(value, setting.Min, setting.Max));

    /// <summary>Moves <paramref name="setting"/> one step up or down (a switch flips), wrapping never.</summary>
    public int Step(Setting setting, int direction)
    {
        int value = Get(setting);
        int next = setting.Max - setting.Min == 1 ? (value == setting.Min ? setting.Max : setting.Min)
            : Math.Clamp(value + Math.Sign(direction) * setting.Step, setting.Min, setting.Max);
        Set(setting, next);
        return next;
    }
}
