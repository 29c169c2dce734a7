using System.Globalization;
using Korvane.Common;
using Korvane.Platform.Scenes;
using Korvane.Player;
using Korvane.Shooter;

namespace Korvane.Desktop.Window;

/// <summary>
/// What a headless run ended with, in the game's terms: where the player is, his health and ammunition, how many
/// others are alive, and a hash of the whole scene's state (every node's transform and active flag, every health
/// value, the player's clip and bag counts, every gun's clip, what each soldier's AI remembers, the mission's counters, the game time), so a
/// soak or a determinism check can see any divergence.
/// </summary>
internal sealed record GameStateReport(
    bool HasPlayer, Vec3 PlayerPosition, float PlayerHealth, int Clip, int Bags, int Alive, int Characters, ulong StateHash)
{
    /// <summary>Reads the report off <paramref name="scene"/> at game time <paramref name="time"/>.</summary>
    public static GameStateReport Of(Scene scene, double time)
    {
        var hash = new Fnv();
        hash.Add(time);
        foreach (var root in scene.Roots) AddNode(ref hash, root);

        var playerNode = scene.FindWithTag(PlayerNodeNames.PlayerTag);
        int alive = 0, characters = 0;
        float playerHealth = 0f;
        foreach (var health in scene.FindComponents<Health>(includeInactive: true))
        {
            hash.Add(health.health);
            if (playerNode != null && health.Node == playerNode)
            {
                playerHealth = health.health;
                continue;
            }

            characters++;
            if (health.health > 0f) alive++;
        }

        int clip = 0, bags = 0;
        var weapons = playerNode?.GetComponent<PlayerAtts>()?.WeaponSystem();
        if (weapons != null)
        {
            clip = weapons.GetCurrentClip();
            bags = weapons.GetTotalAmmoCount();
        }

        hash.Add(clip);
        hash.Add(bags);
        // Every gun's clip, the soldiers' as well as the player's.
        foreach (var gun in scene.FindComponents<GunAtt>(includeInactive: true)) hash.Add(gun.currentClipCapacity);
        AddMemories(ref hash, scene);
        AddMission(ref hash, scene);
        return new GameStateReport(playerNode != null, playerNode?.Position ?? Vec3.Zero, playerHealth, clip, bags, alive, characters, hash.Value);
    }

    /// <summary>The report's lines for the headless summary.</summary>
    public string Describe()
    {
        var inv = CultureInfo.InvariantCulture;
        string player = HasPlayer
            ? string.Create(inv, $"player at ({PlayerPosition.X:F2}, {PlayerPosition.Y:F2}, {PlayerPosition.Z:F2}), health {PlayerHealth:F1}, ammunition {Clip} in the clip and {Bags} in the bags")
            : "no player in this scene";
        return string.Create(inv, $"  {player}\n  {Alive} of {Characters} other characters alive\n  state hash {StateHash:x16}");
    }

    // What each soldier's AI remembers: how many records, and when and how surely each was last seen.
    private static void AddMemories(ref Fnv hash, Scene scene)
    {
        foreach (var shooter in scene.FindComponents<ShooterBehaviour>(includeInactive: true))
        {
            var memory = shooter.Memory;
            if (memory == null) continue;
            hash.Add(memory.Count);
            var items = memory.Items;
            for (int i = 0; i < items.Count; i++)
            {
                hash.Add(items[i].UpdateTime);
                hash.Add(items[i].OverallConfidence);
            }
        }
    }

    private static void AddMission(ref Fnv hash, Scene scene)
    {
        var game = scene.FindComponent<GameFlow.GameController>();
        if (game == null) return;
        hash.Add(game.currentLevelNo);
        hash.Add((int)game.Outcome);
        if (game.currentLevel is { } level)
        {
            hash.Add(level.EnemiesKilled);
            hash.Add(level.LevelEnemies);
        }
    }

    private static void AddNode(ref Fnv hash, SceneNode node)
    {
        hash.Add(node.ActiveSelf ? 1 : 0);
        var p = node.Position;
        var r = node.Rotation;
        hash.Add(p.X);
        hash.Add(p.Y);
        hash.Add(p.Z);
        hash.Add(r.X);
        hash.Add(r.Y);
        hash.Add(r.Z);
        hash.Add(r.W);
        foreach (var child in node.Children) AddNode(ref hash, child);
    }

    /// <summary>FNV-1a over the exact bits of the values, so the smallest drift changes it.</summary>
    private struct Fnv
    {
        public ulong Value;

        public Fnv() => Value = 14695981039346656037UL;

        public void Add(float f) => Add((ulong)BitConverter.SingleToUInt32Bits(f));

        public void Add(double d) => Add(BitConverter.DoubleToUInt64Bits(d));

        public void Add(int i) => Add((ulong)(uint)i);

        private void Add(ulong bits)
        {
            for (int i = 0; i < 8; i++)
            {
                Value ^= (bits >> (i * 8)) & 0xFF;
                Value *= 1099511628211UL;
            }
        }
    }
}
