/*
 * Feeds damaged text and bytes to the mission parser, the settings store and the input bindings,
 * and checks what comes out. Each test starts from valid content, lets a Mutator damage it in a
 * loop, and accepts either a reported problem or a result that keeps the rules. Mission files that
 * still parse are also played headless. The settings tests work on real files in a temporary
 * folder, where the main file and its backup are rewritten before every load.
 */
using System.Reflection;
using Korvane.Content.Input;
using Korvane.Content.Missions;
using Korvane.Content.Scenes;
using Korvane.Platform;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Input;
using Korvane.Platform.Storage;

namespace Korvane.Desktop.Tests.Reliability;

/// <summary>
/// Thousands of damaged mission, settings and binding files: each ends in a clear error or a safe fallback, never an
/// exception, and a damaged settings file never costs the save its backup holds.
/// </summary>
public sealed class FuzzTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("korvane-fuzz-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Reads the missions embedded in the content assembly. Ordinal sorting fixes their order, so
    /// that case i meets the same mission whatever order the assembly lists its resources in or the
    /// machine's culture.
    /// </summary>
    private static List<(string Name, string Text)> ShippedMissions()
    {
        var assembly = typeof(MissionLibrary).Assembly;
        var list = new List<(string, string)>();
        foreach (var name in assembly.GetManifestResourceNames().Where(n => n.StartsWith("missions/", StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var reader = new StreamReader(assembly.GetManifestResourceStream(name)!);
            // Cuts the folder prefix, so "missions/x" becomes "x"; this is the name that the
            // parser's errors must start with.
            list.Add((name["missions/".Length..], reader.ReadToEnd()));
        }

        return list;
    }

    [Fact]
    public void Damaged_mission_files_give_named_errors_or_a_mission_inside_its_bounds()
    {
        var shipped = ShippedMissions();
        Assert.NotEmpty(shipped);
        var mutator = new Mutator(31);
        var playable = new List<MissionEntry>();
        int broken = 0;
        for (int i = 0; i < 4000; i++)
        {
            var (name, text) = shipped[i % shipped.Count];
            // Every 50th case (i = 49, 99, …) is garbage with a requested size of 0 to 19,999
            // instead of a damaged mission, which makes 80 of the 4000.
            string damaged = i % 50 == 49 ? mutator.Garbage(mutator.Random.Next(20_000)) : mutator.Mutate(text);
            var errors = new List<string>();
            var data = MissionParser.Parse(name, damaged, errors);
            if (errors.Count > 0)
            {
                broken++;
                Assert.All(errors, e => Assert.StartsWith(name, e, StringComparison.Ordinal));
                continue;
            }

            // No error was reported, so from here the data counts as accepted and must keep the
            // parser's limits.
            Assert.InRange(data.Enemies.Count, 0, MissionParser.MaxEnemies);
            foreach (var enemy in data.Enemies)
            {
                Assert.True(float.IsFinite(enemy.Position.X) && float.IsFinite(enemy.Position.Y) && float.IsFinite(enemy.Position.Z), $"case {i}: {enemy.Position}");
                // Only X and Z are held to the extent; the height Y just has to be finite.
                Assert.InRange(MathF.Abs(enemy.Position.X), 0f, MissionParser.MaxExtent);
                Assert.InRange(MathF.Abs(enemy.Position.Z), 0f, MissionParser.MaxExtent);
            }

            foreach (var box in data.Boxes)
                Assert.True(float.IsFinite(box.Size.X) && float.IsFinite(box.Size.Y) && float.IsFinite(box.Size.Z) && box.Size.X > 0f, $"case {i}: box {box.Size}");
            // Skips mutations that left the text unchanged and stops at 12 missions, to keep the
            // play loop short. The entries are numbered 1, 2, 3… without gaps, whatever case they
            // came from.
            if (playable.Count < 12 && damaged != text) playable.Add(new MissionEntry(playable.Count + 1, name, data, Array.Empty<string>()));
        }

        // At most 80 broken cases can be garbage, so reaching 1000 takes at least 920 damaged
        // missions; the upper limit of 3950 requires 50 that still parse.
        Assert.InRange(broken, 1000, 4000 - 50); // the damage is real, and some of it still reads
        // A damaged file that still reads must still build and play.
        for (int m = 0; m < playable.Count; m++)
        {
            // With strict exceptions off, the run is judged by its exception count afterwards,
            // which lets the failure name the mission file.
            var host = new HeadlessHost(strictExceptions: false);
            host.Runtime.SettingsFactory = () => new SettingsStore(Path.Combine(_dir, "mission-play"));
            // Levels count from 1 and the list from 0, so m = 0 forces level 1, the entry numbered
            // 1.
            host.Runtime.Service<GameFlow.GameSession>().ForcedLevelNo = m + 1;
            host.Load(new MissionScene(playable));
            host.Step(120);
            Assert.True(host.Runtime.ExceptionCount == 0, $"the damaged {playable[m].FileName} threw while playing");
        }
    }

    [Fact]
    public void A_damaged_settings_file_falls_back_to_its_backup_and_loses_nothing_saved()
    {
        var folder = Path.Combine(_dir, "settings");
        var store = new SettingsStore(folder);
        store.SetInt("EarnedCoins", 1234);
        store.SetInt("LevelNo", 5);
        // A key with an equals sign and a line break must survive being saved and loaded like a
        // plain one.
        store.SetInt("key with = and \n", -7);
        var good = Snapshot(store);
        // There is no separate save call: SetInt itself must already have written the files.
        var mainBytes = File.ReadAllBytes(store.FilePath);
        var backupBytes = File.ReadAllBytes(store.BackupPath);
        // The backup may lag behind the main file, so its expected values are found by loading its
        // bytes as a main file in another folder, not taken from the store in memory.
        var backupValues = Snapshot(Open(backupBytes, "backup-read"));
        var mutator = new Mutator(7);
        int fellBack = 0;
        using var log = new LogCapture();
        for (int i = 0; i < 2000; i++)
        {
            File.WriteAllBytes(store.FilePath, mutator.Mutate(mainBytes));
            // The backup is restored in every round because the save made further down may change
            // it, and later rounds would then be compared with the wrong values.
            File.WriteAllBytes(store.BackupPath, backupBytes);
            var read = new SettingsStore(folder);
            if (read.LoadedFrom == SettingsSource.Main)
            {
                // A mutation can leave the content equivalent, so loading from the main file is
                // allowed, but only if the values are exactly those saved.
                Assert.Equal(good, Snapshot(read)); // only an intact file is believed
                continue;
            }

            Assert.Equal(SettingsSource.Backup, read.LoadedFrom);
            Assert.Equal(backupValues, Snapshot(read));
            fellBack++;
            if (i % 100 == 0)
            {
                // The next save after a fallback must not turn the damaged file into the only backup.
                read.SetInt("LevelNo", 6);
                // The save must leave a readable main file while the backup still holds the old
                // good values. If the damaged file were copied over the backup, the next damage
                // would lose everything. This runs at most 20 times, for i = 0, 100, … 1900.
                Assert.Equal(SettingsSource.Main, new SettingsStore(folder).LoadedFrom);
                Assert.Equal(backupValues, Snapshot(Open(File.ReadAllBytes(store.BackupPath), "backup-check-" + i)));
            }
        }

        // At least 1901 rounds must fall back, so no more than 99 may pass as intact; otherwise
        // the loop would have tested little.
        Assert.True(fellBack > 1900, $"only {fellBack} of 2000 damaged files were caught");
        Assert.Contains(log.Messages, m => m.Level == LogLevel.Error && m.Text.Contains("loaded the backup", StringComparison.Ordinal));
    }

    [Fact]
    public void Damaged_main_and_backup_settings_start_from_the_defaults_with_an_error()
    {
        var folder = Path.Combine(_dir, "both");
        var store = new SettingsStore(folder);
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        var main = File.ReadAllBytes(store.FilePath);
        var mutator = new Mutator(8);
        using var log = new LogCapture();
        for (int i = 0; i < 500; i++)
        {
            File.WriteAllBytes(store.FilePath, mutator.Mutate(main));
            File.WriteAllBytes(store.BackupPath, mutator.Mutate(main));
            var read = new SettingsStore(folder);
            // Either file may still be readable after its mutation, so no source is demanded per
            // round. The log check after the loop proves that at least one round did reach the
            // defaults.
            if (read.LoadedFrom == SettingsSource.Defaults) Assert.Equal(0, read.Count);
        }

        Assert.Contains(log.Messages, m => m.Level == LogLevel.Error && m.Text.Contains("starting from defaults", StringComparison.Ordinal));
    }

    [Fact]
    public void Damaged_binding_files_keep_every_default_binding_they_do_not_replace()
    {
        var defaults = DefaultBindings.Create();
        string text = defaults.Format();
        var mutator = new Mutator(11);
        for (int i = 0; i < 4000; i++)
        {
            // Every 40th case is garbage with a requested size of 0 to 69,999, which makes 100 of
            // the 4000.
            string damaged = i % 40 == 39 ? mutator.Garbage(mutator.Random.Next(70_000)) : mutator.Mutate(text);
            var problems = new List<string>();
            InputBindings.Parse(damaged, defaults, problems, out var result);

            Assert.NotNull(result);
            // Checks only that each default name is still bound, not to what, because a damaged
            // line may still read as a different binding.
            foreach (var button in defaults.ButtonNames) Assert.True(result.HasButton(button), $"case {i}: {button} was unbound");
            foreach (var axis in defaults.AxisNames) Assert.True(result.HasAxis(axis), $"case {i}: {axis} was unbound");
            Assert.True(float.IsFinite(result.MouseLookScale) && float.IsFinite(result.PadLookSpeed) && float.IsFinite(result.PadDeadZone), $"case {i}");
        }
    }

    [Fact]
    public void Damaged_binding_files_on_disk_load_or_are_set_aside_with_the_defaults_written()
    {
        var defaults = DefaultBindings.Create();
        var bytes = System.Text.Encoding.UTF8.GetBytes(defaults.Format());
        var mutator = new Mutator(12);
        var path = Path.Combine(_dir, "bindings", InputBindingsFile.DefaultFileName);
        for (int i = 0; i < 400; i++)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Overwrites whatever the last round left at this path, so each load starts from fresh
            // damage to the default text.
            File.WriteAllBytes(path, mutator.Mutate(bytes));
            var loaded = InputBindingsFile.LoadOrCreate(path, defaults);

            Assert.NotNull(loaded);
            foreach (var button in defaults.ButtonNames) Assert.True(loaded.HasButton(button), $"case {i}: {button} was unbound");
            // A file that was set aside must have been replaced, so that the path holds a bindings
            // file whichever way the load went.
            Assert.True(File.Exists(path), $"case {i}: no bindings file left behind");
        }
    }

    // The settings a file's bytes read as, alone in a folder of their own.
    private SettingsStore Open(byte[] bytes, string folderName)
    {
        // Callers pass a new folder name each time. With no backup beside the file, unreadable
        // bytes cannot be hidden by a fallback.
        var folder = Directory.CreateDirectory(Path.Combine(_dir, folderName)).FullName;
        File.WriteAllBytes(Path.Combine(folder, SettingsStore.DefaultFileName), bytes);
        return new SettingsStore(folder);
    }

    private static SortedDictionary<string, int> Snapshot(SettingsStore store)
    {
        var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
        // A missing key is left out instead of being recorded as 0, so a lost value shows up as a
        // difference. The count exposes extra keys: the three saved here give four entries, with
        // count = 3.
        foreach (var key in new[] { "EarnedCoins", "LevelNo", "key with = and \n" })
            if (store.HasKey(key)) values[key] = store.GetInt(key);
        values["count"] = store.Count;
        return values;
    }
}
