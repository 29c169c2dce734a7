namespace Korvane;

/// <summary>One selectable style of a player system; chosen by the current gun's style number.</summary>
[Serializable]
public sealed class WeaponFireStyle
{
    /// <summary>Gun style numbers this style is chosen for.</summary>
    public List<int> bindedWeaponStyles = new();

    /// <summary>The weapon tuning.</summary>
    public FireProps fireProps = new();
}
