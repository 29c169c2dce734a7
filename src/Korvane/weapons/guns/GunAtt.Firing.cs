using Korvane.Platform.Diagnostics;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

public sealed partial class GunAtt
{
    /// <summary>
    /// One trigger pull: spends a cartridge (even from an empty clip: callers decide about the clip), plays the shot
    /// sound, ejects a shell, flashes, casts the bullet rays (or launches a projectile) and kicks
    /// <paramref name="target"/> for spread.
    /// </summary>
    /// <param name="owner">The firing character's node; named as the maker of the shot's sound.</param>
    /// <param name="target">The character's aim target, which the spread kick moves (may be null).</param>
    /// <param name="firingToPos">The world point aimed at.</param>
    /// <param name="weaponBodyBob">The recoil angles (vertical, horizontal) for the caller to accumulate.</param>
    /// <param name="randomHandTwistSign">−1 or 0: the sign of this shot's visual twist.</param>
    /// <param name="xq">The caller's correction rotation, applied to the muzzle-to-aim-point direction.</param>
    /// <param name="bulletMask">The physics layers the rays hit.</param>
    /// <param name="rayCastProjectileDamage">Extra damage per ray from the loaded ammunition.</param>
    public void Fire(SceneNode? owner, SceneNode? target, Vec3 firingToPos, out Vec2 weaponBodyBob,
        out float randomHandTwistSign, Quat xq, LayerMask bulletMask, float rayCastProjectileDamage)
    {
        var random = Random;
        currentClipCapacity--;
        float u = random.Range(0f, 1f);
        float w = random.Range(0.35f, 1f);
        PlayRandomSoundAsWeaponChild(sounds?.fireSounds, owner);
        animator?.SetTrigger(FireTrigger);
        EjectShell();
        FlashMuzzle();
        Shoot(firingToPos, xq, bulletMask, rayCastProjectileDamage);

        if (target != null && target.IsAlive)
            target.LocalPosition += new Vec3((u - 0.5f) * spreadAmount, (w - 0.5f) * spreadAmount, 0f);

        weaponBodyBob = bodyBobVertHor;
        randomHandTwistSign = random.Range(-1, 1);
    }

    /// <summary>
    /// Plays one entry of a sound list, picked at random: cloned at the gun's pose and hung under the gun; an
    /// <see cref="AudioEventMonoB"/> on it is told that <paramref name="owner"/> made the noise. An empty list plays nothing.
    /// </summary>
    public void PlayRandomSoundAsWeaponChild(List<SceneNode>? availableSounds, SceneNode? owner)
    {
        if (availableSounds == null || availableSounds.Count == 0) return;
        var template = availableSounds[Random.Range(0, availableSounds.Count)];
        if (template == null) return;
        var sound = RequireLiveScene().Instantiate(template, Node.Position, Node.Rotation);
        sound.SetParent(Node, worldPositionStays: true);
        var audible = sound.GetComponent<AudioEventMonoB>();
        if (audible != null) audible.owner = owner;
    }

    private void EjectShell()
    {
        if (emptyShellPosition == null || EmptyShellPrefab == null || !HasEffectsHolder()) return;
        var shell = RequireLiveScene().Instantiate(EmptyShellPrefab, emptyShellPosition.Position, emptyShellPosition.Rotation);
        var random = Random;
        var local = new Vec3(
            random.Range(emptyShellMinForce.X, emptyShellMaxForce.X),
            random.Range(emptyShellMinForce.Y, emptyShellMaxForce.Y),
            random.Range(emptyShellMinForce.Z, emptyShellMaxForce.Z));
        var body = shell.GetComponent<RigidBody>();
        body?.AddForce(Vec3.Transform(local, emptyShellPosition.Rotation), ForceMode.Impulse);
        shell.SetParent(_effectsHolder, worldPositionStays: true);
    }

    private void FlashMuzzle()
    {
        if (muzzleFlashPrefab == null) return;
        var at = muzzleFlashPosRot ?? Node; // content error, but a flash at the gun beats no shot at all
        var flash = RequireLiveScene().Instantiate(muzzleFlashPrefab, at.Position, at.Rotation);
        flash.SetParent(Node, worldPositionStays: true);
    }

    private void Shoot(Vec3 firingToPos, Quat xq, LayerMask bulletMask, float rayCastProjectileDamage)
    {
        var origin = MuzzlePosition();
        var toAim = firingToPos - origin;
        float length = toAim.Length();
        // An aim point on the muzzle (or a broken one) has no direction: shoot where the muzzle points.
        var d = length > 1e-5f && float.IsFinite(length) ? toAim / length : MuzzleForward();
        if (!KMath.IsFinite(xq) || xq.LengthSquared() < 1e-6f) xq = Quat.Identity;
        var direction = Vec3.Normalize(Vec3.Transform(d, xq));

        if (isFiringProjectile)
        {
            LaunchProjectile(origin, direction);
            return;
        }

        float shotDamage = damage + rayCastProjectileDamage;
        if (!isShotGun)
        {
            CastBullet(origin, direction, bulletMask, shotDamage);
            return;
        }

        var random = Random;
        for (int i = 0; i < shrapnelCount; i++)
        {
            var e = KMath.Euler(random.Range(-maxshrapnelSpread, maxshrapnelSpread),
                random.Range(-maxshrapnelSpread, maxshrapnelSpread), 0f);
            var pellet = Vec3.Normalize(Vec3.Transform(d, xq * e));
            CastBullet(origin, pellet, bulletMask, shotDamage);
        }
    }

    private void CastBullet(Vec3 origin, Vec3 direction, LayerMask bulletMask, float shotDamage)
    {
        _rayHits.Clear();
        RequireLiveScene().GetSystem<PhysicsWorld>().RaycastAll(origin, direction, _rayHits, maxBulletDistance, bulletMask.Value);
        SortArray(_rayHits);
        ManageHits(_rayHits, bulletPower, direction, bulletForceToRigidbodys, shotDamage, bulletSpeed, bulletTrailExitForce,
            bulletTrailPrefab, bulletTrailExitPosRot, direction, bulletMask);
    }

    private void LaunchProjectile(Vec3 origin, Vec3 direction)
    {
        // The loaded round flying off as itself waits for the projectile component; until then the template is cloned.
        if (projectilePrefab == null)
        {
            if (!_reportedNoProjectile)
                Log.Error($"{this}: fires projectiles but has no projectile template; the shot launches nothing.");
            _reportedNoProjectile = true;
            return;
        }

        RequireLiveScene().Instantiate(projectilePrefab, origin, KMath.LookRotation(direction));
    }

    private Vec3 MuzzlePosition()
    {
        if (spawn != null) return spawn.Position;
        if (!_reportedNoSpawn) Log.Error($"{this}: no muzzle node (spawn); shots start at the gun's origin.");
        _reportedNoSpawn = true;
        return Node.Position;
    }

    private Vec3 MuzzleForward() => (spawn ?? Node).Forward;
}
