using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Shooter;

/// <summary>
/// A soldier's firing and hand tuning: burst sizes and pauses, the guns carried, hand and layer smoothing rates, how
/// the aim target wanders and recovers, and the hand's aim offsets. The three hand weights are run-time values.
/// </summary>
[Serializable]
public class AIShooterFireProps
{
    /// <summary>Range of the burst-size factor.</summary>
    public Vec2 randShotCount = new(0.5f, 4f);

    /// <summary>Per-soldier multipliers of the two ends of <see cref="randShotCount"/>.</summary>
    public Vec2 randShotCountAgentMultiplier = new(1f, 1f);

    /// <summary>Range, in seconds, of the pause between bursts.</summary>
    public Vec2 randWaitTimer = new(0.2f, 1f);

    /// <summary>The soldier's guns (each carries a gun component).</summary>
    public List<SceneNode> weapons = new();

    /// <summary>The soldier starts with its gun drawn.</summary>
    public bool startArmed = true;

    /// <summary>Index into <see cref="weapons"/> of the gun used; past the end means the first.</summary>
    public int startWeaponIndex;

    /// <summary>Run-time weight of the right hand's rotation goal.</summary>
    [NoClone] public float rHandAimRot;

    /// <summary>Run-time weight of the right hand's position goal.</summary>
    [NoClone] public float rHandAim;

    /// <summary>Run-time weight of the left hand's goals.</summary>
    [NoClone] public float lHandAim;

    /// <summary>Physics layers the soldier's bullet rays hit.</summary>
    public LayerMask rayCBulletLayerMask;

    /// <summary>Rate of the right-hand weights toward 1, per second.</summary>
    public float rightHandSmooth = 3f;

    /// <summary>Rate of the right-hand weights toward 0, per second.</summary>
    public float rightHandBackSmooth = 4f;

    /// <summary>Rate of the left-hand weight toward 1.</summary>
    public float leftHandSmooth = 4f;

    /// <summary>Rate of the left-hand weight toward 0.</summary>
    public float leftHandBackSmooth = 4.5f;

    /// <summary>Rate of the weapon layer's weight toward 1.</summary>
    public float layerEnableSpeed = 1f;

    /// <summary>Rate of the weapon layer's weight toward 0.</summary>
    public float layerDisableSpeed = 1f;

    /// <summary>Multipliers (x, y) of the gun's wandering-aim box.</summary>
    public Vec2 immutedWeaponSpreadAgentMultiplier = new(1f, 1f);

    /// <summary>Rate of the wandering aim offset toward its goal.</summary>
    public float immutedSpreadChangeSpeed = 2f;

    /// <summary>How strongly the aim-target offset turns the right hand (x, y) and twists it (z).</summary>
    public Vec3 visualHandSpreadAgentMultipliers = new(2f, 2f, 2f);

    /// <summary>Multiplier of the gun's aim-target recovery rate.</summary>
    public float weaponSpreadRecoverAgentMultiplier = 1f;

    /// <summary>Right-hand IK position offset along the weapon IK node's right, up and forward axes, in metres.</summary>
    public Vec3 aimPositionFixer = new(0.02f, 0.06f, -0.12f);

    /// <summary>Right-hand IK rotation offset, Euler degrees.</summary>
    public Vec3 aimRotationFixer = new(2.38f, 22f, 0f);

    /// <summary>Multiplier of the gun's sideways body-fix angle fed to the look system.</summary>
    public float lookIKRightMultiplier = 1f;

    /// <summary>Multiplier of the gun's upward body-fix angle fed to the look system.</summary>
    public float lookIKUpMultiplier = 1f;

    /// <summary>Multipliers of the per-shot recoil angles (vertical, horizontal).</summary>
    public Vec2 bodyBobAgentMultiplierVertHor = new(1f, 1f);

    /// <summary>Multipliers of the recoil recovery rates (vertical, horizontal).</summary>
    public Vec2 bodyRecoverSpeedAgentMultiplierVertHor = new(1f, 1f);

    /// <summary>Look reference angle (degrees about the vertical) while in cover: the back is to the wall.</summary>
    public float coverFireReferenceAngle = 180f;
}
