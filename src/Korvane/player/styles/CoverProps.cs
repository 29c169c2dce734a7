namespace Korvane;

/// <summary>Tuning of the cover system for one style.</summary>
[Serializable]
public sealed class CoverProps
{
    /// <summary>Rate at which the cover layer fades in.</summary>
    public float layerEnableSpeed;

    /// <summary>Rate at which it fades out.</summary>
    public float layerDisableSpeed;

    /// <summary>Rate of the move onto the cover.</summary>
    public float toCoverPositionLerpSpeed = 3f;

    /// <summary>Rate of the turn onto the cover.</summary>
    public float toCoverRotationLerpSpeed = 5f;

    /// <summary>Distance kept from the wall.</summary>
    public float distFromWall = 0.5f;

    /// <summary>Yaw correction against the wall.</summary>
    public float yRotationFixer;

    /// <summary>Stick angle that starts moving along cover.</summary>
    public float startMoveAtStickAngle = 30f;

    /// <summary>Leave cover by pulling the stick away.</summary>
    public bool useExitCoverWithStick = true;

    /// <summary>Stick angle that leaves cover.</summary>
    public float exitCoverWithStickAtAngleMax = 15f;

    /// <summary>Damp of the cover speed parameter.</summary>
    public float animSpeedDamp = 0.05f;

    /// <summary>Length of the wall rays.</summary>
    public float rayLength;

    /// <summary>Sideways offset of the edge rays.</summary>
    public float sideRayDist;

    /// <summary>Height of the character.</summary>
    public float characterHeight = 1.8f;

    /// <summary>Number of rays of the crouch check.</summary>
    public int crouchRayCheckCount = 5;

    /// <summary>Height of the first crouch ray.</summary>
    public float crouchCheckStartHeight = 0.63f;

    /// <summary>Length of the crouch rays.</summary>
    public float crouchCheckRayMaxDist = 0.37f;

    /// <summary>Damp of the cover parameters.</summary>
    public float animParamDamp = 0.2f;

    /// <summary>Tolerance of the edge peek.</summary>
    public float edgePeekAngleTolerance = 25f;

    /// <summary>Largest angle of an opposite direction.</summary>
    public float oppositeDirMaxAngle = 90f;

    /// <summary>Shortest distance to the camera cover.</summary>
    public float minDistToGoToCamCover = 1.5f;

    /// <summary>Stop distance at the camera cover.</summary>
    public float toCameraCoverStopDistance = 0.4f;

    /// <summary>Camera in cover, left side.</summary>
    public Korvane.Player.ThirdPersonCameraParams cameraModifiersIdleLeft = new();

    /// <summary>Camera in cover, right side.</summary>
    public Korvane.Player.ThirdPersonCameraParams cameraModifiersIdleRight = new();

    /// <summary>Camera peeking round the left edge.</summary>
    public Korvane.Player.ThirdPersonCameraParams cameraModifiersEdgePeekLeft = new();

    /// <summary>Camera peeking round the right edge.</summary>
    public Korvane.Player.ThirdPersonCameraParams cameraModifiersEdgePeekRight = new();

    /// <summary>Camera peeking up, left side.</summary>
    public Korvane.Player.ThirdPersonCameraParams cameraModifiersUpPeekLeft = new();

    /// <summary>Camera peeking up, right side.</summary>
    public Korvane.Player.ThirdPersonCameraParams cameraModifiersUpPeekRight = new();
}
