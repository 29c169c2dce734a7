namespace Korvane.Platform.Animation;

/// <summary>Facts about the humanoid bone set: its size, left/right pairs and the mass share used for the body centre.</summary>
public static class HumanBones
{
    /// <summary>The number of humanoid bones.</summary>
    public const int Count = (int)HumanBone.RightFingers + 1;

    // Rough segment mass shares of an adult; only their ratios matter for the centre of mass.
    private static readonly float[] MassShares =
    {
        0.14f, 0.12f, 0.12f, 0.08f, 0.02f, 0.07f, // hips, spine, chest, upper chest, neck, head
        0.01f, 0.01f, 0.028f, 0.028f, 0.016f, 0.016f, 0.006f, 0.006f, // shoulders, arms, hands
        0.10f, 0.10f, 0.0465f, 0.0465f, 0.0145f, 0.0145f, // legs, feet
        0.002f, 0.002f, 0.002f, 0.002f, // toes, fingers
    };

    /// <summary>The bone on the other side of the body (a centre bone is its own mirror).</summary>
    public static HumanBone Mirror(HumanBone bone) => IsPaired(bone) ? (HumanBone)((int)bone ^ 1) : bone;

    /// <summary>True for a bone of the left side.</summary>
    public static bool IsLeft(HumanBone bone) => IsPaired(bone) && ((int)bone & 1) == 0;

    /// <summary>True for a bone of the right side.</summary>
    public static bool IsRight(HumanBone bone) => IsPaired(bone) && ((int)bone & 1) == 1;

    internal static float MassShare(int bone) => MassShares[bone];

    // Left bones have even values and their right partners the next odd value.
    private static bool IsPaired(HumanBone bone) => bone >= HumanBone.LeftShoulder && bone <= HumanBone.RightFingers;
}
