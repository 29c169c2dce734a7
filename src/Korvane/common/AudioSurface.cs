using Korvane.Platform.Audio;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>
/// The footstep clips of one ground tag, played in a random order that uses every clip once per pass and does not
/// start a pass with the clip that ended the previous one.
/// </summary>
[Serializable]
public sealed class AudioSurface
{
    private const int MaxShuffles = 10;

    /// <summary>The ground tag these clips belong to.</summary>
    public string tag = "";

    /// <summary>The clips to pick from.</summary>
    public SoundClip?[] clips = Array.Empty<SoundClip?>();

    /// <summary>The sound source the clips play on.</summary>
    public SoundEmitter? source;

    [NoClone] private int[]? randomIndices;
    [NoClone] private int randomIndex;
    [NoClone] private int prevValue = -1;
    [NoClone] private bool _reportedMissingSource;
    [NoClone] private GameRandom? _ownRandom;

    private const int OwnSeed = 7919;

    /// <summary>
    /// Plays the next clip once on <see cref="source"/> (over anything it plays) when there are clips and the source's
    /// node is active. A missing source is said once in the log and plays nothing.
    /// </summary>
    public void PlayRandomClip()
    {
        if (clips == null || clips.Length == 0) return;
        if (source == null || !source.IsAlive)
        {
            if (!_reportedMissingSource) Log.Error($"AudioSurface '{tag}': no sound source to play its footsteps on.");
            _reportedMissingSource = true;
            return;
        }

        int index = Next(clips.Length);
        if (source.Node.ActiveInHierarchy) source.PlayOneShot(clips[index]);
    }

    /// <summary>
    /// The next index in [0, <paramref name="len"/>) of the non-repeating order, drawn from the scene's random numbers
    /// (the source's scene), or from this record's own seeded generator while it has no scene.
    /// </summary>
    public int Next(int len) => Next(len, source?.Scene?.Random ?? (_ownRandom ??= new GameRandom(OwnSeed)));

    /// <summary>The next index in [0, <paramref name="len"/>) of the non-repeating order, drawn from <paramref name="random"/>.</summary>
    public int Next(int len, GameRandom random)
    {
        if (len < 2) return 0;
        if (randomIndices == null || randomIndices.Length != len)
        {
            randomIndices = new int[len];
            for (int i = 0; i < len; i++) randomIndices[i] = i;
            // A new array starts a new pass: the old position could lie past a shorter array's end, and a position
            // inside a longer one would skip its shuffle and play the fresh indices in order.
            randomIndex = 0;
        }

        if (randomIndex == 0)
        {
            int shuffles = 0;
            do
            {
                Shuffle(randomIndices, random);
                shuffles++;
            } while (randomIndices[0] == prevValue && shuffles < MaxShuffles);
        }

        int value = randomIndices[randomIndex];
        randomIndex = (randomIndex + 1) % randomIndices.Length;
        prevValue = value;
        return value;
    }

    private static void Shuffle(int[] indices, GameRandom random)
    {
        for (int j = 0; j < indices.Length - 1; j++)
        {
            int k = random.Range(j, indices.Length);
            (indices[j], indices[k]) = (indices[k], indices[j]);
        }
    }
}
