namespace Korvane.Shooter.Specific;

/// <summary>A soldier's movement tuning: animation velocities, navigation speeds and turn rates per gait, the legs turn.</summary>
[Serializable]
public class ShooterMoveProps
{
    /// <summary>Damping time (s) of "VelX"/"VelY" while moving.</summary>
    public float velocityAnimDamp = 0.25f;

    /// <summary>Rate of the turn toward a turn-to point.</summary>
    public float idleTurnToSmooth = 1.4f;

    /// <summary>Walk: the largest animation velocity value.</summary>
    public float animatorWalkSpeed = 0.4f;

    /// <summary>Walk: navigation speed, m/s.</summary>
    public float agentWalkSpeed = 3.15f;

    /// <summary>Walk: navigation turn rate, degrees/s.</summary>
    public float agentAngularSpeedWalk = 70f;

    /// <summary>Run: the largest animation velocity value.</summary>
    public float animatorRunSpeed = 0.8f;

    /// <summary>Run: navigation speed, m/s.</summary>
    public float agentRunSpeed = 5.5f;

    /// <summary>Run: navigation turn rate, degrees/s.</summary>
    public float agentAngularSpeedRun = 120f;

    /// <summary>Sprint: the largest animation velocity value.</summary>
    public float animatorSprintSpeed = 1f;

    /// <summary>Sprint: navigation speed, m/s.</summary>
    public float agentSprintSpeed = 7f;

    /// <summary>Sprint: navigation turn rate, degrees/s.</summary>
    public float agentAngularSpeedSprint = 120f;

    /// <summary>The legs turn only while the squared animation velocity is below this.</summary>
    public float legsStopTurnAtSqrM = 0.1f;

    /// <summary>The legs turn only when the turn angle exceeds this, degrees.</summary>
    public float legsStartTurnAtAngle = 5f;

    /// <summary>Factor from turn angle to "LegsAngle".</summary>
    public float legsTurnAngleMult = 1.5f;

    /// <summary>Damping time (s) of "LegsAngle".</summary>
    public float legsTurnAngleDamp = 0.1f;

    /// <summary>Rate of the legs-turn layer's weight toward 1.</summary>
    public float layer3EnableSpeed = 6f;

    /// <summary>Rate of the legs-turn layer's weight toward 0.</summary>
    public float layer3DisableSpeed = 6f;
}
