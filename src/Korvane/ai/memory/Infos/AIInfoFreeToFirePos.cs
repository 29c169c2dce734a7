using System.Globalization;
using Korvane.AIGeneralLogic;

namespace Korvane.AIMemoryData.AIInfos;

/// <summary>
/// A map point from which the agent may be able to shoot its enemy. Its overall confidence is not derived (it stays
/// 0); choosers read the position confidence.
/// </summary>
public class AIInfoFreeToFirePos : AIInfo
{
    /// <summary>The position, with how good a firing position it is.</summary>
    public Attribute<Vec3> position;

    /// <summary>A firing-position record created now.</summary>
    public AIInfoFreeToFirePos(IAgentClock clock, Vec3 position, float confidence, PointDataMono? pointMono)
        : base(clock)
    {
        this.position = new Attribute<Vec3>(position, confidence);
        PointMono = pointMono;
        CreateTime = clock.Time;
    }

    /// <summary>
    /// Turns a record nobody holds any more into what the constructor makes with these values: created and stamped
    /// now, not invalidated. The firing-position finder reuses the records it forgot this way.
    /// </summary>
    public void Renew(Vec3 at, float confidence, PointDataMono? pointMono)
    {
        Restamp();
        position = new Attribute<Vec3>(at, confidence);
        PointMono = pointMono;
        CreateTime = Clock.Time;
        Invalidated = false;
        OverallConfidence = 0f;
    }

    /// <summary>The map point of the position.</summary>
    public PointDataMono? PointMono { get; set; }

    /// <summary>The position no longer allows a shot; dropped as soon as nobody uses it.</summary>
    public bool Invalidated { get; set; }

    /// <summary>Game time of creation; old positions become invalid.</summary>
    public float CreateTime { get; set; }

    /// <summary>Re-rates the position. Unlike other records this does not stamp the refresh time.</summary>
    public void Update(float confidence) => position.Confidence = confidence;

    /// <inheritdoc />
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Position : {0} | Point No: {1} | PosConf: {2:0.00}",
            position.Value, PointMono?.pointDataNo.ToString(CultureInfo.InvariantCulture) ?? string.Empty,
            position.Confidence);
}
