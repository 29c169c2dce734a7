namespace Korvane;

/// <summary>One selectable style of a player system; chosen by the current gun's style number.</summary>
[Serializable]
public sealed class CoverStyle
{
    /// <summary>The cover tuning.</summary>
    public CoverProps coverProps = new();
}
