namespace Korvane.Platform.Navigation;

/// <summary>What a piece of bake geometry means to the navigation mesh.</summary>
public enum NavSourceKind : byte
{
    /// <summary>Solid geometry whose upward faces within the slope limit can be walked on.</summary>
    Walkable = 0,

    /// <summary>Solid geometry that blocks agents; nothing on top of it is ever walkable.</summary>
    Obstacle = 1,
}
