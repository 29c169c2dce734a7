using Korvane.AIGeneralLogic;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// The test yard with its map analysed at load: the AI's sample points and the cover spots beside its walls, crates
/// and container, which the window draws over the level (F5 switches the drawing; this scene starts with it on).
/// </summary>
public sealed class MapPointsYard : SceneBuilder
{
    /// <summary>The scene's name.</summary>
    public const string SceneName = "MapPoints";

    /// <summary>The analyzer's node name.</summary>
    public const string AnalyzerName = "Map Analyzer";

    /// <inheritdoc />
    public override string Name => SceneName;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        new TestYard().Build(scene);
        AddAnalyzer(scene);
    }

    /// <summary>
    /// Adds the analyzer of a level: the walkable ground within <paramref name="halfExtent"/> of the origin (the test
    /// yard's walled 34 m square by default), level geometry on the default layer (the player's own layer and the
    /// shells' "Ignore Raycast" are no cover).
    /// </summary>
    public static MapAnalyzer AddAnalyzer(Scene scene, MapAnalysisCache? cache = null, float halfExtent = 17f) =>
        scene.CreateNode(AnalyzerName).AddComponent<MapAnalyzer>(a =>
        {
            a.maxDistanceX = halfExtent;
            a.maxDistanceZ = halfExtent;
            a.coverCheckParams.rayMask = LayerMask.Only(LayerMask.Default);
            a.cache = cache;
        });
}
