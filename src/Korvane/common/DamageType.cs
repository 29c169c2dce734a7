namespace Korvane.Common;

/// <summary>The kinds of damage a body part can take.</summary>
public enum DamageType
{
    /// <summary>A bullet hit (guns, shotgun pellets).</summary>
    BulletToBody = 0,

    /// <summary>A close-quarters hit; passed through from content.</summary>
    Melee = 1,

    /// <summary>Damage that goes straight to health; passed through from content.</summary>
    DirectToHealth = 2,

    /// <summary>A projectile or grenade blast.</summary>
    Explosion = 3,
}
