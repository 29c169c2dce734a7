using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.AIGeneralLogic;

/// <summary>
/// The level's precomputed map: every walkable sample point with the cover spots next to it. The AI finds it on the
/// node named <see cref="NodeName"/> and asks <see cref="PointIndex"/> for points near a position.
/// </summary>
public class MapData : Component
{
    /// <summary>The name of the node that carries the level's map data.</summary>
    public const string NodeName = "Map Data";

    /// <summary>All sample points of the level.</summary>
    public List<PointDataMono> allPointDataMonos = new();

    [NoClone] private MapPointGrid? _index;
    [NoClone] private MapPointGrid? _coverIndex;
    [NoClone] private Dictionary<int, PointDataMono>? _byNumber;
    [NoClone] private int _indexedCount = -1;

    /// <summary>
    /// The point index over <see cref="allPointDataMonos"/>. Built on first use and rebuilt when the list's length
    /// has changed; after moving points or swapping entries call <see cref="RebuildIndex"/>.
    /// </summary>
    public IMapPointIndex PointIndex
    {
        get
        {
            EnsureIndex();
            return _index!;
        }
    }

    /// <summary>
    /// The points of <see cref="PointIndex"/> that have cover spots, in the order that index gives them: the cover
    /// finder samples only these, and a level has far fewer of them than walkable points. Built with the point index;
    /// after changing which points have covers call <see cref="RebuildIndex"/>.
    /// </summary>
    public IMapPointIndex CoverPointIndex
    {
        get
        {
            EnsureIndex();
            return _coverIndex ??= _index!.Where(static point => point.pointData is { HaveCover: true });
        }
    }

    /// <summary>The map data of <paramref name="scene"/>: the component on the node named "Map Data", or none.</summary>
    public static MapData? Find(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return scene.FindNode(NodeName)?.GetComponent<MapData>();
    }

    /// <summary>The point numbered <paramref name="pointDataNo"/>, or none.</summary>
    public PointDataMono? GetPoint(int pointDataNo)
    {
        EnsureIndex();
        return _byNumber!.GetValueOrDefault(pointDataNo);
    }

    /// <summary>Rebuilds the point index and the number lookup from <see cref="allPointDataMonos"/>.</summary>
    public void RebuildIndex()
    {
        _index = new MapPointGrid(allPointDataMonos);
        _coverIndex = null;
        _byNumber = new Dictionary<int, PointDataMono>(allPointDataMonos.Count);
        foreach (var point in allPointDataMonos)
        {
            if (point is null) continue;
            if (!_byNumber.TryAdd(point.pointDataNo, point))
                Log.Error($"Map data: two points are numbered {point.pointDataNo}; lookups by number find the first.");
        }

        _indexedCount = allPointDataMonos.Count;
    }

    private void EnsureIndex()
    {
        if (_index is null || _indexedCount != allPointDataMonos.Count) RebuildIndex();
    }
}
