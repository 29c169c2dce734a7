namespace Korvane;

/// <summary>Carried throwables of one kind: the template, how many are carried and the most that fit.</summary>
[Serializable]
public sealed class ThrowableBag
{
    /// <summary>The throwable's template.</summary>
    public Exploder? throwablePrefab;

    /// <summary>Throwables carried.</summary>
    public int haveCount;

    /// <summary>The most the bag holds.</summary>
    public int maxCarryCount;

    /// <summary>A bag of <paramref name="type"/> holding <paramref name="count"/> of at most <paramref name="max"/>.</summary>
    public ThrowableBag(Exploder? type, int count, int max)
    {
        throwablePrefab = type;
        haveCount = count;
        maxCarryCount = max;
    }
}
