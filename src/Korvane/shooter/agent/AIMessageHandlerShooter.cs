using Korvane.AIMemoryData;
using Korvane.AIMemoryData.AIInfos;
using Korvane.AIMessages;

namespace Korvane.Shooter.Specific;

/// <summary>
/// Turns the squad's messages into updates of one soldier's suspicion records: a friend's sure sighting refreshes or
/// adds the soldier's record, a friend's lost target is answered with where this soldier last knew it to be, and
/// such an answer refreshes the records it is about when it is newer.
/// </summary>
public class AIMessageHandlerShooter : IMessageHandler<AIMessageSuspicionFound>, IMessageHandler<AIMessageSuspicionLost>,
    IMessageHandler<AIMessageSuspicionPosition>
{
    private readonly List<AIInfoSuspicion> _matches = new();

    /// <summary>The memory updated.</summary>
    public AIMemory memory;

    /// <summary>Updates <paramref name="memory"/>.</summary>
    public AIMessageHandlerShooter(AIMemory memory)
    {
        ArgumentNullException.ThrowIfNull(memory);
        this.memory = memory;
    }

    /// <summary>A friend became sure of a suspicion.</summary>
    public void ProcessMessage(AIMessageSuspicionFound message, AIMemory memSender)
    {
        var info = message?.Info;
        if (info?.BaseTransform == null) return;
        var known = memory.GetSuspicionWithBaseTransform<AIInfoAlive>(info.BaseTransform);
        if (known != null)
        {
            if (!(known.UpdateTime < info.UpdateTime)) return;
            known.Update(info.lastKnownPosition.Value, known.lastKnownPosition.Confidence);

            // The eyes keep a record of everyone near, seen or not; one that never saw anything of the enemy would stay
            // at no confidence, and so never firm up, whatever friends report. It takes the friend's firmness instead,
            // and the suspicion manager makes the soldier sure on its next pass.
            if (!known.isSure && info.isSure && !(known.lastKnownPosition.Confidence > 0f))
                known.suspicionFirm = MathF.Max(known.suspicionFirm, info.suspicionFirm);
            return;
        }

        if (info.GetType() == typeof(AIInfoAliveHuman)) memory.Add(new AIInfoAliveHuman((AIInfoAliveHuman)info));
    }

    /// <summary>A friend lost a target: tell the listeners where this soldier last knew it to be.</summary>
    public void ProcessMessage(AIMessageSuspicionLost message, AIMemory memSender)
    {
        var lost = message?.lostTarget;
        if (lost == null) return;
        AIInfoSuspicion? newest = null;
        var items = memory.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not AIInfoSuspicion s || s.BaseTransform == null || !ReferenceEquals(s.BaseTransform, lost)) continue;
            if (newest == null || s.UpdateTime > newest.UpdateTime) newest = s;
        }

        if (newest == null) return;
        memory.BroadcastToListeners(new AIMessageSuspicionPosition(lost, newest.lastKnownPosition.Value, newest.UpdateTime));
    }

    /// <summary>A friend reports where a target was at a given time.</summary>
    public void ProcessMessage(AIMessageSuspicionPosition message, AIMemory memSender)
    {
        var found = message?.FoundTransform;
        if (found == null) return;
        // Collected first: an update may make a record newer than the message mid-walk, and the walk must not see that.
        _matches.Clear();
        var items = memory.Items;
        for (int i = 0; i < items.Count; i++)
            if (items[i] is AIInfoSuspicion s && s.BaseTransform != null && ReferenceEquals(s.BaseTransform, found)) _matches.Add(s);
        for (int i = 0; i < _matches.Count; i++)
        {
            var record = _matches[i];
            if (message!.FoundTime > record.UpdateTime) record.Update(message.FoundPos, record.lastKnownPosition.Confidence);
        }

        _matches.Clear();
    }
}
