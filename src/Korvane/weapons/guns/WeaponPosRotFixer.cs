using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>Marks a node of a gun as the fixer of a given type; content bookkeeping only, no logic reads it.</summary>
[Serializable]
public sealed class WeaponPosRotFixer
{
    /// <summary>The fixer node.</summary>
    public SceneNode? fixHolderTransform;

    /// <summary>Which posture or grip it fixes.</summary>
    public WeaponFixerTypes fixerType;
}
