using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>One part a holder accepts, and the pose it takes on the gun.</summary>
public sealed class CompatiblePart
{
    /// <summary>Builds an entry for the gun named <paramref name="compatibleWeaponName"/>.</summary>
    public CompatiblePart(string compatibleWeaponName) => this.compatibleWeaponName = compatibleWeaponName;

    /// <summary>The part's position relative to the gun.</summary>
    public Vec3 localPos;

    /// <summary>The part's rotation relative to the gun, as Euler angles in degrees.</summary>
    public Vec3 localRot;

    /// <summary>The part's template.</summary>
    public SceneNode? prefab;

    /// <summary>The gun this entry was made for.</summary>
    public string compatibleWeaponName;
}
