namespace Korvane.Player.Triggers;

/// <summary>The permissions of the weapon system.</summary>
public sealed class WeaponSystemTriggers : SystemTrigger
{
    /// <summary>The trigger "Pull Out".</summary>
    public const string ct_PullOut = "Pull Out";

    /// <summary>The trigger "Holster".</summary>
    public const string ct_Holster = "Holster";

    /// <summary>The trigger "Switch Weapon".</summary>
    public const string ct_SwitchWeapon = "Switch Weapon";

    /// <summary>The trigger "Aim Weapon".</summary>
    public const string ct_AimWeapon = "Aim Weapon";

    /// <summary>The trigger "Reload Weapon".</summary>
    public const string ct_Reload = "Reload Weapon";

    /// <summary>The trigger "Drop Weapon".</summary>
    public const string ct_Drop = "Drop Weapon";

    /// <summary>The trigger "Collect Weapon".</summary>
    public const string ct_Collect = "Collect Weapon";

    /// <summary>The trigger "Modify Weapon".</summary>
    public const string ct_Modify = "Modify Weapon";

    /// <summary>The trigger "Flash light".</summary>
    public const string ct_Flashlight = "Flash light";

    private static readonly string[] OrderedNames = { ct_PullOut, ct_Holster, ct_SwitchWeapon, ct_AimWeapon, ct_Reload, ct_Drop, ct_Collect, ct_Modify, ct_Flashlight };

    /// <summary>Every trigger true.</summary>
    public WeaponSystemTriggers() : this(true)
    {
    }

    /// <summary>Every trigger set to <paramref name="all"/>.</summary>
    public WeaponSystemTriggers(bool all) => FillAll(OrderedNames, all);

    /// <summary>One value per trigger, in the set's order.</summary>
    public WeaponSystemTriggers(bool pullOut, bool holster, bool switchWeapon, bool aimWeapon, bool reload, bool drop, bool collect, bool modify, bool flashlight) =>
        Fill(OrderedNames, stackalloc bool[] { pullOut, holster, switchWeapon, aimWeapon, reload, drop, collect, modify, flashlight });

    /// <inheritdoc />
    public override IReadOnlyList<string> Names => OrderedNames;
}
