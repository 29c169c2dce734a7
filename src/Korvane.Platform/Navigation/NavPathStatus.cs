namespace Korvane.Platform.Navigation;

/// <summary>How far a computed path gets.</summary>
public enum NavPathStatus : byte
{
    /// <summary>No path: the start is not on the mesh (or nothing was asked yet).</summary>
    Invalid = 0,

    /// <summary>The path ends at the target.</summary>
    Complete = 1,

    /// <summary>The target cannot be reached; the path ends at the reachable point nearest to it.</summary>
    Partial = 2,
}
