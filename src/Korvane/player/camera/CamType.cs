namespace Korvane.Player;

/// <summary>What the player camera is doing.</summary>
public enum CamType
{
    /// <summary>Orbiting the character.</summary>
    ThirdPerson = 0,
    /// <summary>At the character's head (free look).</summary>
    FirstPerson = 1,
    /// <summary>Flying to a point and looking at another.</summary>
    Focus = 2,
    /// <summary>Blending from the orbit to the head.</summary>
    ThirdPersonToFirstPersonTransition = 3,
    /// <summary>Blending from the orbit to a focus (one frame).</summary>
    ThirdPersonToFocusTransition = 4,
}
