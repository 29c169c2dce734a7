namespace Korvane.Platform.Animation;

/// <summary>The end of a limb that inverse kinematics can place.</summary>
public enum IKGoal
{
    /// <summary>The left foot (ankle).</summary>
    LeftFoot,
    /// <summary>The right foot (ankle).</summary>
    RightFoot,
    /// <summary>The left hand (wrist).</summary>
    LeftHand,
    /// <summary>The right hand (wrist).</summary>
    RightHand,
}
