using Korvane.Common;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// The test yard's cover corner (south-east of the start): a low wall (1.0 m) and a high wall (2.2 m), each 4 m long
/// with both ends open, five metres apart so one is the other's camera cover, and two shooting boards standing beyond
/// them; and the navigation mesh the run to a camera cover follows.
/// </summary>
public static class CoverYard
{
    /// <summary>The node names of the walls and boards.</summary>
    public const string LowWallName = "Cover Low Wall", HighWallName = "Cover High Wall", LowBoardName = "Cover Board Low",
        HighBoardName = "Cover Board High";

    /// <summary>Heights of the two walls.</summary>
    public const float LowWallHeight = 1f, HighWallHeight = 2.2f;

    /// <summary>The walls' length (along x) and thickness.</summary>
    public const float WallLength = 4f, WallThickness = 0.4f;

    /// <summary>Centres of the walls' footprints on the ground.</summary>
    public static readonly Vec3 LowWallCentre = new(10f, 0f, -5f), HighWallCentre = new(10f, 0f, -11f);

    /// <summary>Where the boards stand: north of the low wall, south-east of the high wall's east end.</summary>
    public static readonly Vec3 LowBoardPosition = new(10f, 0f, -1.5f), HighBoardPosition = new(13.2f, 0f, -15f);

    /// <summary>The yard's navigation mesh: the player's radius, a coarser grid than the default for the 90 m ground.</summary>
    public static readonly NavMeshBakeSettings NavSettings = new() { AgentRadius = 0.3f, CellSize = 0.2f };

    private static readonly Rgba Concrete = Rgba.FromHex(0xA49E92);
    private static readonly Rgba Board = Rgba.FromHex(0xC8B27A);
    private static readonly Rgba Post = Rgba.FromHex(0x6B5A3E);

    /// <summary>Adds the walls and boards under <paramref name="level"/> (which makes them solid) and asks for the navigation mesh.</summary>
    public static void Build(Scene scene, SceneNode level)
    {
        var size = (float h) => new Vec3(WallLength, h, WallThickness);
        ShowStage.Box(scene, level, LowWallName, LowWallCentre + Vec3.UnitY * (LowWallHeight / 2f), size(LowWallHeight), Concrete);
        ShowStage.Box(scene, level, HighWallName, HighWallCentre + Vec3.UnitY * (HighWallHeight / 2f), size(HighWallHeight), Concrete);
        AddBoard(scene, LowBoardName, LowBoardPosition, 180f);
        AddBoard(scene, HighBoardName, HighBoardPosition, -20f);
        scene.GetSystem<NavigationSystem>().BakeFromStaticCollidersWhenLoaded(LayerMask.Only(LayerMask.Default), NavSettings);
    }

    // A plywood silhouette on a post: it takes damage like a body part, so a test can tell it was hit. It hangs from
    // chest height up and its post has no collider, so the cover probes never take it for a wall.
    private static void AddBoard(Scene scene, string name, Vec3 foot, float yaw)
    {
        ShowStage.Box(scene, null, name + " Post", foot + new Vec3(0f, 0.45f, 0f), new Vec3(0.06f, 0.9f, 0.06f), Post, yawDegrees: yaw);
        var board = ShowStage.Box(scene, null, name, foot + new Vec3(0f, 1.5f, 0f), new Vec3(0.6f, 1.2f, 0.08f), Board, yawDegrees: yaw);
        board.AddComponent<BoxCollider>();
        var health = board.AddComponent<Health>(h => h.health = h.maxHealth = 1000f);
        board.AddComponent<ApplyDamageScript>(d => d.health = health);
    }
}
