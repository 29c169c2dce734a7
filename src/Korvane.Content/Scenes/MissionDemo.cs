using GameFlow;
using Korvane.Content.Missions;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>What a mission demo does by itself once the mission is running.</summary>
public enum MissionDemoMode
{
    /// <summary>Dismisses the briefing: the mission in play.</summary>
    Play,

    /// <summary>Dismisses the briefing and kills every enemy: the completed screen follows.</summary>
    Won,

    /// <summary>Dismisses the briefing and ends the mission as lost: the failed screen follows.</summary>
    Lost,
}

/// <summary>
/// The mission scene with nobody at the controls, for pictures and soak runs: the briefing is dismissed after a
/// second, and the mission is won or lost at once when the mode says so.
/// </summary>
public sealed class MissionDemo(MissionDemoMode mode) : SceneBuilder
{
    private readonly MissionScene _mission = new();

    /// <inheritdoc />
    public override string Name => "MissionDemo" + mode;

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        _mission.Build(scene);
        scene.CreateNode("Mission Demo Script").AddComponent<ScriptedOnce>(d =>
        {
            d.afterFrames = 70;
            d.run = Play;
        });
    }

    private void Play(Scene scene)
    {
        var gc = scene.FindComponent<GameController>();
        if (gc?.currentLevel == null) return;
        gc.GameStart_Brief();
        if (mode == MissionDemoMode.Lost) gc.LevelFailed_GM();
        if (mode != MissionDemoMode.Won) return;
        foreach (var child in gc.currentLevel.Node.Children)
        {
            if (!child.Name.StartsWith(MissionBuilder.EnemyPrefix, StringComparison.Ordinal)) continue;
            var parts = child.GetComponentsInChildren<Common.ApplyDamageScript>();
            if (parts.Count > 0) parts[0].ApplyDamage(10_000f, child.Forward, parts[0].Node.Position, 5f, Common.DamageType.BulletToBody);
        }
    }
}
