namespace Korvane.AIGeneralLogic;

/// <summary>
/// One cover spot next to a map point, as the level preparation found it: where the agent stands, which way the
/// wall faces, how high it is and whether the spot is at the end of the wall.
/// </summary>
[Serializable]
public class PointCoverData
{
    /// <summary>The spot is at the end of a wall, so the agent can step out sideways.</summary>
    public bool isEdge;

    /// <summary>The wall ends to the spot's left.</summary>
    public bool isLeftEdge;

    /// <summary>Where the agent stands (x).</summary>
    public float coverPosX;

    /// <summary>Where the agent stands (y).</summary>
    public float coverPosY;

    /// <summary>Where the agent stands (z).</summary>
    public float coverPosZ;

    /// <summary>The wall's outward normal (x).</summary>
    public float coverNormalX;

    /// <summary>The wall's outward normal (y).</summary>
    public float coverNormalY;

    /// <summary>The wall's outward normal (z).</summary>
    public float coverNormalZ;

    /// <summary>The wall's height in metres; 1 when the spot was built without one.</summary>
    public float coverHeight = 1f;

    /// <summary>The spot's level-wide unique number; agents use it as their id on the map point they occupy.</summary>
    public int coverUniqueNo;

    /// <summary>A spot at <paramref name="position"/> behind a wall facing <paramref name="normal"/>, <paramref name="height"/> high.</summary>
    public PointCoverData(Vec3 normal, Vec3 position, float height)
    {
        CoverNormal = normal;
        CoverPosition = position;
        coverHeight = height;
    }

    /// <summary>A spot behind a wall of height 1.</summary>
    public PointCoverData(Vec3 normal, Vec3 position)
        : this(normal, position, 1f)
    {
    }

    /// <summary>A spot at the same place, facing the same way, as high as <paramref name="other"/>; edge flags and number are not copied.</summary>
    public PointCoverData(PointCoverData other)
        : this(other.CoverNormal, other.CoverPosition, other.coverHeight)
    {
    }

    /// <summary>Where the agent stands.</summary>
    public Vec3 CoverPosition
    {
        get => new(coverPosX, coverPosY, coverPosZ);
        set => (coverPosX, coverPosY, coverPosZ) = (value.X, value.Y, value.Z);
    }

    /// <summary>The wall's outward normal.</summary>
    public Vec3 CoverNormal
    {
        get => new(coverNormalX, coverNormalY, coverNormalZ);
        set => (coverNormalX, coverNormalY, coverNormalZ) = (value.X, value.Y, value.Z);
    }

    /// <summary>True when both spots stand at the same place behind walls facing the same way (within 1e-5 m).</summary>
    public bool IsEqual(PointCoverData other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return NearlyEqual(CoverNormal, other.CoverNormal) && NearlyEqual(CoverPosition, other.CoverPosition);
    }

    private static bool NearlyEqual(Vec3 a, Vec3 b) => (a - b).LengthSquared() < 1e-10f;
}
