namespace Korvane.Common;

/// <summary>
/// A component of a pooled effect that keeps state between two uses: it is told when its object is taken from the pool
/// again (after the object is active once more) and when it goes back, so each use starts like a fresh clone.
/// </summary>
public interface IPooledEffectPart
{
    /// <summary>The object was taken from the pool and is active again at its new pose.</summary>
    void OnReuse();

    /// <summary>The object is about to go back to the pool (still active).</summary>
    void OnRelease();
}
