namespace Korvane;

/// <summary>The kind of holder a gun part fits.</summary>
public enum PartHolderTypes
{
    /// <summary>No holder chosen.</summary>
    SelectPartHolderType = 0,

    /// <summary>Any other holder.</summary>
    Other = 1,

    /// <summary>The clip well.</summary>
    ClipHolder = 2,

    /// <summary>The sight rail.</summary>
    SightHolder = 3,

    /// <summary>The muzzle.</summary>
    BarrelHolder = 4,

    /// <summary>The handle under the barrel.</summary>
    HandleHolder = 5,
}
