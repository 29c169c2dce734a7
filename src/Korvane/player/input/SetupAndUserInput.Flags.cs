namespace Korvane;

// The input flags. Every reader uses the crossed jump and cover names as they stand.
public sealed partial class SetupAndUserInput
{
    /// <summary>Input flag, one-frame: "UpSwipe" pressed (weapon switch, modification menu).</summary>
    public bool m_MenuUpDown;

    /// <summary>Input flag, one-frame: "DownSwipe" pressed (weapon switch, modification menu).</summary>
    public bool m_MenuDownDown;

    /// <summary>Input flag, one-frame: "Use" pressed (pick-ups, supply boxes).</summary>
    public bool m_UseDown;

    /// <summary>Input flag, one-frame: "Jump" pressed; the jump flag despite its field name (jump; consumed by taking cover).</summary>
    public bool m_CoverDown;

    /// <summary>Input flag, one-frame: "Ready" pressed (aiming).</summary>
    public bool m_Fire2Down;

    /// <summary>Input flag, one-frame: "Holster" pressed (draw and holster).</summary>
    public bool m_HolsterDown;

    /// <summary>Input flag, one-frame: "Crouch" pressed (crouch toggle, which clears it when used).</summary>
    public bool m_CrouchDown;

    /// <summary>Input flag, one-frame: "Drop" pressed (drop weapon).</summary>
    public bool m_DropDown;

    /// <summary>Input flag, one-frame: "Reload" pressed, or a dry shot (reload).</summary>
    public bool m_ReloadDown;

    /// <summary>Input flag, one-frame: "Cover" pressed; the cover flag despite its field name (take and leave cover).</summary>
    public bool m_JumpDown;

    /// <summary>Input flag, one-frame: "Modify" pressed (weapon modification).</summary>
    public bool m_ChangeGunPartsDown;

    /// <summary>Input flag, one-frame: "Flashlight" pressed (flashlight).</summary>
    public bool m_FlashLightDown;

    /// <summary>Input flag, one-frame: "WalkRun" pressed (walk/run toggle).</summary>
    public bool m_WalkToggleDown;

    /// <summary>Input flag, one-frame: "SecondaryFire" pressed (secondary fire).</summary>
    public bool m_SecondaryFire;

    /// <summary>Input flag, one-frame: "Fire" pressed (hip-fire aim and firing).</summary>
    public bool m_Fire1Down;

    /// <summary>Input flag, one-frame: "Throw" pressed (throwing).</summary>
    public bool m_ThrowDown;

    /// <summary>Input flag, one-frame: "LeftSwipe" pressed, or set through its property by on-screen controls (throwable switch, modification menu).</summary>
    public bool m_MenuLeftDown;

    /// <summary>Input flag, one-frame: "RightSwipe" pressed, or set through its property by on-screen controls (throwable switch, modification menu).</summary>
    public bool m_MenuRightDown;

    /// <summary>Input flag, one-frame, set only through its property by on-screen controls (camera reset).</summary>
    public bool m_CameraResetDown;

    /// <summary>Input flag, one-frame, set only through its property by on-screen controls (free-look toggle).</summary>
    public bool m_FirstPersonLookDown;

    /// <summary>Input flag, held: "Sprint" held (sprint).</summary>
    public bool m_SprintPress;

    /// <summary>Input flag, held: "Fire" held (continuous fire).</summary>
    public bool m_FirePress;

    /// <summary>Input flag, held: "Throw" held (throw aiming).</summary>
    public bool m_ThrowPress;

    /// <summary>Input flag, toggle: flipped by "Ready" while the graph's "Weapon Pull" is at least 1 (sight aim, up-peek).</summary>
    public bool m_Fire2Press;

    /// <summary>Input flag, control: set on every physics step; the next input pass clears the one-frame flags.</summary>
    public bool m_ResetButtons;

    /// <summary>The flag <see cref="m_MenuUpDown"/>; its setter is an entry point for on-screen controls.</summary>
    public bool MenuUpDown
    {
        get => m_MenuUpDown;
        set => m_MenuUpDown = value;
    }

    /// <summary>The flag <see cref="m_MenuDownDown"/>; its setter is an entry point for on-screen controls.</summary>
    public bool MenuDownDown
    {
        get => m_MenuDownDown;
        set => m_MenuDownDown = value;
    }

    /// <summary>The flag <see cref="m_UseDown"/>; its setter is an entry point for on-screen controls.</summary>
    public bool UseDown
    {
        get => m_UseDown;
        set => m_UseDown = value;
    }

    /// <summary>The flag <see cref="m_CoverDown"/>; its setter is an entry point for on-screen controls.</summary>
    public bool JumpDown
    {
        get => m_CoverDown;
        set => m_CoverDown = value;
    }

    /// <summary>The flag <see cref="m_Fire2Down"/>; its setter is an entry point for on-screen controls.</summary>
    public bool Fire2Down
    {
        get => m_Fire2Down;
        set => m_Fire2Down = value;
    }

