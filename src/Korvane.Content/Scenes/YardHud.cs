using Korvane.Content.Screens;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>The test yard's HUD: the 3D HUD and the minimap with its enemy targets and the ammunition crate.</summary>
public static class YardHud
{
    /// <summary>Builds the yard's HUD; the enemies are "Enemy 1" … of the yard.</summary>
    public static void Build(Scene scene)
    {
        var enemies = new List<SceneNode>();
        for (int i = 1; i <= TestYard.EnemyPosts.Length; i++)
            if (scene.FindNode("Enemy " + i.ToString(System.Globalization.CultureInfo.InvariantCulture)) is { } enemy) enemies.Add(enemy);
        var pickups = new List<SceneNode>();
        if (scene.FindNode(TestYard.SupplyBoxName) is { } box) pickups.Add(box);
        PlayerHud.Build(scene, enemies, pickups);
    }
}
