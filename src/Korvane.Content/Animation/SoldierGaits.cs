namespace Korvane.Content.Animation;

/// <summary>
/// The soldier's tuned gaits. Speeds in metres per second (forward): walk 1.5, run 4.0, sprint 6.2, crouch walk
/// 1.0, crouch run 2.2; cadence rises with speed and each stride is speed × cycle time, so the feet plant.
/// </summary>
public static class SoldierGaits
{
    /// <summary>A brisk patrol walk: heel strike, a 4 cm bounce, opposite arm swing.</summary>
    public static readonly GaitProfile Walk = new()
    {
        Name = "Walk", Speed = 1.5f, CycleTime = 1.02f, StanceFraction = 0.6f, HipsDrop = 0.035f, Bob = 0.02f,
        LowestAt = 0.1f, StepHeight = 0.11f, Lean = 3f, ArmSwing = 17f, ElbowBend = 14f, ElbowSwing = 10f,
        HipYaw = 5f, HipRoll = 4f, ChestCounterYaw = 6f, HeelStrike = 14f, ToeOff = 32f,
    };

    /// <summary>A combat run: flight phase, forward lean, bent arms.</summary>
    public static readonly GaitProfile Run = new()
    {
        Name = "Run", Speed = 4f, CycleTime = 0.72f, StanceFraction = 0.34f, HipsDrop = 0.07f, Bob = 0.03f,
        LowestAt = 0.17f, StepHeight = 0.24f, Lean = 13f, ArmSwing = 32f, ElbowBend = 80f, ElbowSwing = 14f,
        HipYaw = 7f, HipRoll = 3f, ChestCounterYaw = 9f, HeelStrike = 4f, ToeOff = 42f, HeelOffShare = 0.5f,
        SideSpeedFactor = 0.8f, BackSpeedFactor = 0.6f,
    };

    /// <summary>A flat-out sprint: strong lean, high knees, big arm drive.</summary>
    public static readonly GaitProfile Sprint = new()
    {
        Name = "Sprint", Speed = 6.2f, CycleTime = 0.62f, StanceFraction = 0.28f, HipsDrop = 0.08f, Bob = 0.035f,
        LowestAt = 0.14f, StepHeight = 0.34f, Lean = 24f, ArmSwing = 48f, ElbowBend = 88f, ElbowSwing = 10f,
        HipYaw = 8f, HipRoll = 2f, ChestCounterYaw = 11f, HeelStrike = 0f, ToeOff = 50f, HeelOffShare = 0.55f,
        StanceCentre = -0.04f, SideSpeedFactor = 0.7f, BackSpeedFactor = 0.5f,
    };

    /// <summary>Crouched walk: hips low, short steps.</summary>
    public static readonly GaitProfile CrouchWalk = new()
    {
        Name = "CrouchWalk", Speed = 1f, CycleTime = 1.1f, StanceFraction = 0.66f, HipsDrop = 0.3f, Bob = 0.012f,
        LowestAt = 0.15f, StepHeight = 0.08f, Lean = 12f, ArmSwing = 10f, ElbowBend = 40f, ElbowSwing = 6f,
        HipYaw = 4f, HipRoll = 3f, ChestCounterYaw = 4f, HeelStrike = 8f, ToeOff = 24f, FootSpread = 0.13f,
        StanceCentre = 0.1f, Crouched = true,
    };

    /// <summary>Crouched run: fast and low.</summary>
    public static readonly GaitProfile CrouchRun = new()
    {
        Name = "CrouchRun", Speed = 2.2f, CycleTime = 0.84f, StanceFraction = 0.5f, HipsDrop = 0.26f, Bob = 0.02f,
        LowestAt = 0.2f, StepHeight = 0.12f, Lean = 16f, ArmSwing = 20f, ElbowBend = 70f, ElbowSwing = 10f,
        HipYaw = 5f, HipRoll = 3f, ChestCounterYaw = 6f, HeelStrike = 4f, ToeOff = 30f, FootSpread = 0.13f,
        StanceCentre = 0.08f, Crouched = true, SideSpeedFactor = 0.8f, BackSpeedFactor = 0.65f,
    };
}