    /// <summary>The flag <see cref="m_HolsterDown"/>; its setter is an entry point for on-screen controls.</summary>
    public bool HolsterDown
    {
        get => m_HolsterDown;
        set => m_HolsterDown = value;
    }

    /// <summary>The flag <see cref="m_CrouchDown"/>; its setter is an entry point for on-screen controls.</summary>
    public bool CrouchDown
    {
        get => m_CrouchDown;
        set => m_CrouchDown = value;
    }

    /// <summary>The flag <see cref="m_DropDown"/>; its setter is an entry point for on-screen controls.</summary>
    public bool DropDown
    {
        get => m_DropDown;
        set => m_DropDown = value;
    }

    /// <summary>The flag <see cref="m_ReloadDown"/>; its setter is an entry point for on-screen controls.</summary>
    public bool ReloadDown
    {
        get => m_ReloadDown;
        set => m_ReloadDown = value;
    }

    /// <summary>The flag <see cref="m_JumpDown"/>; its setter is an entry point for on-screen controls.</summary>
    public bool CoverDown
    {
        get => m_JumpDown;
        set => m_JumpDown = value;
    }

    /// <summary>The flag <see cref="m_ChangeGunPartsDown"/>; its setter is an entry point for on-screen controls.</summary>
    public bool ModifyWeaponDown
    {
        get => m_ChangeGunPartsDown;
        set => m_ChangeGunPartsDown = value;
    }

    /// <summary>The flag <see cref="m_FlashLightDown"/>; its setter is an entry point for on-screen controls.</summary>
    public bool FlashLightDown
    {
        get => m_FlashLightDown;
        set => m_FlashLightDown = value;
    }

    /// <summary>The flag <see cref="m_WalkToggleDown"/>; its setter is an entry point for on-screen controls.</summary>
    public bool WalkToggleDown
    {
        get => m_WalkToggleDown;
        set => m_WalkToggleDown = value;
    }

    /// <summary>The flag <see cref="m_SecondaryFire"/>; its setter is an entry point for on-screen controls.</summary>
    public bool SecondaryFireDown
    {
        get => m_SecondaryFire;
        set => m_SecondaryFire = value;
    }

    /// <summary>The flag <see cref="m_Fire1Down"/>; its setter is an entry point for on-screen controls.</summary>
    public bool Fire1Down
    {
        get => m_Fire1Down;
        set => m_Fire1Down = value;
    }

    /// <summary>The flag <see cref="m_ThrowDown"/>; its setter is an entry point for on-screen controls.</summary>
    public bool ThrowDown
    {
        get => m_ThrowDown;
        set => m_ThrowDown = value;
    }

    /// <summary>The flag <see cref="m_MenuLeftDown"/>; its setter is an entry point for on-screen controls.</summary>
    public bool MenuLeftDown
    {
        get => m_MenuLeftDown;
        set => m_MenuLeftDown = value;
    }

    /// <summary>The flag <see cref="m_MenuRightDown"/>; its setter is an entry point for on-screen controls.</summary>
    public bool MenuRightDown
    {
        get => m_MenuRightDown;
        set => m_MenuRightDown = value;
    }

    /// <summary>The flag <see cref="m_CameraResetDown"/>; its setter is an entry point for on-screen controls.</summary>
    public bool CameraResetDown
    {
        get => m_CameraResetDown;
        set => m_CameraResetDown = value;
    }

    /// <summary>The flag <see cref="m_FirstPersonLookDown"/>; its setter is an entry point for on-screen controls.</summary>
    public bool FirstPersonLookDown
    {
        get => m_FirstPersonLookDown;
        set => m_FirstPersonLookDown = value;
    }

    /// <summary>The flag <see cref="m_SprintPress"/>; its setter is an entry point for on-screen controls.</summary>
    public bool SprintPress
    {
        get => m_SprintPress;
        set => m_SprintPress = value;
    }

    /// <summary>The flag <see cref="m_FirePress"/>; its setter is an entry point for on-screen controls.</summary>
    public bool FirePress
    {
        get => m_FirePress;
        set => m_FirePress = value;
    }

    /// <summary>The flag <see cref="m_ThrowPress"/>; its setter is an entry point for on-screen controls.</summary>
    public bool ThrowPress
    {
        get => m_ThrowPress;
        set => m_ThrowPress = value;
    }

    /// <summary>The flag <see cref="m_Fire2Press"/>; its setter is an entry point for on-screen controls.</summary>
    public bool Fire2Press
    {
        get => m_Fire2Press;
        set => m_Fire2Press = value;
    }

    /// <summary>The flag <see cref="m_ResetButtons"/>; its setter is an entry point for on-screen controls.</summary>
    public bool ResetButtons
    {
        get => m_ResetButtons;
        set => m_ResetButtons = value;
    }
}
