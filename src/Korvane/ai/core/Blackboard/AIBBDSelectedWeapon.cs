using Korvane.Common;

namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>The gun the agent holds; the ammunition bookkeeping reads its clip through it.</summary>
public class AIBBDSelectedWeapon : AIBbData
{
    /// <summary>The selected gun.</summary>
    public GunAtt? GunAtt { get; set; }
}
