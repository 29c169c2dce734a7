namespace Korvane;

/// <summary>Tuning of the locomotion system for one style.</summary>
[Serializable]
public sealed class LocomotionProps
{
    /// <summary>Damp time of the velocity parameters.</summary>
    public float animVelSmoothDamp = 0.15f;

    /// <summary>Turn speed ramps up with the turn angle instead of jumping to its base.</summary>
    public bool useUpliftingTurnSpeed = true;

    /// <summary>Rate at which the turn speed ramps up.</summary>
    public float upliftTurnUpSpeed = 1.8f;

    /// <summary>Rate at which the turn speed falls back.</summary>
    public float upliftTurnDownUpSpeed = 4f;

    /// <summary>Turn angle above which the turn speed ramps up.</summary>
    public float upliftingTurnStartAngle = 3f;

    /// <summary>Base turn speed while walking.</summary>
    public float rotationTurnSpeedWalk = 3.5f;

    /// <summary>Base turn speed while running.</summary>
    public float rotationTurnSpeedRun = 6f;

    /// <summary>Base turn speed while sprinting or standing.</summary>
    public float rotationTurnSpeedSprint = 7f;

    /// <summary>Turn through the rigid body instead of the node.</summary>
    public bool useTorqueRotation = false;

    /// <summary>Static mode: turn angle beyond which the character is rotated by force.</summary>
    public float forceMaxRotationOnTurnTo = 50f;

    /// <summary>Rate of the forced rotation.</summary>
    public float forceRotationSpeed = 7f;

    /// <summary>Velocity limit while walking or standing.</summary>
    public float walkVelocityLimit = 0.5f;

    /// <summary>Velocity limit while running.</summary>
    public float runVelocityLimit = 0.8f;

    /// <summary>Velocity limit while sprinting.</summary>
    public float sprintVelocityLimit = 1f;

    /// <summary>"Speed" above which the character walks.</summary>
    public float allowIdleToWalkAtSpeed = 0.15f;

    /// <summary>"Speed" above which the character runs.</summary>
    public float allowWalkToRunAtSpeed = 0.3f;

    /// <summary>"Speed" above which the character may sprint.</summary>
    public float allowRunToSprintAtSpeed = 0.75f;

    /// <summary>Turn angle that starts a turn in place while walking.</summary>
    public float walkTurnAngleStart = 170f;

    /// <summary>Turn angle that starts a turn in place while running.</summary>
    public float runTurnAngleStart = 130f;

    /// <summary>Turn angle that starts a turn in place while sprinting.</summary>
    public float sprintTurnAngleStart = 130f;

    /// <summary>"Speed" while turning from a walk.</summary>
    public float walkTurnAngleThreshold = 0.3f;

    /// <summary>"Speed" while turning from a run.</summary>
    public float runTurnAngleThreshold = 0.6f;

    /// <summary>"Speed" while turning from a sprint.</summary>
    public float sprintTurnAngleThreshold = 1f;

    /// <summary>Smallest turn angle written to "Angle".</summary>
    public float minTurnAngleStartAbs = 45f;

    /// <summary>Smoothing rate of the agent-driven direction.</summary>
    public float agentDesiredDirSmooth = 3f;

    /// <summary>Agent speed while walking.</summary>
    public float agentWalkSpeed = 3.15f;

    /// <summary>Agent angular speed while walking.</summary>
    public float agentAngularSpeedWalk = 120f;

    /// <summary>Agent speed while running.</summary>
    public float agentRunSpeed = 5.5f;

    /// <summary>Agent angular speed while running.</summary>
    public float agentAngularSpeedRun = 120f;

    /// <summary>Agent speed while sprinting.</summary>
    public float agentSprintSpeed = 7f;

    /// <summary>Agent angular speed while sprinting.</summary>
    public float agentAngularSpeedSprint = 120f;

    /// <summary>Agent turn-to rate while standing.</summary>
    public float idleAgentTurnToSpeed = 1.5f;

    /// <summary>Agent turn-to rate while walking.</summary>
    public float walkAgentTurnToSpeed = 2f;

    /// <summary>Agent turn-to rate while running.</summary>
    public float runAgentTurnToSpeed = 2f;

    /// <summary>Agent turn-to rate while sprinting.</summary>
    public float sprintAgentTurnToSpeed = 2f;
}
