using Korvane.Platform.Diagnostics;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

public sealed partial class GunAtt
{
    /// <summary>How far holes sit off the surface, along its normal.</summary>
    public const float BulletHoleOffset = 0.04f;

    /// <summary>How far hit effects sit off the surface, along its normal.</summary>
    public const float HitEffectOffset = 0.07f;

    /// <summary>
    /// Resolves the sorted hits of one ray. The bullet passes surface after surface while it has power left, each
    /// surface taking its power decrease; every hit gets its hole, effect and sound by surface tag, and damage and push
    /// scaled by the power that remained, all delayed by the bullet's travel time. Where the bullet stops, the
    /// surfaces it passed get exit holes. A ray that hit nothing only makes a tracer.
    /// </summary>
    public void ManageHits(List<RaycastHit> hits, float bulletPower, Vec3 bulletDirection, float forceToRigidBodys,
        float damage, float bulletSpeed, float bulletTrailExitForce, SceneNode? trailPrefab, SceneNode? trailExitPosRot,
        Vec3 bulletDir, LayerMask bulletMask)
    {
        _ = bulletDir; // the same direction as bulletDirection; kept for callers that pass both
        if (hits.Count == 0)
        {
            MakeTracer(trailPrefab, trailExitPosRot, bulletDirection, bulletTrailExitForce);
            return;
        }

        var service = RequireLiveScene().GetSystem<DelayedHitService>();
        float p0 = bulletPower > 0f ? bulletPower : 0.01f;
        float power = p0;
        SceneNode? tracer = null;
        for (int i = 0; i < hits.Count; i++)
        {
            var gunPosition = Node.Position;
            if (power <= 0f)
            {
                ExitHoles(service, hits, i, tracer, gunPosition, bulletDirection, bulletSpeed, bulletMask);
                return;
            }

            var hit = hits[i];
            float delay = TravelTime(hit.Point, gunPosition, bulletSpeed);
            float decrease = SpawnSurfaceEffects(service, in hit, delay);
            if (i == 0) tracer = MakeTracer(trailPrefab, trailExitPosRot, TracerDirection(trailExitPosRot, hit.Point, bulletDirection), bulletTrailExitForce);

            float push = power * forceToRigidBodys / p0;
            float hitDamage = power * damage / p0;
            service.AddBulletForceToRigidbodys(delay, hit.Collider, push, bulletDirection);
            service.ApplyingDamageDelayed(delay, hit.Collider.Node, hitDamage, bulletDirection, hit.Point, push);
            power -= decrease;
        }
    }

    /// <summary>Sorts ray hits by ascending distance in place; equal distances keep their order.</summary>
    public static void SortArray(List<RaycastHit> hits)
    {
        // The arrays are a handful of hits long: neighbour swaps are cheap and keep ties in order.
        bool swapped = true;
        while (swapped)
        {
            swapped = false;
            for (int i = 0; i + 1 < hits.Count; i++)
            {
                if (hits[i].Distance <= hits[i + 1].Distance) continue;
                (hits[i], hits[i + 1]) = (hits[i + 1], hits[i]);
                swapped = true;
            }
        }
    }

    // The exit-hole pass: the bullet stopped at hit stopIndex, so the surfaces it went through get holes on the way out.
    private void ExitHoles(DelayedHitService service, List<RaycastHit> hits, int stopIndex, SceneNode? tracer,
        Vec3 gunPosition, Vec3 direction, float speed, LayerMask mask)
    {
        var stop = hits[stopIndex - 1].Point;
        if (tracer != null) service.DelayedDestroy(TravelTime(stop, gunPosition, speed), tracer);
        float back = Vec3.Distance(hits[0].Point, stop);
        _reverseHits.Clear();
        RequireLiveScene().GetSystem<PhysicsWorld>().RaycastAll(stop, -direction, _reverseHits, back, mask.Value);
        if (_reverseHits.Count < 2) return;
        SortArray(_reverseHits);
        for (int i = 0; i < _reverseHits.Count; i++)
        {
            var hit = _reverseHits[i];
            SpawnSurfaceEffects(service, in hit, TravelTime(hit.Point, gunPosition, speed));
        }
    }

