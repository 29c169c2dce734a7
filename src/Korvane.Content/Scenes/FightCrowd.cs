using GameFlow;
using Korvane.Common;
using Korvane.Content.Characters;
using Korvane.Content.Weapons;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane.Content.Scenes;

/// <summary>
/// Fills a loaded mission with a steady fight for measuring: enemy soldiers in rows in front of the player's camera,
/// facing him, who see him and shoot him; nobody can die, so the fight keeps its number of fighters.
/// </summary>
public static class FightCrowd
{
    private const int PerRow = 10;
    private const float Spacing = 1.6f;
    private const float FirstRow = 7f;

    /// <summary>Goes past the briefing, as its start button does, so the mission's HUD is up over the fight.</summary>
    public static void StartMission(Scene scene) => scene.FindComponent<GameController>()?.GameStart_Brief();

    /// <summary>
    /// True once the mission's briefing is up (its opening shows it a second into the mission): started earlier, the
    /// briefing would still open afterwards and cover the fight.
    /// </summary>
    public static bool BriefingShown(Scene scene) =>
        scene.FindComponent<UIController>()?.LevelBrief is not { } brief || brief.ActiveSelf;

    /// <summary>Places <paramref name="count"/> soldiers in rows of ten in front of the player and makes the player unkillable.</summary>
    public static void Add(Scene scene, int count)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var camera = scene.FindNode(PlayerNodeNames.MainCamera);
        var player = scene.FindWithTag(PlayerNodeNames.PlayerTag);
        Vec3 origin = player?.Position ?? Vec3.Zero;
        // The camera sits behind the player, so the line from one to the other is where the view goes.
        Vec3 forward = camera != null ? origin - camera.Position : -Vec3.UnitZ;
        forward.Y = 0f;
        forward = forward.LengthSquared() > 1e-6f ? Vec3.Normalize(forward) : -Vec3.UnitZ;
        var right = new Vec3(-forward.Z, 0f, forward.X);
        if (player?.GetComponent<Health>() is { } health) health.maxHealth = health.health = 1e9f;
        // They face the player: turned away, they only found him once something they heard turned them, which came
        // seconds later or never depending on the frame rate, and the measurement then saw idle soldiers.
        float yaw = MathF.Atan2(-forward.X, -forward.Z) * (180f / MathF.PI);
        for (int i = 0; i < count; i++)
        {
            int row = i / PerRow, column = i % PerRow;
            Vec3 at = origin + forward * (FirstRow + row * Spacing * 1.5f) + right * ((column - (PerRow - 1) * 0.5f) * Spacing);
            var placement = new EnemySoldierPlacement($"Bench Soldier {i + 1}", at, yaw, GunKind.Rifle) { MaxHealth = 1e9f };
            EnemySoldier.Build(scene, placement);
        }
    }
}
