using Korvane.Common;
using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>A fore grip: a narrower kick, its own left-hand grip points and, optionally, left-hand poses.</summary>
public sealed class GPGrip : Component
{
    /// <summary>Where each character's left hand grips with this part fitted.</summary>
    public List<WeaponFixersSingleType> leftHandleFixers = new();

    /// <summary>The left-hand pose while idle; below 0 keeps the gun's own.</summary>
    public int overrideLeftHandAnimNoOnIdle = -1;

    /// <summary>The left-hand pose while aiming; below 0 keeps the gun's own.</summary>
    public int overrideLeftHandAnimNoOnAim = -1;

    /// <summary>Taken from both spread kicks.</summary>
    public float spreadDecrease;
}
