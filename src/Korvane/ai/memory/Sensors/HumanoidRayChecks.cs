using Korvane.Platform.Animation;

namespace Korvane.ScriptableTools.AISensors;

/// <summary>One bone the visual sensor looks for on an enemy soldier, and how much seeing it counts.</summary>
[Serializable]
public class HumanoidRayChecks
{
    /// <summary>Whether this bone is tested.</summary>
    public bool check = true;

    /// <summary>The bone looked for.</summary>
    public HumanBone bone;

    /// <summary>The bone's weight in the visibility sum.</summary>
    public float visionMultiplier = 1f;

    /// <summary>Kept as the bone's confidence when it is seen; aiming prefers the easiest bone to hit.</summary>
    public float hitEasiness = 1f;

    /// <summary>An entry for <paramref name="bone"/>, tested, with the given weights.</summary>
    public static HumanoidRayChecks For(HumanBone bone, float visionMultiplier = 1f, float hitEasiness = 1f) =>
        new() { bone = bone, visionMultiplier = visionMultiplier, hitEasiness = hitEasiness };
}
