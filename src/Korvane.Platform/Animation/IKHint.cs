namespace Korvane.Platform.Animation;

/// <summary>The middle joint of a limb, whose hint position chooses the way the limb bends.</summary>
public enum IKHint
{
    /// <summary>The left knee.</summary>
    LeftKnee,
    /// <summary>The right knee.</summary>
    RightKnee,
    /// <summary>The left elbow.</summary>
    LeftElbow,
    /// <summary>The right elbow.</summary>
    RightElbow,
}