    // Queues the hole, effect and sound of the hit's surface and returns the power the surface takes from the bullet.
    private float SpawnSurfaceEffects(DelayedHitService service, in RaycastHit hit, float delay)
    {
        var hitNode = hit.Node;
        if (!LookUpSurface(hitNode.Tag, out var hole, out var effect, out var sound, out float decrease)) return 0f;
        if (hole != null)
            service.DelayedSpawn(delay, hole, hit.Point + hit.Normal * BulletHoleOffset, SurfaceRotation(hit.Normal), hitNode);
        if (effect != null)
            service.DelayedSpawn(delay, effect, hit.Point + hit.Normal * HitEffectOffset, SurfaceRotation(hit.Normal), hitNode);
        if (sound != null) service.DelayedSpawn(delay, sound, hit.Point, Quat.Identity, hitNode);
        return decrease;
    }

    // Every lookup starts from empty results; a missing table or tag is said once per gun and tag, never per bullet.
    private bool LookUpSurface(string tag, out SceneNode? hole, out SceneNode? effect, out SceneNode? sound, out float decrease)
    {
        hole = effect = sound = null;
        decrease = 0f;
        if (!HasSurfaceTable()) return false;
        if (!HasSurface(tag)) ReportMissingSurface(tag);
        decals!.GetAllNormalShot(tag, out hole, out effect, out sound, out decrease);
        if (!float.IsFinite(decrease)) decrease = 0f;
        return true;
    }

    private bool HasSurface(string tag)
    {
        var list = decals!.TagList;
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && list[i].tagName == tag) return true;
        return false;
    }

    private void ReportMissingSurface(string tag)
    {
        _reportedTags ??= new HashSet<string>(StringComparer.Ordinal);
        if (!_reportedTags.Add(tag)) return;
        Log.Info($"{this}: surface tag \"{tag}\" is not in the surface table; its hits show no effects and absorb no power.");
    }

    private Quat SurfaceRotation(Vec3 normal) =>
        KMath.LookRotation(normal) * KMath.Euler(0f, 0f, Random.Range(0, 360));

    // The tracer leaves from its own exit point, a little off the ray's start: aimed along the ray it would run beside
    // the bullet's line and pass the hit. It flies from its exit point to where the bullet hit.
    private static Vec3 TracerDirection(SceneNode? exit, Vec3 hitPoint, Vec3 rayDirection)
    {
        if (exit == null) return rayDirection;
        var toHit = hitPoint - exit.Position;
        float length = toHit.Length();
        if (!(length > 1e-3f) || !float.IsFinite(length) || Vec3.Dot(toHit, rayDirection) <= 0f) return rayDirection;
        return toHit / length;
    }

    private SceneNode? MakeTracer(SceneNode? trailPrefab, SceneNode? trailExitPosRot, Vec3 direction, float exitForce)
    {
        if (trailExitPosRot == null || trailPrefab == null || !HasEffectsHolder()) return null;
        var tracer = RequireLiveScene().GetSystem<EffectPool>().Spawn(trailPrefab, trailExitPosRot.Position, KMath.LookRotation(direction));
        var body = tracer.GetComponent<RigidBody>();
        if (body != null) body.Velocity = tracer.Forward * exitForce;
        tracer.SetParent(_effectsHolder, worldPositionStays: true);
        return tracer;
    }

    // A gun tuned with no speed would divide by zero; its hits then land at once.
    private static float TravelTime(Vec3 point, Vec3 gunPosition, float speed)
    {
        if (!(speed > 0f)) return 0f;
        float t = Vec3.Distance(point, gunPosition) / speed;
        return float.IsFinite(t) ? t : 0f;
    }
}
