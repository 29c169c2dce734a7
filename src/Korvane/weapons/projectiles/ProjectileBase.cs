using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane;

/// <summary>
/// An ammunition type, on the type's template: its name and HUD picture, and the caliber that decides which guns load
/// it (a gun takes a type whose <see cref="bulletCaliber"/> equals its own caliber exactly).
/// </summary>
public class ProjectileBase : Component
{
    /// <summary>The type's name on the HUD and in collection texts.</summary>
    public string projectileName = "Enter Bullet/Projectile name here...";

    /// <summary>The caliber; matched exactly against a gun's caliber.</summary>
    public float bulletCaliber;

    /// <summary>The type's HUD icon.</summary>
    public UiSprite? hudSprite;
}
