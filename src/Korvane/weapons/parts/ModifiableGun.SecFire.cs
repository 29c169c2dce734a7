/*
 * Turns one secondary-fire trigger pull into a launched projectile or ray hits. SecFire takes the
 * part that ManageParts last stored in SecFireGp, works out one aim direction, then branches to
 * LaunchPartProjectile or CastPartRays, and finally kicks the aim target and reports recoil. Rays
 * run through the gun's own ManageHits, but with the part's figures: of the totals added up from
 * fitted parts, only spreadDecreaser affects this shot. The ray helpers share the _rayHits buffer,
 * which is refilled for each ray.
 */
using Korvane.Common;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane;

// The secondary part's shot: a small gun of its own fired through this gun.
public sealed partial class ModifiableGun
{
    /// <summary>
    /// Fires the fitted secondary part (nothing without one): spends one of its rounds, plays its sound and effects,
    /// launches its projectile from the gun's muzzle or casts its rays, and kicks <paramref name="target"/>.
    /// </summary>
    public void SecFire(SceneNode? owner, SceneNode? target, Vec3 firingToPos, out Vec2 weaponBodyBob, out float randomHandTwistSign,
        Quat xq, LayerMask bulletMask)
    {
        // Set before the early return, so a shot that cannot happen reports no recoil and spends
        // no round.
        weaponBodyBob = Vec2.Zero;
        randomHandTwistSign = 0f;
        var part = SecFireGp;
        var gun = Gun;
        var scene = Scene;
        if (part == null || !part.IsAlive || gun == null || scene == null) return;

        var random = Random;
        // The count is not tested here; the caller must have made sure a round is loaded.
        part.currentClipCapacity--;
        float u = random.Range(0f, 1f);
        float w = random.Range(0.35f, 1f);
        gun.PlayRandomSoundAsWeaponChild(part.fireSounds, owner);
        part.animator?.SetTrigger(FireTrigger);
        EjectPartShell(part, gun);
        if (part.muzzleFlashPrefab != null)
        {
            var at = part.muzzleFlashPosRot ?? part.Node;
            var flash = scene.Instantiate(part.muzzleFlashPrefab, at.Position, at.Rotation);
            flash.SetParent(Node, worldPositionStays: true);
        }

        var origin = (part.spawn ?? part.Node).Position;
        var toAim = firingToPos - origin;
        float length = toAim.Length();
        // An aim point on top of the muzzle, or a non-finite one, gives no usable direction, so
        // the shot goes along the muzzle's forward axis.
        var d = length > 1e-5f && float.IsFinite(length) ? toAim / length : (part.spawn ?? part.Node).Forward;
        if (!KMath.IsFinite(xq) || xq.LengthSquared() < 1e-6f) xq = Quat.Identity;
        var direction = Vec3.Normalize(Vec3.Transform(d, xq));

        if (part.isFiringProjectile) LaunchPartProjectile(part, gun, owner, direction);
        else CastPartRays(part, gun, origin, d, direction, xq, bulletMask);

        float spread = part.spreadAmount - spreadDecreaser;
        // The sideways kick is symmetric while the vertical one leans positive: with a spread of
        // 4, X moves by -2 to 2 and Y by -0.6 to 2.
        if (target != null && target.IsAlive) target.LocalPosition += new Vec3((u - 0.5f) * spread, (w - 0.5f) * spread, 0f);
        weaponBodyBob = part.bodyBobVertHor;
        randomHandTwistSign = random.Range(-1, 1);
    }

    private void LaunchPartProjectile(GPSecondaryFire part, GunAtt gun, SceneNode? owner, Vec3 direction)
    {
        if (part.projectilePrefab == null)
        {
            Korvane.Platform.Diagnostics.Log.Error($"{this}: the secondary part fires projectiles but has none; the shot launches nothing.");
            return;
        }

        var at = (gun.spawn ?? Node).Position;
        var clone = Scene!.Instantiate(part.projectilePrefab, at, KMath.LookRotation(direction));
        var projectile = clone.GetComponent<Projectile>();
        // A projectile that already launched while being instantiated is not launched a second
        // time.
        if (projectile != null && !projectile.IsLaunched) projectile.EnableProjectile(owner, 0f);
    }

    private void CastPartRays(GPSecondaryFire part, GunAtt gun, Vec3 origin, Vec3 d, Vec3 direction, Quat xq, LayerMask bulletMask)
    {
        // Loaded ammunition adds its RaycastBullet damage; without live ammunition or that
        // component the part's own damage stands alone.
        float extra = part.currentProjectilePrefab != null && part.currentProjectilePrefab.IsAlive
            ? part.currentProjectilePrefab.Node.GetComponent<RaycastBullet>()?.damage ?? 0f
            : 0f;
        float shotDamage = part.damage + extra;
        if (!part.isShotGun)
        {
            CastPartRay(part, gun, origin, direction, bulletMask, shotDamage);
            return;
        }

        var random = Random;
        for (int i = 0; i < part.shrapnelCount; i++)
        {
            // Each pellet starts again from d, because xq is combined here and using the already
            // turned direction would apply it twice. Every pellet carries the full shotDamage, so
            // 6 pellets of 10 can deal 60.
            var e = KMath.Euler(random.Range(-part.maxshrapnelSpread, part.maxshrapnelSpread),
                random.Range(-part.maxshrapnelSpread, part.maxshrapnelSpread), 0f);
            CastPartRay(part, gun, origin, Vec3.Normalize(Vec3.Transform(d, xq * e)), bulletMask, shotDamage);
        }
    }

    private void CastPartRay(GPSecondaryFire part, GunAtt gun, Vec3 origin, Vec3 direction, LayerMask bulletMask, float shotDamage)
    {
        // Clearing first keeps an earlier pellet's hits from being handled again.
        _rayHits.Clear();
        Scene!.GetSystem<PhysicsWorld>().RaycastAll(origin, direction, _rayHits, part.maxBulletDistance, bulletMask.Value);
        GunAtt.SortArray(_rayHits);
        gun.ManageHits(_rayHits, part.bulletPower, direction, part.bulletForceToRigidbodys, shotDamage, part.bulletSpeed,
            part.bulletTrailExitForce, part.bulletTrailPrefab, part.bulletTrailExitPosRot, direction, bulletMask);
    }

    private void EjectPartShell(GPSecondaryFire part, GunAtt gun)
    {
        var at = part.emptyShellPosition;
        var holder = gun.EffectsHolderNode;
        if (at == null || part.EmptyShellPrefab == null || holder == null || !holder.IsAlive) return;
        var shell = Scene!.Instantiate(part.EmptyShellPrefab, at.Position, at.Rotation);
        var random = Random;
        var local = new Vec3(
            random.Range(part.emptyShellMinForce.X, part.emptyShellMaxForce.X),
            random.Range(part.emptyShellMinForce.Y, part.emptyShellMaxForce.Y),
            random.Range(part.emptyShellMinForce.Z, part.emptyShellMaxForce.Z));
        // The random impulse is drawn in the ejection node's axes and turned into world space, so
        // shells leave the same side however the gun is held.
        shell.GetComponent<RigidBody>()?.AddForce(Vec3.Transform(local, at.Rotation), ForceMode.Impulse);
        shell.SetParent(holder, worldPositionStays: true);
    }
}
