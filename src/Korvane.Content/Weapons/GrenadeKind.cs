namespace Korvane.Content.Weapons;

/// <summary>The grenades the game knows.</summary>
public enum GrenadeKind
{
    /// <summary>A fragmentation grenade: goes off when its fuse runs out, bouncing and rolling until then.</summary>
    Frag,
    /// <summary>Goes off on the first hard contact.</summary>
    Impact,
    /// <summary>Sticks where it first touches and goes off when its fuse runs out.</summary>
    Sticky,
}
