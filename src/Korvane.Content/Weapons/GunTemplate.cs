using Korvane.Platform.Scenes;

namespace Korvane.Content.Weapons;

/// <summary>
/// A gun template and the nodes a gun component needs: the muzzle <see cref="Spawn"/>, the shell exit, the
/// muzzle-flash pose, the tracer exit, the loaded <see cref="Clip"/> and the clip template the left hand takes from
/// the pouch, and the weapon fixers (the right-hand hold, the three aim poses, the left-hand grip and clip pose).
/// The template is detached: clone it into a scene with <c>Scene.Instantiate</c>.
/// </summary>
public sealed record GunTemplate(
    GunBlueprint Blueprint,
    SceneNode Root,
    SceneNode Spawn,
    SceneNode ShellExit,
    SceneNode MuzzleFlash,
    SceneNode TracerExit,
    SceneNode Clip,
    SceneNode ClipTemplate,
    SceneNode AnimRightHand,
    SceneNode AimSight,
    SceneNode AimHipFire,
    SceneNode AimCover,
    SceneNode LeftHandle,
    SceneNode LeftHandClip)
{
    /// <summary>Node names on every gun template.</summary>
    public static class Names
    {
        /// <summary>The muzzle point rays and projectiles start from.</summary>
        public const string Spawn = "spawn";
        /// <summary>Where shells leave the gun (forward axis out of the ejection port).</summary>
        public const string ShellExit = "Shell Exit";
        /// <summary>The muzzle flash's pose.</summary>
        public const string MuzzleFlash = "Muzzle Flash";
        /// <summary>Where the tracer leaves the gun.</summary>
        public const string TracerExit = "Tracer Exit";
        /// <summary>The loaded clip.</summary>
        public const string Clip = "Clip";
        /// <summary>The parent of the fixer nodes.</summary>
        public const string Fixers = "Fixers";
        /// <summary>Fixer: pose of the right-hand holder for this gun.</summary>
        public const string AnimRightHand = "Fixer AnimRightHand";
        /// <summary>Fixer: the weapon IK node's pose aiming over the sight.</summary>
        public const string AimSight = "Fixer AimSight";
        /// <summary>Fixer: the weapon IK node's pose aiming from the hip.</summary>
        public const string AimHipFire = "Fixer AimHipFire";
        /// <summary>Fixer: the weapon IK node's pose aiming from cover.</summary>
        public const string AimCover = "Fixer AimCover";
        /// <summary>Fixer: where the left wrist goes to grip the gun.</summary>
        public const string LeftHandle = "Fixer LeftHandle";
        /// <summary>Fixer: pose of the left-hand holder while it holds a clip.</summary>
        public const string LeftHandClip = "Fixer LeftHandClip";
    }
}
