namespace Korvane.Common;

/// <summary>What a <see cref="DelayedHitService"/> entry does when its delay has passed.</summary>
internal enum DelayedHitKind
{
    Spawn,
    Destroy,
    Push,
    Damage,
}
