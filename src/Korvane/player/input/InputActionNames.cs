namespace Korvane;

/// <summary>
/// The virtual buttons and axes the player's input reads. The on-screen controls, the default binding table and test
/// scripts build with these, so a renamed action fails the build rather than the game.
/// </summary>
public static class InputActionNames
{
    /// <summary>Aim: a press flips the sight-aim toggle while a gun is drawn.</summary>
    public const string Ready = "Ready";

    /// <summary>The look area: held while a look finger (or the captured mouse) turns the camera.</summary>
    public const string RightSide = "RightSide";

    /// <summary>Sprint, held.</summary>
    public const string Sprint = "Sprint";

    /// <summary>Fire: a press aims from the hip and fires, holding it keeps firing.</summary>
    public const string Fire = "Fire";

    /// <summary>Throw, held while aiming a throw.</summary>
    public const string Throw = "Throw";

    /// <summary>The next gun (the menu step up).</summary>
    public const string UpSwipe = "UpSwipe";

    /// <summary>The previous gun (the menu step down).</summary>
    public const string DownSwipe = "DownSwipe";

    /// <summary>The menu step left (the previous part holder in the modification view, the previous throwable).</summary>
    public const string LeftSwipe = "LeftSwipe";

    /// <summary>The menu step right (the next part holder in the modification view, the next throwable).</summary>
    public const string RightSwipe = "RightSwipe";

    /// <summary>Use: pick up a gun, take from a supply box.</summary>
    public const string Use = "Use";

    /// <summary>Jump.</summary>
    public const string Jump = "Jump";

    /// <summary>Draw or holster the current gun.</summary>
    public const string Holster = "Holster";

    /// <summary>Crouch or stand.</summary>
    public const string Crouch = "Crouch";

    /// <summary>Drop the current gun.</summary>
    public const string Drop = "Drop";

    /// <summary>Reload.</summary>
    public const string Reload = "Reload";

    /// <summary>Take or leave cover.</summary>
    public const string Cover = "Cover";

    /// <summary>Gun modification.</summary>
    public const string Modify = "Modify";

    /// <summary>The gun's flashlight.</summary>
    public const string Flashlight = "Flashlight";

    /// <summary>Walk / run toggle.</summary>
    public const string WalkRun = "WalkRun";

    /// <summary>Secondary fire.</summary>
    public const string SecondaryFire = "SecondaryFire";

    /// <summary>Free look (first person) on or off, through <see cref="InputFlagRelay"/>.</summary>
    public const string FreeLook = "FreeLook";

    /// <summary>The camera back behind the soldier, through <see cref="InputFlagRelay"/>.</summary>
    public const string CameraReset = "CameraReset";

    /// <summary>Pause: the mission's pause screen (and the captured mouse is freed).</summary>
    public const string Pause = "Pause";

    /// <summary>Menus: confirm.</summary>
    public const string Submit = "Submit";

    /// <summary>Menus: back.</summary>
    public const string Cancel = "Cancel";

    /// <summary>Menus: move the highlight up.</summary>
    public const string NavUp = "NavUp";

    /// <summary>Menus: move the highlight down.</summary>
    public const string NavDown = "NavDown";

    /// <summary>Menus: move the highlight left.</summary>
    public const string NavLeft = "NavLeft";

    /// <summary>Menus: move the highlight right.</summary>
    public const string NavRight = "NavRight";

    /// <summary>The move stick's sideways axis.</summary>
    public const string HorizontalL = "HorizontalL";

    /// <summary>The move stick's forward axis.</summary>
    public const string VerticalL = "VerticalL";

    /// <summary>The look stick's sideways axis (it moves the look finger).</summary>
    public const string LookX = "LookX";

    /// <summary>The look stick's vertical axis, up positive.</summary>
    public const string LookY = "LookY";
}
