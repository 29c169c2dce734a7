using Korvane.Common;
using Korvane.Content.Sounds;
using Korvane.Platform.Audio;

namespace Korvane.Content.Effects;

/// <summary>The footstep settings of a character: a sound set per surface tag, played on the character's feet emitter.</summary>
public static class FootstepSets
{
    /// <summary>
    /// Footstep settings with one <see cref="AudioSurface"/> per surface (and "Untagged" with the default steps), all
    /// playing on <paramref name="source"/>.
    /// </summary>
    public static FootStepSoundsAndFx Create(SurfaceSounds sounds, SoundEmitter? source, bool withDust = false)
    {
        var surfaces = new List<AudioSurface>();
        foreach (var tag in SurfaceTags.All) surfaces.Add(Surface(tag, sounds.FootstepsOf(tag), source));
        surfaces.Add(Surface(SurfaceTags.Untagged, sounds.FootstepsOf(SurfaceTags.Default), source));
        return new FootStepSoundsAndFx
        {
            useFootStepSound = true,
            useFootStepFx = withDust,
            surfaces = surfaces.ToArray(),
        };
    }

    private static AudioSurface Surface(string tag, IReadOnlyList<SoundClip> clips, SoundEmitter? source)
    {
        var array = new SoundClip?[clips.Count];
        for (int i = 0; i < array.Length; i++) array[i] = clips[i];
        return new AudioSurface { tag = tag, clips = array, source = source };
    }
}
