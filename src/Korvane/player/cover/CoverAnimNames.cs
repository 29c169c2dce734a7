namespace Korvane.Player;

/// <summary>
/// Names of the cover layer of the player's graph: its parameters, states, tags and the transitions the cover system
/// recognises. Content builds the layer with these constants.
/// </summary>
public static class CoverAnimNames
{
    /// <summary>0 free, 1 in cover, 2 running to a camera cover, −1 leaving cover (int).</summary>
    public const string Cover = "Cover";

    /// <summary>−1 or +1: the side towards which the player slides and peeks (float).</summary>
    public const string CoverSide = "CoverSide";

    /// <summary>0 to 1: the share of the body the wall hides; 1 stands, 0 crouches (float).</summary>
    public const string CrouchStand = "CrouchStand";

    /// <summary>Switches the side (trigger).</summary>
    public const string CoverSideSwitch = "CoverSideSwitch";

    /// <summary>Peeking round the wall's end (bool).</summary>
    public const string Peek = "Peek";

    /// <summary>Peeking over the top (bool).</summary>
    public const string UpPeek = "UpPeek";

    /// <summary>Reset when a peek ends (trigger).</summary>
    public const string ToPeek = "ToPeek";

    /// <summary>The layer at rest, and where leaving cover ends.</summary>
    public const string EmptyState = "Empty";

    /// <summary>Moving onto the cover.</summary>
    public const string ToCoverState = "ToCover";

    /// <summary>In cover: idle and sliding along the wall.</summary>
    public const string CoverLocomotionState = "CoverLocomotion";

    /// <summary>From cover into a peek.</summary>
    public const string ToPeekState = "ToPeek";

    /// <summary>Running to the cover the camera points at.</summary>
    public const string MovingToCameraCoverState = "MovingToCameraCover";

    /// <summary>Tag of the edge-peek states.</summary>
    public const string PeekTag = "Peek";

    /// <summary>Tag of the up-peek states.</summary>
    public const string UpPeekTag = "UpPeek";

    /// <summary>Tag of the side-switch states.</summary>
    public const string SwitchSideTag = "SwitchSide";

    /// <summary>The side switch that started on the right side.</summary>
    public const string SideSwitchFromRightState = "SideSwitchFromRight";

    /// <summary>The side switch that started on the left side.</summary>
    public const string SideSwitchFromLeftState = "SideSwitchFromLeft";

    /// <summary>The two transitions from a side switch back into cover, during which sliding may already start.</summary>
    public const string SideSwitchFromRightTransition = SideSwitchFromRightState + " -> " + CoverLocomotionState,
        SideSwitchFromLeftTransition = SideSwitchFromLeftState + " -> " + CoverLocomotionState;
}
