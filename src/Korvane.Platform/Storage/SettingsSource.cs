namespace Korvane.Platform.Storage;

/// <summary>Where a <see cref="SettingsStore"/> found its values when it was opened.</summary>
public enum SettingsSource
{
    /// <summary>The settings file itself.</summary>
    Main,

    /// <summary>The backup of the previous save, because the settings file was missing or damaged.</summary>
    Backup,

    /// <summary>Nothing usable was found (a first run, or both files damaged): every key starts unset.</summary>
    Defaults,
}
