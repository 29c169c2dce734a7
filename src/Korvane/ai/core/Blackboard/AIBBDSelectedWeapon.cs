using Korvane.Common;

namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>The gun the agent holds; its weapon behaviour posts it, the ammunition manager reads its clip through it.</summary>
public class AIBBDSelectedWeapon : AIBbData
{
    /// <summary>The selected gun; none while the agent has none.</summary>
    public GunAtt? GunAtt { get; set; }
}
