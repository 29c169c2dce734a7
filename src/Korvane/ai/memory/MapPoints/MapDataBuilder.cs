using Korvane.Platform.Scenes;

namespace Korvane.AIGeneralLogic;

/// <summary>
/// Turns checked map points (<see cref="MapDataLoader"/>) into the level's map: a root node named "Map Data"
/// carrying <see cref="MapData"/>, with one child node per point carrying its <see cref="PointDataMono"/>.
/// </summary>
public static class MapDataBuilder
{
    /// <summary>
    /// Builds the map as a detached tree (a template, or a tree to add to a scene later). The root sits at the
    /// origin, so each point's node stands at the point's stored world position.
    /// </summary>
    public static SceneNode BuildTree(IReadOnlyList<PointData> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var root = new SceneNode(MapData.NodeName);
        var map = root.AddComponent<MapData>();
        AddPoints(map, points);
        return root;
    }

    /// <summary>
    /// Adds one child node per point under <paramref name="map"/>'s node, each carrying its <see cref="PointDataMono"/>,
    /// and lists the points in the map. The map's node should sit at the origin: a point's node stands at its stored
    /// position relative to it.
    /// </summary>
    public static void AddPoints(MapData map, IReadOnlyList<PointData> points)
    {
        ArgumentNullException.ThrowIfNull(map);
        ArgumentNullException.ThrowIfNull(points);
        var root = map.Node;
        foreach (var data in points)
        {
            var node = new SceneNode("Point " + data.pointDataNo);
            node.SetParent(root, worldPositionStays: false);
            node.LocalPosition = data.Position;
            data.pointGoTempNonSerialized = node;
            var point = node.AddComponent<PointDataMono>();
            point.pointDataNo = data.pointDataNo;
            point.pointData = data;
            map.allPointDataMonos.Add(point);
        }
    }

    /// <summary>Builds the map into <paramref name="scene"/> as a root node and returns its map data, indexed.</summary>
    public static MapData Build(Scene scene, IReadOnlyList<PointData> points)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.Add(BuildTree(points));
        var map = root.GetComponent<MapData>()!;
        map.RebuildIndex();
        return map;
    }
}
