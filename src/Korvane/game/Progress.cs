using Korvane.Platform.Diagnostics;
using Korvane.Platform.Storage;

namespace GameFlow;

/// <summary>
/// Reads and writes the player's progress through the settings store. Values used as indexes are checked against the
/// missions that exist, so a damaged or hand-edited store never points at a mission or item that is not there: a
/// bad value is clamped and said once in the log, and the clamped value is what the game uses (the store keeps what
/// it holds until the game writes it again).
/// </summary>
public sealed class Progress
{
    private readonly SettingsStore _store;

    /// <summary>Progress kept in <paramref name="store"/>.</summary>
    public Progress(SettingsStore store) => _store = store ?? throw new ArgumentNullException(nameof(store));

    /// <summary>The coin balance (never negative).</summary>
    public int Coins
    {
        get => NonNegative(ProgressKeys.EarnedCoins, ProgressKeys.DefaultCoins);
        set => _store.SetInt(ProgressKeys.EarnedCoins, Math.Max(0, value));
    }

    /// <summary>The chosen mission, clamped to 1 … <paramref name="missionCount"/>.</summary>
    public int LevelNo(int missionCount) => InRange(ProgressKeys.LevelNo, 1, 1, Math.Max(1, missionCount));

    /// <summary>Chooses mission <paramref name="levelNo"/>.</summary>
    public void SetLevelNo(int levelNo) => _store.SetInt(ProgressKeys.LevelNo, levelNo);

    /// <summary>How many missions are open, clamped to 1 … <paramref name="missionCount"/>.</summary>
    public int LevelsUnlocked(int missionCount) => InRange(ProgressKeys.LevelsUnlocked, 1, 1, Math.Max(1, missionCount));

    /// <summary>Opens missions 1 … <paramref name="count"/>.</summary>
    public void SetLevelsUnlocked(int count) => _store.SetInt(ProgressKeys.LevelsUnlocked, Math.Max(1, count));

    /// <summary>True when shop item <paramref name="item"/> is owned (its key holds 0; anything but 0 or 1 counts as locked).</summary>
    public bool Owns(int item)
    {
        int value = _store.GetInt(ProgressKeys.WeaponNo(item), 1);
        if (value is not (0 or 1)) Log.Error($"Progress: \"{ProgressKeys.WeaponNo(item)}\" holds {value}, neither 0 (owned) nor 1 (locked); it counts as locked.");
        return value == 0;
    }

    /// <summary>Marks shop item <paramref name="item"/> owned or locked.</summary>
    public void SetOwned(int item, bool owned) => _store.SetInt(ProgressKeys.WeaponNo(item), owned ? 0 : 1);

    /// <summary>True when advertisements may be requested.</summary>
    public bool ShowAds => _store.GetInt(ProgressKeys.ShowAds, 0) == 0;

    private int NonNegative(string key, int fallback)
    {
        int value = _store.GetInt(key, fallback);
        if (value >= 0) return value;
        Log.Error($"Progress: \"{key}\" holds {value}, below 0; 0 is used.");
        return 0;
    }

    private int InRange(string key, int fallback, int min, int max)
    {
        int value = _store.GetInt(key, fallback);
        if (value >= min && value <= max) return value;
        int clamped = Math.Clamp(value, min, max);
        Log.Error($"Progress: \"{key}\" holds {value}, outside {min}-{max}; {clamped} is used.");
        return clamped;
    }
}
