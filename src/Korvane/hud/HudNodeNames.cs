namespace Korvane.Player.Hud;

/// <summary>The node names, parameter names and markers the HUD looks up under its canvases; content builds with them.</summary>
public static class HudNodeNames
{
    /// <summary>The magazine counter.</summary>
    public const string CurrentClip = "Current Clip Capacity";

    /// <summary>The carried-ammunition counter.</summary>
    public const string TotalAmmo = "Total Ammo";

    /// <summary>The secondary-fire magazine counter (optional).</summary>
    public const string SecCurrentClip = "SecCurrent Clip Capacity";

    /// <summary>The secondary-fire carried counter (optional).</summary>
    public const string SecTotalAmmo = "SecTotal Ammo";

    /// <summary>The throwable counter.</summary>
    public const string ThrowableCount = "Throwable Count";

    /// <summary>The gun's picture.</summary>
    public const string WeaponImage = "Weapon Image";

    /// <summary>The gun's name.</summary>
    public const string WeaponName = "Weapon Name";

    /// <summary>The ammunition's picture.</summary>
    public const string ProjectileImage = "Projectile Image";

    /// <summary>The ammunition's name.</summary>
    public const string ProjectileName = "Projectile Name";

    /// <summary>The secondary ammunition's picture (optional).</summary>
    public const string SecProjectileImage = "SecProjectile Image";

    /// <summary>The secondary ammunition's name (optional).</summary>
    public const string SecProjectileName = "SecProjectile Name";

    /// <summary>The throwable's picture.</summary>
    public const string ThrowableImage = "Throwable Image";

    /// <summary>The throwable's name.</summary>
    public const string ThrowableName = "Throwable Name";

    /// <summary>The parent of the screen information texts.</summary>
    public const string InfoTextParentPanel = "InfoTextParentPanel";

    /// <summary>The health number.</summary>
    public const string HealthText = "Health Text";

    /// <summary>Images whose node name contains this are tinted by health.</summary>
    public const string BackgroundMarker = "Background";

    /// <summary>The digit texts of a counter, from the left.</summary>
    public static readonly string[] Digits = { "Text0", "Text1", "Text2" };

    /// <summary>The counter triggers, one per digit from the left.</summary>
    public static readonly string[] DigitTriggers = { "Text0Change", "Text1Change", "Text2Change" };

    /// <summary>The text of an information-text template.</summary>
    public const string InfoText = "InfoText";

    /// <summary>The animated panel of a world information-text template.</summary>
    public const string InfoWorldTextPanel = "InfoWorldTextPanelPrefab";

    /// <summary>The bool that fades an information text out.</summary>
    public const string FadeOut = "FadeOut";
}
