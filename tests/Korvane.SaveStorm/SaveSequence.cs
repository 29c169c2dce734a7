using GameFlow;
using Korvane.Platform.Storage;

namespace Korvane.SaveStorm;

/// <summary>
/// A known sequence of saves through the game's own progress and settings: step s writes the coins (s), then one of
/// three other values (the chosen mission, the mouse sensitivity, the master volume, in turn). Every save is one
/// whole-file write, so after w writes the file must hold exactly the state the sequence gives for w, and
/// <see cref="WritesIn"/> can tell w back from a file.
/// </summary>
public static class SaveSequence
{
    /// <summary>Makes write number <paramref name="w"/> (1-based).</summary>
    public static void Write(SettingsStore store, int w)
    {
        int step = (w + 1) / 2;
        if (w % 2 == 1)
        {
            new Progress(store).Coins = step;
            return;
        }

        var (key, value) = Second(step);
        if (key == ProgressKeys.LevelNo) new Progress(store).SetLevelNo(value);
        else new GameSettings(store).Set(key == GameSettings.MouseSensitivity.Key ? GameSettings.MouseSensitivity : GameSettings.MasterVolume, value);
    }

    /// <summary>The second write of a step: its key and value.</summary>
    public static (string Key, int Value) Second(int step) => (step % 3) switch
    {
        0 => (ProgressKeys.LevelNo, step),
        1 => (GameSettings.MouseSensitivity.Key, 20 + step % 281),
        _ => (GameSettings.MasterVolume.Key, step % 101),
    };

    /// <summary>
    /// How many writes of the sequence <paramref name="store"/> holds, or -1 with the reason when it holds no state the
    /// sequence ever had (a torn, mixed or lost save).
    /// </summary>
    public static int WritesIn(SettingsStore store, out string problem)
    {
        problem = string.Empty;
        if (!store.HasKey(ProgressKeys.EarnedCoins))
        {
            if (store.Count == 0) return 0;
            problem = $"{store.Count} values but no coins";
            return -1;
        }

        int step = store.GetInt(ProgressKeys.EarnedCoins);
        if (step < 1)
        {
            problem = $"coins {step}";
            return -1;
        }

        var (key, value) = Second(step);
        int writes = store.HasKey(key) && store.GetInt(key) == value ? 2 * step : 2 * step - 1;
        int stepsDone = writes / 2;
        int expectedCount = 1;
        for (int k = 0; k < 3; k++)
        {
            // The last completed step that wrote this key.
            int last = stepsDone - ((stepsDone - k) % 3 + 3) % 3;
            string name = Second(k + 3).Key;
            if (last < 1)
            {
                if (store.HasKey(name)) problem = $"{name} is set before its first write";
                continue;
            }

            int expected = Second(last).Value;

            expectedCount++;
            if (!store.HasKey(name) || store.GetInt(name) != expected)
                problem = $"{name} is {(store.HasKey(name) ? store.GetInt(name) : "missing")}, expected {expected} after {writes} writes";
        }

        if (problem.Length == 0 && store.Count != expectedCount) problem = $"{store.Count} values, expected {expectedCount}";
        return problem.Length == 0 ? writes : -1;
    }
}
