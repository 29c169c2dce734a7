using System.Globalization;
using Korvane.AIDictionary;
using Korvane.AIGeneralLogic;

namespace Korvane.AIMemoryData.AIInfos;

/// <summary>
/// The agent's own alertness, one record per agent kept by the inner senses. Overall confidence: 1 when created
/// with an alertness other than relaxed, else 0; updates do not change it.
/// </summary>
public class AIInfoInnerAlert : AIInfo
{
    /// <summary>The record's name.</summary>
    public string name = "Inner Alertness";

    /// <summary>An alertness record stamped now.</summary>
    public AIInfoInnerAlert(IAgentClock clock, ET.AIAlertLevel alertness, float level)
        : base(clock)
    {
        Alertness = alertness;
        AlertnessLevel = level;
        OverallConfidence = alertness != ET.AIAlertLevel.Relaxed ? 1f : 0f;
    }

    /// <summary>How alert the agent is.</summary>
    public ET.AIAlertLevel Alertness { get; set; }

    /// <summary>The strength of the alertness, which decays while nothing is suspected.</summary>
    public float AlertnessLevel { get; set; }

    /// <summary>Alerted or aware, with a level above 0.</summary>
    public bool IsAlerted => (Alertness is ET.AIAlertLevel.Alerted or ET.AIAlertLevel.Aware) && AlertnessLevel > 0f;

    /// <summary>Sets alertness and level and stamps the record.</summary>
    public void Update(ET.AIAlertLevel alertness, float level)
    {
        UpdateTime = Now;
        Alertness = alertness;
        AlertnessLevel = level;
    }

    /// <inheritdoc />
    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0} | Alert: {1} | AlertLevel: {2:0.00}", name, Alertness, AlertnessLevel);
}
