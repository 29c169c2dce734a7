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
        out float randomHandTwistSign, Quat xq, LayerMask bulletMask, float rayCastProjectileDamage) =>
        FireModified(ShotModifiers.None, owner, target, firingToPos, out weaponBodyBob, out randomHandTwistSign, xq, bulletMask,
            rayCastProjectileDamage);

    /// <summary>
    /// <see cref="Fire"/> with the changes of fitted parts (<paramref name="mods"/>): the same steps in the same order,
    /// with the parts' sounds, flash, bullet power, push, damage, narrower kick and stronger launch.
    /// </summary>
    public void FireModified(in ShotModifiers mods, SceneNode? owner, SceneNode? target, Vec3 firingToPos, out Vec2 weaponBodyBob,
        out float randomHandTwistSign, Quat xq, LayerMask bulletMask, float rayCastProjectileDamage)
    {
        var random = Random;
        currentClipCapacity--;
        float u = random.Range(0f, 1f);
        float w = random.Range(0.35f, 1f);
        PlayRandomSoundAsWeaponChild(mods.FireSounds ?? sounds?.fireSounds, owner);
        animator?.SetTrigger(FireTrigger);
        EjectShell();
        if (mods.FlashFromParts) FlashMuzzle(mods.FlashPrefab, mods.FlashPosRot, requireNode: true);
        else FlashMuzzle(muzzleFlashPrefab, muzzleFlashPosRot, requireNode: false);
        Shoot(owner, firingToPos, xq, bulletMask, rayCastProjectileDamage, mods);

        if (target != null && target.IsAlive)
            target.LocalPosition += new Vec3((u - 0.5f) * (spreadAmount - mods.HorizontalSpreadDecrease),
                (w - 0.5f) * (spreadAmount - mods.VerticalSpreadDecrease), 0f);

        weaponBodyBob = bodyBobVertHor;
        randomHandTwistSign = random.Range(-1, 1);
    }

    /// <summary>
    /// Plays one entry of a sound list, picked at random: taken from the scene's effect pool (or cloned) at the gun's pose and hung under the gun; an
    /// <see cref="AudioEventMonoB"/> on it is told that <paramref name="owner"/> made the noise. An empty list plays nothing.
    /// </summary>
    public void PlayRandomSoundAsWeaponChild(List<SceneNode>? availableSounds, SceneNode? owner) =>
        PlayRandomSoundUnder(availableSounds, owner, Node);

    /// <summary>
    /// Plays one entry of a sound list like <see cref="PlayRandomSoundAsWeaponChild"/>, but hung under
    /// <paramref name="parent"/>: a gun that is still put away (inactive) would silence a sound hung under it.
    /// </summary>
    public void PlayRandomSoundUnder(List<SceneNode>? availableSounds, SceneNode? owner, SceneNode parent)
    {
        if (availableSounds == null || availableSounds.Count == 0) return;
        var template = availableSounds[Random.Range(0, availableSounds.Count)];
        if (template == null) return;
        var sound = RequireLiveScene().GetSystem<EffectPool>().Spawn(template, Node.Position, Node.Rotation);
        sound.SetParent(parent, worldPositionStays: true);
        var audible = sound.GetComponent<AudioEventMonoB>();
        if (audible != null) audible.owner = owner;
    }

    private void EjectShell()
    {
        if (emptyShellPosition == null || EmptyShellPrefab == null || !HasEffectsHolder()) return;
        var shell = RequireLiveScene().GetSystem<EffectPool>().Spawn(EmptyShellPrefab, emptyShellPosition.Position, emptyShellPosition.Rotation);
        var random = Random;
        var local = new Vec3(
            random.Range(emptyShellMinForce.X, emptyShellMaxForce.X),
            random.Range(emptyShellMinForce.Y, emptyShellMaxForce.Y),
            random.Range(emptyShellMinForce.Z, emptyShellMaxForce.Z));
        var body = shell.GetComponent<RigidBody>();
        if (body != null)
        {
            // A reused shell keeps the spin of its last fall.
            body.Velocity = Vec3.Zero;
            body.AngularVelocity = Vec3.Zero;
        }

        body?.AddForce(Vec3.Transform(local, emptyShellPosition.Rotation), ForceMode.Impulse);
        shell.SetParent(_effectsHolder, worldPositionStays: true);
    }

    private void FlashMuzzle(SceneNode? prefab, SceneNode? posRot, bool requireNode)
    {
        if (prefab == null || (requireNode && posRot == null)) return;
        var at = posRot ?? Node; // content error, but a flash at the gun beats no shot at all
        var flash = RequireLiveScene().GetSystem<EffectPool>().Spawn(prefab, at.Position, at.Rotation);
        flash.SetParent(Node, worldPositionStays: true);
    }

    private void Shoot(SceneNode? owner, Vec3 firingToPos, Quat xq, LayerMask bulletMask, float rayCastProjectileDamage, in ShotModifiers mods)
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
            LaunchProjectile(owner, origin, direction, mods.ExitForceIncrease);
            return;
        }

        float shotDamage = damage + mods.DamageIncrease + rayCastProjectileDamage;
        float power = bulletPower + mods.PowerIncrease;
        float push = bulletForceToRigidbodys + mods.ForceIncrease;
        if (!isShotGun)
        {
            CastBullet(origin, direction, bulletMask, shotDamage, power, push);
            return;
        }

        var random = Random;
        for (int i = 0; i < shrapnelCount; i++)
        {
            var e = KMath.Euler(random.Range(-maxshrapnelSpread, maxshrapnelSpread),
                random.Range(-maxshrapnelSpread, maxshrapnelSpread), 0f);
            var pellet = Vec3.Normalize(Vec3.Transform(d, xq * e));
            CastBullet(origin, pellet, bulletMask, shotDamage, power, push);
        }
    }

    private void CastBullet(Vec3 origin, Vec3 direction, LayerMask bulletMask, float shotDamage, float power, float push)
    {
        _rayHits.Clear();
        RequireLiveScene().GetSystem<PhysicsWorld>().RaycastAll(origin, direction, _rayHits, maxBulletDistance, bulletMask.Value);
        SortArray(_rayHits);
        ManageHits(_rayHits, power, direction, push, shotDamage, bulletSpeed, bulletTrailExitForce,
            bulletTrailPrefab, bulletTrailExitPosRot, direction, bulletMask);
    }

    private void LaunchProjectile(SceneNode? owner, Vec3 origin, Vec3 direction, float exitForceIncrease)
    {
        var rotation = KMath.LookRotation(direction);
        // The loaded round flies off as itself: it leaves the gun, faces the shot and is launched. The gun no longer
        // holds it, so a reload does not drop the flying rocket as a spent clip.
        var round = firesCurClipObject && curClipObject != null && curClipObject.IsAlive ? curClipObject.GetComponent<Projectile>() : null;
        if (round != null)
        {
            var node = round.Node;
            node.SetParent(null, worldPositionStays: true);
            node.Rotation = rotation;
            curClipObject = null;
            round.EnableProjectile(owner, exitForceIncrease);
            return;
        }

        if (projectilePrefab == null)
        {
            if (!_reportedNoProjectile)
                Log.Error($"{this}: fires projectiles but has no loaded round and no projectile template; the shot launches nothing.");
            _reportedNoProjectile = true;
            return;
        }

        var clone = RequireLiveScene().Instantiate(projectilePrefab, origin, rotation);
        var projectile = clone.GetComponent<Projectile>();
        if (projectile != null && !projectile.IsLaunched) projectile.EnableProjectile(owner, exitForceIncrease);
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
