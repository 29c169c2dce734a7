namespace Korvane.Content.Weapons;

/// <summary>The gun models content provides.</summary>
public enum GunKind
{
    /// <summary>Assault rifle.</summary>
    Rifle,
    /// <summary>Side arm.</summary>
    Pistol,
    /// <summary>Pump shotgun.</summary>
    Shotgun,
    /// <summary>Bolt-action sniper rifle with a scope.</summary>
    SniperRifle,
    /// <summary>Shoulder-fired rocket launcher.</summary>
    RocketLauncher,
}

/// <summary>Gun style numbers: the graph's "Weapon Style" picks clips by them, and style records bind to them.</summary>
public static class GunStyles
{
    /// <summary>Long guns held at the shoulder: rifle, shotgun, sniper rifle.</summary>
    public const int Rifle = 1;

    /// <summary>Pistols, held in both hands at arm's length.</summary>
    public const int Pistol = 2;

    /// <summary>The rocket launcher (held like a rifle until it has its own clips).</summary>
    public const int Launcher = 3;
}
