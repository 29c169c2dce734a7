using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.AIMessages;

namespace Korvane.ScriptableTools.AISystems;

/// <summary>
/// Decides how firmly the agent believes each suspicion (sounds and enemies alike): firmness rises with the record's
/// confidence while it is being refreshed and drains once it is not. Above <see cref="firm01ToBeSure"/> the agent is
/// sure, below <see cref="firm01NotToBeSure"/> a sure suspicion is lost, and friends are told both. Unsure
/// suspicions are forgotten after <see cref="unsureForgetTime"/> and capped in number. With the defaults a fully
/// visible enemy becomes sure after a little under half a second of updates; one no longer seen starts to fade one
/// second after its last sighting and is lost about a second later.
/// </summary>
public class AISystemSuspicionManager : AISystem
{
    /// <summary>Above this firmness a suspicion becomes sure.</summary>
    public float firm01ToBeSure = 0.95f;

    /// <summary>Below this firmness a sure suspicion is lost.</summary>
    public float firm01NotToBeSure = 0.1f;

    /// <summary>Firmness starts to drain this long after the record's last refresh, in seconds.</summary>
    public float startToLoseTimeAfterInformationUpdate = 1f;

    /// <summary>How fast firmness drains, per second.</summary>
    public float loseSpeedMultiplier = 0.8f;

    /// <summary>How fast firmness rises, per second and per unit of the record's confidence.</summary>
    public float upSpeedMultiplier = 2f;

    /// <summary>At most this many unsure suspicions are kept.</summary>
    public int maxUnsureSuspCount = 5;

    /// <summary>An unsure suspicion not refreshed for this long is forgotten, in seconds.</summary>
    public float unsureForgetTime = 60f;

    /// <summary>Tell friends of every sure suspicion on every update, rather than only when the agent becomes sure.</summary>
    public bool continuousMessageSharing = true;

    // Reused between updates so a steady update allocates nothing.
    private readonly List<AIInfoSuspicion> _snapshot = new();
    private readonly List<AIInfoSuspicion> _unsure = new();
    private readonly Dictionary<AIInfoSuspicion, AIMessageSuspicionFound> _foundMessages = new(ReferenceEqualityComparer.Instance);
    private readonly List<AIInfoSuspicion> _staleMessages = new();

    /// <summary>A lost threshold at or above the sure one would make a suspicion sure and lost on the same update: both fall back.</summary>
    public override void ValidateTuning() =>
        AITuning.IncreasingPair(ref firm01NotToBeSure, ref firm01ToBeSure, 0.1f, 0.95f, ToString(), nameof(firm01NotToBeSure), nameof(firm01ToBeSure));

    /// <summary>Raises and lowers firmness, marks found and lost, forgets, caps, and shares with friends.</summary>
    public override void OnUpdate(ref bool needToReplan, ref bool needToReevaluateGoals, AIBrain ai)
    {
        ArgumentNullException.ThrowIfNull(ai);
        float now = ai.Clock.Time;
        var memory = ai.Memory;

        _snapshot.Clear();
        for (int i = 0; i < memory.Count; i++)
            if (memory.Items[i] is AIInfoSuspicion suspicion) _snapshot.Add(suspicion);

        for (int i = 0; i < _snapshot.Count; i++) UpdateFirmness(_snapshot[i], now, ai);
        ForgetUnsure(ai, now);
        if (continuousMessageSharing) ShareSure(ai);
        _snapshot.Clear();
    }

    private void UpdateFirmness(AIInfoSuspicion record, float now, AIBrain ai)
    {
        if (now - record.UpdateTime > startToLoseTimeAfterInformationUpdate)
            record.suspicionFirm -= DeltaTime * loseSpeedMultiplier;
        else
            record.suspicionFirm += DeltaTime * record.OverallConfidence * upSpeedMultiplier;

        if (record.suspicionFirm < firm01NotToBeSure && record.isSure)
        {
            record.FoundAndLost = true;

            // Every creature record counts, the seen human included: friends that heard the target was lost answer
            // with where they last knew it to be.
            if (record.BaseTransform is not null && record is AIInfoAlive)
                ai.Memory.BroadcastToListeners(new AIMessageSuspicionLost(record.BaseTransform));
            record.isSure = false;
        }
        else if (record.suspicionFirm > firm01ToBeSure && !record.isSure)
        {
            record.LastPositionChecked = false;
            record.LostAndFound = true;
            if (!continuousMessageSharing && record.BaseTransform is not null)
                ai.Memory.BroadcastToListeners(FoundMessage(record));
            record.isSure = true;
        }
    }

    private void ForgetUnsure(AIBrain ai, float now)
    {
        _unsure.Clear();
        for (int i = 0; i < _snapshot.Count; i++)
            if (!_snapshot[i].isSure && ai.Memory.Contains(_snapshot[i])) _unsure.Add(_snapshot[i]);
        SortNewestFirst(_unsure);

        for (int i = _unsure.Count - 1; i >= 0; i--)
        {
            var record = _unsure[i];
            if (!(now - record.UpdateTime > unsureForgetTime) || record.IsBeingUsed) continue;
            ai.Memory.Remove(record);
            _unsure.RemoveAt(i);
        }

        // The surplus is taken from the newest end: what the agent has believed longest stays.
        int surplus = _unsure.Count - maxUnsureSuspCount;
        for (int i = 0; i < surplus; i++)
            if (!_unsure[i].IsBeingUsed) ai.Memory.Remove(_unsure[i]);
        _unsure.Clear();
    }

    private void ShareSure(AIBrain ai)
    {
        var memory = ai.Memory;
        for (int i = 0; i < memory.Count; i++)
        {
            if (memory.Items[i] is not AIInfoSuspicion { isSure: true, BaseTransform: not null } record) continue;
            memory.BroadcastToListeners(FoundMessage(record));
        }

        ForgetMessagesOfGoneRecords(memory);
    }

    // One message per record, sent again on every update: it carries the live record, so it never goes stale.
    private AIMessageSuspicionFound FoundMessage(AIInfoSuspicion record)
    {
        if (!_foundMessages.TryGetValue(record, out var message))
        {
            message = new AIMessageSuspicionFound(record);
            _foundMessages.Add(record, message);
        }

        return message;
    }

    private void ForgetMessagesOfGoneRecords(Korvane.AIMemoryData.AIMemory memory)
    {
        if (_foundMessages.Count == 0) return;
        _staleMessages.Clear();
        foreach (var record in _foundMessages.Keys)
            if (!memory.Contains(record)) _staleMessages.Add(record);
        for (int i = 0; i < _staleMessages.Count; i++) _foundMessages.Remove(_staleMessages[i]);
        _staleMessages.Clear();
    }

    // Insertion sort by refresh time, newest first; stable and allocation-free on the handful of unsure records.
    private static void SortNewestFirst(List<AIInfoSuspicion> records)
    {
        for (int i = 1; i < records.Count; i++)
        {
            var record = records[i];
            int at = i;
            while (at > 0 && records[at - 1].UpdateTime < record.UpdateTime)
            {
                records[at] = records[at - 1];
                at--;
            }

            records[at] = record;
        }
    }
}
