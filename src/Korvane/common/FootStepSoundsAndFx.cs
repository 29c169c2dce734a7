using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>Footstep settings of a character: whether steps make sounds and effects, what ground they test, and the sound sets per ground tag.</summary>
[Serializable]
public sealed class FootStepSoundsAndFx
{
    /// <summary>Whether a planted foot plays a footstep sound.</summary>
    public bool useFootStepSound = true;

    /// <summary>Whether a planted foot spawns the surface's footstep effect.</summary>
    public bool useFootStepFx;

    /// <summary>The layers the footstep ray tests.</summary>
    public LayerMask footStepSoundAndFxLayermask = LayerMask.Everything;

    /// <summary>The footstep sound sets, one per ground tag.</summary>
    public AudioSurface[] surfaces = Array.Empty<AudioSurface>();
}
