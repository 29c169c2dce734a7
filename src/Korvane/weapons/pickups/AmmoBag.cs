namespace Korvane;

/// <summary>
/// Carried ammunition of one type: how many cartridges and the most that fit. A character's list holds at most one bag
/// per type in practice; lookups take the first bag of a type.
/// </summary>
[Serializable]
public sealed class AmmoBag
{
    /// <summary>The ammunition type (its template's <see cref="ProjectileBase"/>).</summary>
    public ProjectileBase? projectilePrefab;

    /// <summary>Cartridges carried.</summary>
    public int haveCount;

    /// <summary>The most cartridges the bag holds.</summary>
    public int maxCarryCount;

    /// <summary>A bag of <paramref name="type"/> holding <paramref name="count"/> of at most <paramref name="max"/>.</summary>
    public AmmoBag(ProjectileBase? type, int count, int max)
    {
        projectilePrefab = type;
        haveCount = count;
        maxCarryCount = max;
    }
}
