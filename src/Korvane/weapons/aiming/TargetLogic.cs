using Korvane.Common;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane;

/// <summary>
/// The player's aim target under the camera rig: while the player aims it wanders inside the gun's steadiness box,
/// recovers after each recoil kick, and keeps its child "Fire Reference" on what the camera's centre line hits —
/// the point the player's shots go to.
/// </summary>
public sealed class TargetLogic : Component
{
    /// <summary>Distance of the fire reference ahead of the rig when the centre line hits nothing.</summary>
    public float noHitZ = 30f;

    [NoClone] private readonly AimTargetWander wander = new();
    [NoClone] private PlayerAtts? plAtts;
    [NoClone] private WeaponCSMB? smbFire;
    [NoClone] private LookIKCSMB? smbLook;
    [NoClone] private SceneNode? camTransform;
    [NoClone] private SceneNode? fireRef;
    [NoClone] private PlayerCamera? camera;

    /// <summary>The centre line hit something this frame.</summary>
    public bool IsHit { get; private set; }

    /// <summary>The shared wandering state (rest position, goals, offset).</summary>
    public AimTargetWander Wander => wander;

    /// <inheritdoc />
    protected override void OnStart()
    {
        wander.CaptureRest(Node);
        var playerNode = Scene?.FindWithTag(PlayerNodeNames.PlayerTag);
        plAtts = playerNode?.GetComponent<PlayerAtts>();
        camTransform = playerNode?.GetComponent<SetupAndUserInput>()?.cameraRig;
        smbFire = plAtts?.WeaponSystem();
        smbLook = plAtts?.SmbLookIK;
        fireRef = Node.FindChild(PlayerNodeNames.FireReference);
        camera = camTransform?.GetComponent<PlayerCamera>();
        if (plAtts == null || smbFire == null || smbLook == null || fireRef == null || camTransform == null)
        {
            Log.Error("needed references not found on :" + ToString());
            Scene?.Destroy(this);
        }
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        var weapon = smbFire;
        var gun = weapon?.cGunAtt;
        var props = weapon?.CFireProps;
        if (weapon == null || gun == null || props == null || !weapon.IsAiming || camTransform == null || fireRef == null) return;
        wander.Step(Node, gun, Clock.DeltaTime, props.immutedWeaponSpreadAgentMultiplier, props.immutedSpreadChangeSpeed,
            props.weaponSpreadRecoverAgentMultiplier, Random);

        var rig = camTransform;
        float shoulder = camera?.defaultCameraOffset.X ?? 0f;
        var pivot = rig.Position - rig.Right * shoulder;
        float d = Vec3.Distance(pivot, gun.Node.Position);
        var origin = rig.Position + rig.Forward * d;
        var toTarget = Node.Position - rig.Position;
        if (toTarget.LengthSquared() > 1e-10f &&
            Scene!.GetSystem<PhysicsWorld>().Raycast(origin, Vec3.Normalize(toTarget), out var hit, 999f, props.rayCBulletLayerMask))
        {
            fireRef.Position = hit.Point;
            IsHit = true;
        }
        else
        {
            fireRef.Position = rig.Position + rig.Forward * noHitZ;
            IsHit = false;
        }
    }
}
