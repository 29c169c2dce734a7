using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>
/// A part fitted to a modifiable gun. What the part does comes from the part-kind components beside it (a flashlight,
/// a secondary-fire launcher, ...); this one says which template it was cloned from and where it sat.
/// </summary>
public sealed class GunPart : Component
{
    /// <summary>The part's name in the modification screen.</summary>
    public string partName = "";

    /// <summary>The part's description in the modification screen.</summary>
    public string partInfo = "";

    /// <summary>The holder kind the part fits.</summary>
    public PartHolderTypes partHolderType;

    /// <summary>A sound played when the part is fitted.</summary>
    public SceneNode? onInstantiateAudioPrefab;

    /// <summary>The template this part was cloned from.</summary>
    public SceneNode? partPrefab;

    /// <summary>The position the last fitted clone took on its gun.</summary>
    public Vec3 cloneLocalPos;

    /// <summary>The rotation the last fitted clone took on its gun.</summary>
    public Quat cloneLocalRot = Quat.Identity;
}
