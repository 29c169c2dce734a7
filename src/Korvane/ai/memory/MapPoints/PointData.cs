using System.Text.Json.Serialization;
using Korvane.Platform.Scenes;

namespace Korvane.AIGeneralLogic;

/// <summary>
/// The stored data of one map point: its position and the cover spots reachable from it. Saved with the level; the
/// point's scene node is filled in when the map is built.
/// </summary>
[Serializable]
public class PointData
{
    /// <summary>The point's world position (x).</summary>
    public float posX;

    /// <summary>The point's world position (y).</summary>
    public float posY;

    /// <summary>The point's world position (z).</summary>
    public float posZ;

    /// <summary>The cover spots reachable from this point; may be empty.</summary>
    public List<PointCoverData>? possibleCovers = new();

    /// <summary>The point's number.</summary>
    public int pointDataNo;

    /// <summary>The point's scene node; not stored with the level data (filled when the map is built).</summary>
    [NonSerialized]
    [JsonIgnore]
    public SceneNode? pointGoTempNonSerialized;

    /// <summary>Point <paramref name="pointDataNo"/> at <paramref name="staticPosition"/>, shown by <paramref name="go"/>.</summary>
    public PointData(int pointDataNo, Vec3 staticPosition, SceneNode? go)
    {
        this.pointDataNo = pointDataNo;
        Position = staticPosition;
        pointGoTempNonSerialized = go;
    }

    /// <summary>The point's world position.</summary>
    public Vec3 Position
    {
        get => new(posX, posY, posZ);
        set => (posX, posY, posZ) = (value.X, value.Y, value.Z);
    }

    /// <summary>True when the point has at least one cover spot.</summary>
    public bool HaveCover => possibleCovers is { Count: > 0 };
}
