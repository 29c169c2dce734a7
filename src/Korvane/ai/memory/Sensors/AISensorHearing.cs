using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Common;
using Korvane.Platform.Audio;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.ScriptableTools.AISensors;

/// <summary>
/// The agent's ears. It listens to the scene's sound registry: for each new sound that is neither its own nor a
/// linked friend's it keeps a listening entry, and while the sound plays it rates how loud it arrives (by distance
/// and volume) and feeds that into a suspicion: the record of the creature that made it when the agent knows it,
/// else an "Unknown source Audio" suspicion at the sound.
/// </summary>
/// <remarks>
/// Whether a sound is a friend's is decided once, when it starts: a sound is either listened to for its whole life or
/// not at all, so its entry always leaves with it.
/// </remarks>
public class AISensorHearing : AISensorTrigger
{
    /// <summary>The name of the suspicion a sound of unknown origin creates.</summary>
    public const string UnknownSourceName = "Unknown source Audio";

    /// <summary>Closer than this a sound is heard at <see cref="iLevel_a"/>, in metres.</summary>
    public float highIntensityRadius = 5f;

    /// <summary>Beyond this nothing is heard, in metres.</summary>
    public float maxHearingRadius = 50f;

    /// <summary>Hearing of a close sound, in percent.</summary>
    public float iLevel_a = 80f;

    /// <summary>Hearing at the close radius of a sound at full volume, in percent; it falls to 0 at the far radius.</summary>
    public float iLevel_b = 50f;

    /// <summary>The volumes between which hearing scales from nothing (x) to full (y).</summary>
    public Vec2 inBetweenVolumeLevel = new(0.1f, 0.75f);

    private readonly List<ListeningSourceVar> currentlyListeningSources = new();
    // Entries of sounds that ended, reused for the next ones: a fight starts and ends several sounds a frame.
    private readonly Stack<ListeningSourceVar> spareEntries = new();
    // The "Unknown source Audio" records this sensor made. Every hit sound has no owner, so a fight makes one such
    // record per sound and listener; once the memory has forgotten one and no sound feeds it, it serves the next sound.
    // Kept up to more than a memory holds (150 records by default), so a big fight does not outgrow the list.
    private readonly List<AIInfoSuspicion> unknownSourceRecords = new();
    private const int MaxUnknownSourceRecords = 256;
    private SceneNode? head;
    private AudiosBeingPlayedMGR? abpMGR;
    private AIBrain? ai;

    /// <summary>The sounds listened to now.</summary>
    public IReadOnlyList<ListeningSourceVar> CurrentlyListeningSources => currentlyListeningSources;

    /// <inheritdoc />
    public override void ValidateTuning()
    {
        const string owner = nameof(AISensorHearing);
        AITuning.IncreasingPair(ref highIntensityRadius, ref maxHearingRadius, 5f, 50f, owner, nameof(highIntensityRadius),
            nameof(maxHearingRadius));
        inBetweenVolumeLevel = AITuning.IncreasingRange(inBetweenVolumeLevel, new Vec2(0.1f, 0.75f), owner, nameof(inBetweenVolumeLevel));
    }

    /// <inheritdoc />
    public override void OnStart(AIBrain aIBrain)
    {
        ai = aIBrain;
        head = aIBrain.Transform;
        currentlyListeningSources.Clear();
        abpMGR = EffectsHolder.FindAudioRegistry(aIBrain.Transform.Scene, this);
        if (abpMGR is null) return; // said by the lookup: the agent hears nothing in this scene
        abpMGR.onAudioStartedInstantiated += OnAudioAdded;
        abpMGR.onAudioDestroyed += OnAudioRemoved;
        abpMGR.onAudioStillPlaying += OnListedAudioPlaying;
    }

    /// <inheritdoc />
    public override void OnAgentDead(AIBrain ai)
    {
        if (abpMGR is not null)
        {
            abpMGR.onAudioStartedInstantiated -= OnAudioAdded;
            abpMGR.onAudioDestroyed -= OnAudioRemoved;
            abpMGR.onAudioStillPlaying -= OnListedAudioPlaying;
        }

        currentlyListeningSources.Clear();
        unknownSourceRecords.Clear();
        abpMGR = null;
    }

    /// <summary>A sound started: listen to it unless it is the agent's own or a linked friend's.</summary>
    public void OnAudioAdded(AudioEventMonoB mb, SoundEmitter? audSrc, SceneNode? owner, AudioEventMonoB.AudioType audType)
    {
        var brain = ai;
        if (brain is null || mb is null || IsOwnOrFriends(brain, owner)) return;

        var memory = brain.Memory;
        var info = memory.GetSuspicionWithBaseTransform<AIInfoSuspicion>(owner);
        if (info is null)
        {
            var at = audSrc?.Node.Position ?? mb.Node.Position;
            info = memory.AddNReturn(UnknownSourceRecord(brain, at));
        }

        var key = owner ?? audSrc?.Node ?? mb.Node;
        if (spareEntries.TryPop(out var entry))
        {
            entry.info = info;
            entry.transformId = key;
            entry.audioSource = audSrc;
            entry.sound = mb;
        }
        else entry = new ListeningSourceVar(info, key, audSrc, mb);

        currentlyListeningSources.Add(entry);
    }

