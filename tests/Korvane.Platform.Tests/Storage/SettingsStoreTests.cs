/*
 * Runs SettingsStore against real files in a temporary folder that belongs to one test case. A
 * typical test saves through one store, harms or removes a file, then opens a second store on the
 * same folder and checks where it loaded from, what it holds and what was logged. Reopening
 * matters because the first store would answer from memory. SaveTwoVersions has to come before the
 * damage, since the fallback needs a backup that differs from the main file. LogCapture is created
 * just before the step under test, which keeps setup messages out of the assertions.
 */
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Storage;

namespace Korvane.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, theory rows included, so the
    /// GUID gives every case its own folder. This builds a path; it does not create the directory.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "korvane-settings-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws when the folder is missing, which would fail a test that had
        // saved nothing.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private SettingsStore Open() => new(_folder);

    /// <summary>Two saves, so the settings file holds volume 80 and the backup volume 50.</summary>
    private SettingsStore SaveTwoVersions()
    {
        SettingsStore store = Open();
        store.SetInt("volume", 50);
        // SetInt saves by itself, so this second call is what turns the file holding 50 into the
        // backup.
        store.SetInt("volume", 80);
        return store;
    }

    [Fact]
    public void Values_survive_a_new_store_instance()
    {
        SettingsStore first = Open();
        first.SetInt("volume", 80);
        first.SetInt("sensitivity", -3);
        first.SetInt("stale", 1);
        first.DeleteKey("stale");

        SettingsStore second = Open();

        Assert.Equal(SettingsSource.Main, second.LoadedFrom);
        Assert.Equal(80, second.GetInt("volume"));
        // The fallback 99 differs from the stored -3, so a lost key could not pass as a saved one.
        Assert.Equal(-3, second.GetInt("sensitivity", 99));
        Assert.False(second.HasKey("stale"));
        Assert.Equal(7, second.GetInt("stale", 7));
        Assert.Equal(2, second.Count);
    }

    [Fact]
    public void DeleteAll_is_saved_too()
    {
        SettingsStore first = Open();
        first.SetInt("a", 1);
        first.DeleteAll();

        Assert.Equal(0, Open().Count);
        // An emptied store still leaves a valid file with no entries. Main, not Defaults, tells
        // that apart from a file that was lost.
        Assert.Equal(SettingsSource.Main, Open().LoadedFrom);
    }

    [Fact]
    public void First_run_starts_from_defaults_and_says_so()
    {
        // Loading happens in the constructor, so the capture must exist before Open is called.
        using var capture = new LogCapture();

        SettingsStore store = Open();

        Assert.Equal(SettingsSource.Defaults, store.LoadedFrom);
        Assert.Equal(5, store.GetInt("anything", 5));
        Assert.True(capture.Contains(LogLevel.Info, "no settings file"));
        Assert.Equal(0, capture.Count(LogLevel.Error));
    }

    /// <summary>
    /// These names are the case labels in DamageFile. A name added here without a case there ends
    /// in its ArgumentOutOfRangeException.
    /// </summary>
    public static TheoryData<string> Damage => ["cut in half", "cut before the checksum", "emptied", "garbage bytes", "a digit changed", "newer version"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void Damaged_settings_file_loads_the_backup(string damage)
    {
        SettingsStore saved = SaveTwoVersions();
        DamageFile(saved.FilePath, damage);
        using var capture = new LogCapture();

        SettingsStore reopened = Open();

        Assert.Equal(SettingsSource.Backup, reopened.LoadedFrom);
        // The main file held 80, so 50 can only have come from the backup.
        Assert.Equal(50, reopened.GetInt("volume"));
        Assert.True(capture.Contains(LogLevel.Error, saved.FilePath), "the fallback should name the damaged file");
        Assert.True(capture.Contains(LogLevel.Error, "loaded the backup"));
    }

    [Fact]
    public void Missing_settings_file_with_a_backup_loads_the_backup()
    {
        SettingsStore saved = SaveTwoVersions();
        File.Delete(saved.FilePath);

        SettingsStore reopened = Open();

        Assert.Equal(SettingsSource.Backup, reopened.LoadedFrom);
        Assert.Equal(50, reopened.GetInt("volume"));
    }

    [Fact]
    public void Both_files_unreadable_gives_defaults_with_an_error_line()
    {
        SettingsStore saved = SaveTwoVersions();
        DamageFile(saved.FilePath, "garbage bytes");
        DamageFile(saved.BackupPath, "cut in half");
        using var capture = new LogCapture();

        SettingsStore reopened = Open();

        Assert.Equal(SettingsSource.Defaults, reopened.LoadedFrom);
        Assert.False(reopened.HasKey("volume"));
        // Single demands one message in total, at whatever level, so logging the main file and the
        // backup on separate lines would fail here.
        LogMessage line = Assert.Single(capture.Messages);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(saved.BackupPath, line.Text);
        Assert.Contains("starting from defaults", line.Text);
    }

    [Fact]
    public void Failure_between_temp_write_and_rename_keeps_the_old_file_whole()
    {
        SettingsStore store = Open();
        store.SetInt("volume", 50);
        byte[] before = File.ReadAllBytes(store.FilePath);
        string? tempSeenAtFailure = null;
        // The hook receives the temp file's path once it is written and before it replaces the
        // settings file. The text is read inside the hook, while the temp file is sure to exist.
        store.BeforeRename = temp =>
        {
            tempSeenAtFailure = File.ReadAllText(temp);
            throw new IOException("simulated power cut");
        };
        using var capture = new LogCapture();

        // No exception is expected here: the store has to catch the hook's IOException, log it and
        // keep 90 in memory as an unsaved change.
        store.SetInt("volume", 90);

        Assert.Contains("volume=90", tempSeenAtFailure);          // the new values were fully on disk first
        Assert.Equal(before, File.ReadAllBytes(store.FilePath));  // and the settings file was never touched
        Assert.True(capture.Contains(LogLevel.Error, "simulated power cut"));
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(90, store.GetInt("volume"));
        SettingsStore reopened = Open();
        Assert.Equal(SettingsSource.Main, reopened.LoadedFrom);
        Assert.Equal(50, reopened.GetInt("volume"));
    }

    [Fact]
    public void After_a_failed_save_the_next_change_saves_everything()
    {
        SettingsStore store = Open();
        store.BeforeRename = _ => throw new IOException("disk full");
        store.SetInt("volume", 90);
        store.BeforeRename = null;

        // The value equals the one already in memory, so a store that skipped the save for
        // unchanged values would leave 90 unsaved.
        store.SetInt("volume", 90);

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(90, Open().GetInt("volume"));
    }

    [Fact]
    public void Stale_temp_file_from_a_crash_is_ignored_and_replaced()
    {
        SettingsStore store = Open();
        store.SetInt("volume", 50);
        File.WriteAllText(store.TempPath, "half a save, then the power went");

        SettingsStore reopened = Open();
        Assert.Equal(50, reopened.GetInt("volume"));
        // This save has to overwrite the leftover text and then rename the temp file away, which
        // is why no temp file remains at the end.
        reopened.SetInt("volume", 60);

        Assert.Equal(60, Open().GetInt("volume"));
        Assert.False(File.Exists(store.TempPath));
    }

    [Fact]
    public void Saving_after_a_fallback_keeps_the_good_backup()
    {
        // Replacing the damaged file the normal way would make it the backup, leaving no good copy at all.
        SettingsStore saved = SaveTwoVersions();
        DamageFile(saved.FilePath, "garbage bytes");
        SettingsStore recovered = Open();

        recovered.SetInt("brightness", 7);
        // The save above wrote a fresh main file. Damaging that one too leaves the backup as the
        // sole source: had the garbage been moved into it, this reopening would end in Defaults.
        DamageFile(saved.FilePath, "cut in half");
        SettingsStore reopened = Open();

        Assert.Equal(SettingsSource.Backup, reopened.LoadedFrom);
        Assert.Equal(50, reopened.GetInt("volume"));
    }

    [Fact]
    public void The_backup_holds_the_previous_save()
    {
        SettingsStore saved = SaveTwoVersions();

        // Opening the backup under its own name as the main file shows that it is a complete
        // settings file in itself.
        SettingsStore fromBackup = new(_folder, Path.GetFileName(saved.BackupPath));

        Assert.Equal(50, fromBackup.GetInt("volume"));
    }

    public static TheoryData<string> OddKeys =>
    [
        "", "=", "a=b=c", "\\", @"\u0041", "line\nbreak", "cr\rlf", "tab\there", "\0", "   spaced   ",
        "ünïcødé", "emoji 🎯", "\uD800 lone surrogate", "sha256 0000", "count 5", "KORVANE-SETTINGS 1", "x.bak",
    ];

    [Theory]
    [MemberData(nameof(OddKeys))]
    public void Keys_with_odd_characters_round_trip(string key)
    {
        Open().SetInt(key, 1234);

        SettingsStore reopened = Open();

        Assert.Equal(SettingsSource.Main, reopened.LoadedFrom);
        Assert.True(reopened.HasKey(key));
        Assert.Equal(1234, reopened.GetInt(key));
        // A count of 1 shows that a key with a line break or an equals sign was not split into
        // several entries.
        Assert.Equal(1, reopened.Count);
    }

    [Fact]
    public void Many_odd_keys_and_extreme_values_round_trip_together()
    {
        SettingsStore store = Open();
        int value = int.MinValue;
        // The values run upwards from int.MinValue, one per key, so two keys that were mixed up
        // would show. The check below restarts at the same number and relies on OddKeys giving the
        // same order again.
        foreach (string key in OddKeys) store.SetInt(key, value++);
        store.SetInt("max", int.MaxValue);

        SettingsStore reopened = Open();

        value = int.MinValue;
        foreach (string key in OddKeys) Assert.Equal(value++, reopened.GetInt(key));
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(OddKeys.Count + 1, reopened.Count);
    }

    [Fact]
    public void A_folder_where_the_settings_file_should_be_is_reported_at_start_not_taken_for_a_first_run()
    {
        // File.Exists is false for a directory, so a plain existence check would mistake this for
        // a first run.
        Directory.CreateDirectory(Path.Combine(_folder, SettingsStore.DefaultFileName));
        using var capture = new LogCapture();

        SettingsStore store = Open();

        Assert.Equal(SettingsSource.Defaults, store.LoadedFrom);
        Assert.True(capture.Contains(LogLevel.Error, "is a folder, not a file"), string.Join("\n", capture.Messages));
        Assert.False(capture.Contains("no settings file"));
    }

    [Fact]
    public void Unwritable_folder_fails_the_save_without_throwing()
    {
        Directory.CreateDirectory(_folder);
        string notAFolder = Path.Combine(_folder, "occupied");
        File.WriteAllText(notAFolder, "a file where the folder should be");
        // The store's folder path names an ordinary file, so no folder can be made there, whatever
        // rights the test runs with.
        var store = new SettingsStore(notAFolder);
        using var capture = new LogCapture();

        store.SetInt("volume", 1);

        Assert.False(store.Save());
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1, store.GetInt("volume"));
        Assert.True(capture.Contains(LogLevel.Error, "could not save"));
    }

    /// <summary>
    /// Rewrites an existing file in place. The read comes first, so a missing file throws for any
    /// kind of damage.
    /// </summary>
    private static void DamageFile(string path, string damage)
    {
        byte[] bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case "cut in half":
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "cut before the checksum":
                string text = File.ReadAllText(path);
                // Cutting here leaves the values readable, so the missing checksum is what must
                // give the file away.
                File.WriteAllText(path, text[..(text.IndexOf("sha256", StringComparison.Ordinal))]);
                break;
            case "emptied":
                File.WriteAllBytes(path, []);
                break;
            case "garbage bytes":
                var garbage = new byte[300];
                // The fixed seed repeats the same 300 bytes on each run.
                new Random(1).NextBytes(garbage);
                File.WriteAllBytes(path, garbage);
                break;
            case "a digit changed":
                // Length and syntax stay valid, which leaves the checksum to catch it. The file
                // must contain volume=80; otherwise Replace changes nothing and the file stays
                // whole.
                File.WriteAllText(path, File.ReadAllText(path).Replace("volume=80", "volume=81", StringComparison.Ordinal));
                break;
            case "newer version":
                File.WriteAllText(path, File.ReadAllText(path).Replace("KORVANE-SETTINGS 1", "KORVANE-SETTINGS 2", StringComparison.Ordinal));
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage), damage, "unknown damage");
        }
    }
}
