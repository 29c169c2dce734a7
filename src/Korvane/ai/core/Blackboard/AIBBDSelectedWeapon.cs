using Korvane.Common;

namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>The gun the agent fights with; its weapon behaviour posts it, the ammunition manager reads its clip.</summary>
public class AIBBDSelectedWeapon : AIBbData
{
    /// <summary>The agent's gun; none while it has none.</summary>
    public GunAtt? GunAtt { get; set; }
}
