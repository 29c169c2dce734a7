namespace Korvane;

/// <summary>One selectable style of a player system; chosen by the current gun's style number.</summary>
[Serializable]
public sealed class LookAtIKStyle
{
    /// <summary>The look-at tuning.</summary>
    public LookAtIKProps lookAtProps = new();

    /// <summary>Gun style numbers this style is chosen for.</summary>
    public List<int> bindedWeaponStyles = new();
}
