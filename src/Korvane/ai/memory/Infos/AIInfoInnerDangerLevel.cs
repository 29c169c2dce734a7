using System.Globalization;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;

namespace Korvane.AIMemoryData.AIInfos;

/// <summary>
/// The agent's own sense of danger, one record per agent kept by the inner senses. Overall confidence: the danger
/// level confidence.
/// </summary>
public class AIInfoInnerDangerLevel : AIInfo
{
    /// <summary>A record of no danger, stamped now.</summary>
    public AIInfoInnerDangerLevel(IAgentClock clock)
        : base(clock)
    {
    }

    /// <summary>How dangerous the situation feels.</summary>
    public ET.AIDangerLevel AIDangerLevel { get; set; } = ET.AIDangerLevel.NoDanger;

    /// <summary>How strongly the danger is felt, in [0, 1].</summary>
    public float DangerLevelConfidence { get; set; }

    /// <summary>Sets level and confidence, stamps the record and rates it by the confidence.</summary>
    public void Update(ET.AIDangerLevel level, float confidence)
    {
        UpdateTime = Now;
        AIDangerLevel = level;
        DangerLevelConfidence = confidence;
        OverallConfidence = confidence;
    }

    /// <inheritdoc />
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "DangerLevel: {0} | Overal Confidence: {1:0.00}", AIDangerLevel, OverallConfidence);
}