    /// <summary>A sound of the registry still plays: heard as <see cref="OnPlayingAudio"/> when it is one listened to.</summary>
    public void OnListedAudioPlaying(AudioEventMonoB mb, SoundEmitter? audSrc, SceneNode? owner, AudioEventMonoB.AudioType audType)
    {
        if (!IsListeningTo(mb)) return;
        OnPlayingAudio(audSrc, owner, audType);
    }

    /// <summary>
    /// A sound listened to is still playing: it firms up the suspicion of the creature that made it and moves it to
    /// where that creature is, or, for a sound of unknown origin, rates the suspicion at the sound by how well it is
    /// heard. A known creature's sound that is not heard at all changes nothing.
    /// </summary>
    public void OnPlayingAudio(SoundEmitter? audSrc, SceneNode? owner, AudioEventMonoB.AudioType audType)
    {
        var brain = ai;
        if (brain is null) return;
        float c = GetHearingPercentage(audSrc?.Node) / 100f;

        var known = brain.Memory.GetSuspicionWithBaseTransform<AIInfoSuspicion>(owner);
        if (known is not null && owner is not null)
        {
            if (!(c > 0f)) return;
            known.suspicionFirm += c;
            known.Update(owner.Position, known.lastKnownPosition.Confidence);
            return;
        }

        var entry = FindEntry(owner ?? audSrc?.Node);
        if (entry is null) return; // neither an entry nor a known creature: dropped
        var at = entry.transformId?.Position ?? entry.info.lastKnownPosition.Value;
        entry.info.Update(at, c);
    }

    /// <summary>A sound is gone: stop listening to it and forget its entries.</summary>
    public void OnAudioRemoved(AudioEventMonoB mb, SoundEmitter? audSrc, SceneNode? owner, AudioEventMonoB.AudioType audType)
    {
        if (mb is null) return;
        for (int i = currentlyListeningSources.Count - 1; i >= 0; i--)
        {
            var entry = currentlyListeningSources[i];
            if (!ReferenceEquals(entry.sound, mb) && (audSrc is null || !ReferenceEquals(entry.audioSource, audSrc))) continue;
            currentlyListeningSources.RemoveAt(i);
            spareEntries.Push(entry);
        }
    }

    /// <summary>How well the emitter on <paramref name="target"/> is heard now, in percent (0 when it is silent or too far).</summary>
    public float GetHearingPercentage(SceneNode? target)
    {
        if (target is null || head is null) return 0f;
        var emitter = target.GetComponent<SoundEmitter>();
        if (emitter is null || !emitter.IsPlaying) return 0f;
        float d = Vec3.Distance(head.Position, target.Position);
        if (!(d <= maxHearingRadius)) return 0f;
        if (d < highIntensityRadius) return iLevel_a;

        float x = inBetweenVolumeLevel.X, y = inBetweenVolumeLevel.Y;
        float vol = Math.Clamp(emitter.Volume, x, y);
        return iLevel_b * (maxHearingRadius - d) / (maxHearingRadius - highIntensityRadius) * (vol - x) / (y - x);
    }

    // A new unsure record at the sound, or a forgotten one of this sensor's renewed to the same state.
    private AIInfoSuspicion UnknownSourceRecord(AIBrain brain, Vec3 at)
    {
        for (int i = 0; i < unknownSourceRecords.Count; i++)
        {
            var record = unknownSourceRecords[i];
            if (record.IsBeingUsed || brain.Memory.Contains(record) || FeedsAnEntry(record)) continue;
            record.Renew(UnknownSourceName, at, 0f);
            return record;
        }

        var made = new AIInfoSuspicion(brain.Clock, UnknownSourceName, at, 0f);
        if (unknownSourceRecords.Count < MaxUnknownSourceRecords) unknownSourceRecords.Add(made);
        return made;
    }

    private bool FeedsAnEntry(AIInfoSuspicion record)
    {
        for (int i = 0; i < currentlyListeningSources.Count; i++)
            if (ReferenceEquals(currentlyListeningSources[i].info, record)) return true;
        return false;
    }

    private bool IsListeningTo(AudioEventMonoB mb)
    {
        for (int i = 0; i < currentlyListeningSources.Count; i++)
            if (ReferenceEquals(currentlyListeningSources[i].sound, mb)) return true;
        return false;
    }

    private ListeningSourceVar? FindEntry(SceneNode? key)
    {
        if (key is null) return null;
        for (int i = 0; i < currentlyListeningSources.Count; i++)
            if (ReferenceEquals(currentlyListeningSources[i].transformId, key)) return currentlyListeningSources[i];
        return null;
    }

    private static bool IsOwnOrFriends(AIBrain brain, SceneNode? owner) =>
        owner is not null && (ReferenceEquals(owner, brain.Transform) || brain.Memory.isFriend(owner));
}
