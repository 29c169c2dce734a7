namespace Korvane.Shooter;

/// <summary>The layer indexes of the enemy soldier's graph that its code addresses by number.</summary>
public static class ShooterAnimLayers
{
    /// <summary>The whole body: locomotion, cover and peeks.</summary>
    public const int Body = 0;

    /// <summary>The right arm and torso: the weapon states.</summary>
    public const int Weapon = 1;

    /// <summary>The left arm, synced with the weapon layer.</summary>
    public const int LeftArm = 2;

    /// <summary>The legs: stepping round on the spot.</summary>
    public const int LegsTurn = 3;
}
