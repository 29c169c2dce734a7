using Korvane.Platform.Animation;

namespace Korvane.Content.Characters;

/// <summary>How a body part joins the part it hangs from.</summary>
public enum BodyJointKind
{
    /// <summary>The ragdoll's root (the pelvis): no joint.</summary>
    None,

    /// <summary>A ball socket with a swing cone and a twist range (neck, waist, shoulders, hips).</summary>
    Socket,

    /// <summary>A hinge about the body's left-right axis (elbows, knees).</summary>
    Hinge,
}

/// <summary>
/// One hittable, ragdolled body part: the bone it sits on, the part it is jointed to, its mass, its damage multiplier
/// and its joint limits in degrees. For a <see cref="BodyJointKind.Socket"/>, <see cref="Swing"/> is the cone and
/// <see cref="Low"/>..<see cref="High"/> the twist; for a <see cref="BodyJointKind.Hinge"/>, <see cref="Low"/>..
/// <see cref="High"/> is the bend, positive bending the limb the way a human one bends.
/// </summary>
public sealed record BodyPartTuning(
    string PartName,
    HumanBone Bone,
    HumanBone? ConnectedTo,
    float Mass,
    float DamageMultiplier,
    BodyJointKind Joint,
    float Swing,
    float Low,
    float High);
