namespace Korvane.Platform.Navigation;

/// <summary>
/// A source of uniform numbers for random mesh points, so callers pass their own seeded generator and a headless run
/// replays exactly. Implement it on a struct to keep queries free of allocation.
/// </summary>
public interface INavRandom
{
    /// <summary>A uniform number in [0, 1).</summary>
    float NextFloat();
}
