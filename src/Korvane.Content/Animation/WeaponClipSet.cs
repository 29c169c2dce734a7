using Korvane.Platform.Animation;

namespace Korvane.Content.Animation;

/// <summary>
/// The upper-body clips of one gun style, one per weapon-layer state, each baked twice: with its relay events for
/// the weapon layer, and without them for the synced left-arm layer (so no event fires twice).
/// </summary>
public sealed class WeaponClipSet
{
    private readonly Dictionary<string, (AnimationClip WithEvents, AnimationClip Silent)> _clips = new();

    /// <summary>The style these clips are for.</summary>
    public required int Style { get; init; }

    /// <summary>The aim poses the gun's aim fixers are taken from.</summary>
    public required KeyPose AimSightPose { get; init; }

    /// <summary>The hip-fire aim pose.</summary>
    public required KeyPose AimHipPose { get; init; }

    /// <summary>The state names that have clips.</summary>
    public IEnumerable<string> States => _clips.Keys;

    /// <summary>The clip of <paramref name="state"/> with its events.</summary>
    public AnimationClip WithEvents(string state) => _clips[state].WithEvents;

    /// <summary>The clip of <paramref name="state"/> without events.</summary>
    public AnimationClip Silent(string state) => _clips[state].Silent;

    /// <summary>True when the set has a clip for <paramref name="state"/>.</summary>
    public bool Has(string state) => _clips.ContainsKey(state);

    /// <summary>Bakes and adds the clip of <paramref name="state"/>.</summary>
    public void Add(string state, float length, bool loop, IReadOnlyList<(float At, KeyPose Pose)> keys,
        IReadOnlyList<(float At, string Method)>? events = null)
    {
        string name = $"Style{Style} {state}";
        var withEvents = ClipBaker.BakeNormalized(name, length, loop, keys, RootMotionMode.None, events);
        var silent = events == null ? withEvents : ClipBaker.BakeNormalized(name + " (left arm)", length, loop, keys);
        _clips[state] = (withEvents, silent);
    }
}
