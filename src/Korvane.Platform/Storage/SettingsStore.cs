using Korvane.Platform.Diagnostics;

namespace Korvane.Platform.Storage;

/// <summary>
/// Named 32-bit integer settings (volumes, options, progress), saved to disk on every change.
/// <para>
/// A save never leaves a half-written settings file: the values go to a temporary file in the same folder, which is
/// flushed to the disk and only then renamed over the settings file, the previous good file becoming the backup.
/// Opening falls back from a missing or damaged settings file to the backup, then to defaults (every key unset), and
/// logs each fallback. A failed save is logged and keeps the new values in memory; the next change tries again.
/// </para>
/// Thread-safe, though settings normally change on the game thread only.
/// </summary>
public sealed class SettingsStore
{
    /// <summary>The environment variable that, when set, names the data folder (tests use a temporary one).</summary>
    public const string DataFolderVariable = DataFolder.Variable;

    /// <summary>The settings file name used when none is given.</summary>
    public const string DefaultFileName = "settings.txt";

    private const string MissingProblem = "is missing";

    private readonly Lock _gate = new();
    private Dictionary<string, int> _values = new(StringComparer.Ordinal);

    // Whether the file now at FilePath holds good values, so replacing it may turn it into the backup.
    // After a fallback it does not, and the good backup must survive the next save.
    private bool _mainFileIsGood;

    /// <summary>Opens the settings in <see cref="ResolveDataFolder()"/> under <see cref="DefaultFileName"/>.</summary>
    public SettingsStore()
        : this(ResolveDataFolder(), DefaultFileName)
    {
    }

    /// <summary>Opens (or, on first save, creates) the settings file <paramref name="fileName"/> in <paramref name="folder"/>.</summary>
    public SettingsStore(string folder, string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        ArgumentException.ThrowIfNullOrWhiteSpace(fileName);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, fileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        Load();
    }

    /// <summary>The folder that holds the settings file, its backup and its temporary file.</summary>
    public string Folder { get; }

    /// <summary>The settings file.</summary>
    public string FilePath { get; }

    /// <summary>The previous good save, kept for when the settings file is damaged.</summary>
    public string BackupPath { get; }

    /// <summary>Where a save is written before it replaces the settings file.</summary>
    public string TempPath { get; }

    /// <summary>Where the values came from when the store was opened.</summary>
    public SettingsSource LoadedFrom { get; private set; }

    /// <summary>True after a save failed, until one succeeds: the file is behind the values in memory.</summary>
    public bool HasUnsavedChanges { get; private set; }

    /// <summary>The number of keys set.</summary>
    public int Count
    {
        get
        {
            lock (_gate) return _values.Count;
        }
    }

    /// <summary>
    /// Test hook: runs after the temporary file is written and flushed, just before it is renamed over the settings
    /// file, with the temporary file's path. Throwing an <see cref="IOException"/> here simulates a crash or a full
    /// disk at the most delicate moment of a save.
    /// </summary>
    internal Action<string>? BeforeRename { get; set; }

    /// <summary>The game's data folder (see <see cref="DataFolder.Resolve()"/>).</summary>
    public static string ResolveDataFolder() => DataFolder.Resolve();

    /// <summary>The value of <paramref name="key"/>, or <paramref name="defaultValue"/> when it is not set.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.TryGetValue(key, out int value) ? value : defaultValue;
    }

    /// <summary>Sets <paramref name="key"/> (any string, including empty) to <paramref name="value"/> and saves.</summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            // Re-setting the same value is no change, unless an earlier save failed and this is the retry.
            if (_values.TryGetValue(key, out int old) && old == value && !HasUnsavedChanges) return;
            _values[key] = value;
            SaveLocked();
        }
    }

    /// <summary>True when <paramref name="key"/> is set.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate) return _values.ContainsKey(key);
    }

    /// <summary>Unsets <paramref name="key"/> and saves; nothing happens if it was not set.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            if (_values.Remove(key) || HasUnsavedChanges) SaveLocked();
        }
    }

    /// <summary>Unsets every key and saves.</summary>
    public void DeleteAll()
    {
        lock (_gate)
        {
            _values.Clear();
            SaveLocked();
        }
    }

    /// <summary>Writes the values now (changes already do this); false, with a logged error, if it failed.</summary>
    public bool Save()
    {
        lock (_gate) return SaveLocked();
    }

    private bool SaveLocked()
    {
        byte[] bytes = SettingsFileFormat.Serialize(_values);
        try
        {
            // The file in place is kept as the backup only when it holds good values: after a fallback the backup may
            // be the only good copy.
            AtomicFile.Write(FilePath, bytes, keepBackup: _mainFileIsGood, BeforeRename);
            _mainFileIsGood = true;
            HasUnsavedChanges = false;
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            HasUnsavedChanges = true;
            Log.Error($"Settings: could not save {FilePath}; the previous file is kept and the change stays in memory", exception);
            return false;
        }
    }

    private void Load()
    {
        if (TryRead(FilePath, out Dictionary<string, int> values, out string mainProblem))
        {
            Use(values, SettingsSource.Main);
            _mainFileIsGood = true;
            return;
        }

        if (TryRead(BackupPath, out values, out string backupProblem))
        {
            Use(values, SettingsSource.Backup);
            Log.Error($"Settings: {FilePath} {mainProblem}; loaded the backup {BackupPath} instead (the last change may be lost).");
            return;
        }

        Use(new Dictionary<string, int>(StringComparer.Ordinal), SettingsSource.Defaults);
        if (mainProblem == MissingProblem && backupProblem == MissingProblem)
            Log.Info($"Settings: no settings file at {FilePath} yet; starting from defaults.");
        else
            Log.Error($"Settings: {FilePath} {mainProblem} and the backup {BackupPath} {backupProblem}; starting from defaults.");
    }

    private void Use(Dictionary<string, int> values, SettingsSource source)
    {
        _values = values;
        LoadedFrom = source;
    }

    private static bool TryRead(string path, out Dictionary<string, int> values, out string problem)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            if (Directory.Exists(path))
            {
                problem = "is a folder, not a file";
                return false;
            }

            var file = new FileInfo(path);
            if (!file.Exists)
            {
                problem = MissingProblem;
                return false;
            }

            if (file.Length > SettingsFileFormat.MaxFileBytes)
            {
                problem = $"is not a settings file ({file.Length} bytes is far too large)";
                return false;
            }

            return SettingsFileFormat.TryParse(File.ReadAllBytes(path), out values, out problem);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({exception.GetType().Name}: {exception.Message})";
            return false;
        }
    }
}
