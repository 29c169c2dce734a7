using Korvane.Platform.Rendering;

namespace GameFlow;

/// <summary>A mission's sky, fog and sun: what its level manager puts into the render settings when it starts.</summary>
[Serializable]
public sealed class MissionSky
{
    /// <summary>The sky straight up.</summary>
    public Rgba zenith = new(0.33f, 0.52f, 0.80f);

    /// <summary>The sky at the horizon (and the fog's colour).</summary>
    public Rgba horizon = new(0.74f, 0.81f, 0.88f);

    /// <summary>The ground colour below the horizon.</summary>
    public Rgba ground = new(0.42f, 0.40f, 0.37f);

    /// <summary>The sun's disc is drawn (off at night).</summary>
    public bool sunDisc = true;

    /// <summary>Fog density (0: none).</summary>
    public float fogDensity = 0.004f;
}
