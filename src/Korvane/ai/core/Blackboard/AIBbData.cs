namespace Korvane.AIBlackboardData.AIBlackboardDatas;

/// <summary>The base of every blackboard record. Its text form is the record's type name (shown by the debug panel).</summary>
public abstract class AIBbData
{
    /// <inheritdoc />
    public override string ToString() => GetType().Name;
}
