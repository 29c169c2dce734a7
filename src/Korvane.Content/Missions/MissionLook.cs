using GameFlow;
using Korvane.Platform.Rendering;

namespace Korvane.Content.Missions;

/// <summary>The sky, ambient light and sun of each kind of mission sky.</summary>
public static class MissionLook
{
    /// <summary>The sky of <paramref name="kind"/>.</summary>
    public static MissionSky Sky(MissionSkyKind kind) => kind switch
    {
        MissionSkyKind.Dusk => new MissionSky
        {
            zenith = new Rgba(0.24f, 0.28f, 0.46f), horizon = new Rgba(0.92f, 0.62f, 0.42f),
            ground = new Rgba(0.32f, 0.26f, 0.22f), fogDensity = 0.006f,
        },
        MissionSkyKind.Night => new MissionSky
        {
            zenith = new Rgba(0.02f, 0.03f, 0.07f), horizon = new Rgba(0.07f, 0.09f, 0.14f),
            ground = new Rgba(0.04f, 0.04f, 0.05f), sunDisc = false, fogDensity = 0.012f,
        },
        MissionSkyKind.Overcast => new MissionSky
        {
            zenith = new Rgba(0.52f, 0.55f, 0.58f), horizon = new Rgba(0.70f, 0.72f, 0.73f),
            ground = new Rgba(0.38f, 0.37f, 0.35f), sunDisc = false, fogDensity = 0.012f,
        },
        _ => new MissionSky(),
    };

    /// <summary>The ambient light of <paramref name="kind"/>.</summary>
    public static Rgba Ambient(MissionSkyKind kind) => kind switch
    {
        MissionSkyKind.Dusk => new Rgba(0.34f, 0.30f, 0.32f),
        MissionSkyKind.Night => new Rgba(0.07f, 0.08f, 0.12f),
        MissionSkyKind.Overcast => new Rgba(0.46f, 0.47f, 0.50f),
        _ => new Rgba(0.36f, 0.40f, 0.48f),
    };

    /// <summary>The sun's colour and intensity under <paramref name="kind"/>.</summary>
    public static (Rgba Color, float Intensity, Vec3 Direction) Sun(MissionSkyKind kind) => kind switch
    {
        MissionSkyKind.Dusk => (new Rgba(1f, 0.62f, 0.38f), 0.8f, Vec3.Normalize(new Vec3(0.75f, -0.3f, 0.55f))),
        MissionSkyKind.Night => (new Rgba(0.55f, 0.62f, 0.9f), 0.12f, Vec3.Normalize(new Vec3(-0.3f, -0.8f, 0.4f))),
        MissionSkyKind.Overcast => (new Rgba(0.9f, 0.92f, 0.95f), 0.55f, Vec3.Normalize(new Vec3(0.2f, -0.9f, 0.3f))),
        _ => (new Rgba(1f, 0.93f, 0.8f), 1.05f, Vec3.Normalize(new Vec3(0.45f, -0.75f, 0.5f))),
    };
}
