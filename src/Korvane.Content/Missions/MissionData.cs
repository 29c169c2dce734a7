using Korvane.Content.Weapons;

namespace Korvane.Content.Missions;

/// <summary>What a solid piece of a mission's level is made of and how it looks.</summary>
public enum MissionPieceKind
{
    /// <summary>A plain box of the named surface.</summary>
    Box,

    /// <summary>A wall (concrete unless named otherwise).</summary>
    Wall,

    /// <summary>A wooden crate.</summary>
    Crate,

    /// <summary>A steel container.</summary>
    Container,

    /// <summary>A row of sandbags.</summary>
    Sandbags,
}

/// <summary>A box of a mission's level: centre, size and yaw in degrees, with its surface.</summary>
public sealed record MissionBox(MissionPieceKind Kind, Vec3 Center, Vec3 Size, float Yaw, string Surface, int Line);

/// <summary>A wedge the player walks up: its low edge's centre, width, length, rise and yaw.</summary>
public sealed record MissionRamp(Vec3 Base, float Width, float Length, float Rise, float Yaw, int Line);

/// <summary>A lamp: a point light.</summary>
public sealed record MissionLamp(Vec3 Position, float Range, int Line);

/// <summary>An enemy soldier: where he stands, which way he faces, his gun, his squad and his patrol route (or none).</summary>
public sealed record MissionEnemy(Vec3 Position, float Yaw, GunKind Gun, string Squad, string? Route, int Line);

/// <summary>The look of a mission's sky and light.</summary>
public enum MissionSkyKind
{
    /// <summary>A clear day under a warm sun.</summary>
    Day,

    /// <summary>A low orange sun.</summary>
    Dusk,

    /// <summary>Dark: lamps and flashlights light the way.</summary>
    Night,

    /// <summary>Grey and hazy.</summary>
    Overcast,
}

/// <summary>One mission as its file describes it, checked on load.</summary>
public sealed class MissionData
{
    /// <summary>The file it came from.</summary>
    public string FileName { get; init; } = "";

    /// <summary>The mission's name.</summary>
    public string Name { get; set; } = "";

    /// <summary>The briefing text.</summary>
    public string Brief { get; set; } = "";

    /// <summary>The coins its first completion pays.</summary>
    public int Reward { get; set; }

    /// <summary>The enemies to kill; null means every enemy the file places.</summary>
    public int? LevelEnemies { get; set; }

    /// <summary>The sky.</summary>
    public MissionSkyKind Sky { get; set; } = MissionSkyKind.Day;

    /// <summary>The ground's size along X and Z.</summary>
    public Vec2 GroundSize { get; set; } = new(60f, 60f);

    /// <summary>The ground's surface.</summary>
    public string GroundSurface { get; set; } = Effects.SurfaceTags.Concrete;

    /// <summary>Where the player starts.</summary>
    public Vec3 Spawn { get; set; }

    /// <summary>The player's yaw at the start.</summary>
    public float SpawnYaw { get; set; }

    /// <summary>True once the file named a spawn point.</summary>
    public bool HasSpawn { get; set; }

    /// <summary>The boxes of the level.</summary>
    public List<MissionBox> Boxes { get; } = new();

    /// <summary>The ramps.</summary>
    public List<MissionRamp> Ramps { get; } = new();

    /// <summary>The lamps.</summary>
    public List<MissionLamp> Lamps { get; } = new();

    /// <summary>The enemies.</summary>
    public List<MissionEnemy> Enemies { get; } = new();

    /// <summary>The patrol routes by name, each a list of points on the ground.</summary>
    public Dictionary<string, List<Vec3>> Routes { get; } = new(StringComparer.Ordinal);

    /// <summary>The number of kills that wins the mission.</summary>
    public int EnemiesToKill => LevelEnemies ?? Enemies.Count;
}
