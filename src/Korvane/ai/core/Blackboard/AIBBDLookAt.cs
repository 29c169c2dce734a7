namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>A request to look somewhere; the derived records say where.</summary>
public class AIBBDLookAt : AIBbData
{
    /// <summary>Turn only the head, not the body.</summary>
    public bool HeadOnlyLook { get; set; }
}
