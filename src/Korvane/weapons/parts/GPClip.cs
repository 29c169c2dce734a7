using Korvane.Common;
using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>A clip part: sets the gun's clip size (the clip is full after every refit) and where the left hand holds it.</summary>
public sealed class GPClip : Component
{
    /// <summary>The clip size this part gives the gun.</summary>
    public int clipCapacity;

    /// <summary>Where a clip of this kind sits in each character's left hand.</summary>
    public List<WeaponFixersSingleType> leftHandClipFixers = new();
}
