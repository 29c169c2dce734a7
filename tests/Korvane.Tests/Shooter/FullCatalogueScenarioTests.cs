using Korvane.AIDictionary;
using Korvane.AILogic;
using Korvane.Content.AI;
using Korvane.Content.Characters;
using Korvane.Content.Scenes;
using Korvane.Content.Weapons;
using Korvane.Shooter;
using S = Korvane.Shooter.ShooterAnimStates;

namespace Korvane.Tests.Shooter;

/// <summary>The soldier with the whole catalogue of senses, finders, systems, actions and goals, on an analysed yard.</summary>
public class FullCatalogueScenarioTests
{
    [Fact]
    public void A_soldier_who_sees_the_player_runs_to_the_low_wall_between_them_and_takes_cover_behind_it()
    {
        using var arena = new ShooterArena(new[]
        {
            new EnemySoldierPlacement("A", new Vec3(-2f, 0f, 12f), 180f, GunKind.Rifle) { Route = new[] { new Vec3(-2f, 0f, 12f), new Vec3(4f, 0f, 12f) } },
        }, (Vec3.Zero, 0f), scene =>
        {
            ShooterArena.Wall(scene, "Low", new Vec3(2f, 0.5f, 8f), new Vec3(3f, 1f, 0.4f));
            MapPointsYard.AddAnalyzer(scene, halfExtent: 18f);
        }, kit: SoldierAIKit.Full);
        arena.PlayerHealth.health = 1e6f;
        var s = arena.Soldier();
        var graph = ShooterArena.Graph(s);

        int frames = arena.Host.StepUntil(() => graph.GetCurrentStateInfo(ShooterAnimLayers.Body).IsName(S.CoverLocomotion), 60 * 15);

        Assert.True(frames >= 0, "he never took cover");
        // The enter-cover action ends once the cover state has settled, and sets "isInCover" then.
        Assert.True(arena.Host.StepUntil(() => s.ai!.WorldState.CompareKey(AIWorldKeys.WSAction.isInCover, AIWorldValue.True), 60) >= 0,
            "in cover by his graph, not by his world state");
        var p = s.Node.Position;
        // Behind the wall's far side as seen from the player, close to it.
        Assert.InRange(p.Z, 8.2f, 9.4f);
        Assert.InRange(p.X, 0.3f, 3.7f);
    }
}
