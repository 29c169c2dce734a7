namespace GameFlow;

/// <summary>The keys the game keeps in the settings store, with their defaults. Every value is a 32-bit integer.</summary>
public static class ProgressKeys
{
    /// <summary>The coin balance.</summary>
    public const string EarnedCoins = "EarnedCoins";

    /// <summary>The mission chosen in level select, 1-based.</summary>
    public const string LevelNo = "LevelNo";

    /// <summary>How many missions are open in level select (missions 1 … this value).</summary>
    public const string LevelsUnlocked = "LevelsUnlocked";

    /// <summary>Ownership of shop item k is "WeaponNo" + k: 1 locked, 0 owned.</summary>
    public const string WeaponNoPrefix = "WeaponNo";

    /// <summary>The last owned shop item shown in the shop.</summary>
    public const string SelectedBoat = "SelectedBoat";

    /// <summary>1 once the player answered the rating prompt.</summary>
    public const string AppRated = "AppRated";

    /// <summary>0: advertisements are shown; 1: none are requested.</summary>
    public const string ShowAds = "ShowAds";

    /// <summary>The balance of a fresh install.</summary>
    public const int DefaultCoins = 1000;

    /// <summary>The shop item of the grenades.</summary>
    public const int GrenadeShopItem = 5;

    /// <summary>The grenades an owned grenade item gives at the start of every mission.</summary>
    public const int GrenadesPerMission = 10;

    /// <summary>The ownership key of shop item <paramref name="item"/>.</summary>
    public static string WeaponNo(int item) => WeaponNoPrefix + item.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
