namespace Korvane;

/// <summary>One selectable style of a player system; chosen by the current gun's style number.</summary>
[Serializable]
public sealed class ThrowStyle
{
    /// <summary>The throw tuning.</summary>
    public ThrowProps throwProps = new();
}
