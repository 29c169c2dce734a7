/*
 * Sets an explosive off once and applies the blast around it. OnUpdate polls Explode with no
 * contact so the fuse can run out, OnContact passes it collisions, and OnImpact calls GoOff
 * directly after reading a jump in velocity. GoOff does not test the exploded flag itself, so its
 * callers must. It raises the flag, then runs shake, effect, sound and hits from one position.
 * Other explosives in range are not set off here: their _tempTimer is cut and their own updates do
 * the rest.
 */
using Korvane.Common;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Player;

namespace Korvane;

// The fuse check and the blast: shake, effect, sound, damage, pushes and chain reactions.
public sealed partial class Exploder
{
    /// <summary>
    /// Scratch buffers, created by the first blast that has a radius and emptied again after use,
    /// so they hold no scene objects between blasts.
    /// </summary>
    [NoClone] private List<Collider>? _inRange;
    [NoClone] private HashSet<RigidBody>? _pushed;

    /// <summary>
    /// Goes off when <paramref name="explodeNow"/> is set, when <paramref name="other"/> is a contact faster than
    /// <see cref="minExplodeVelocity"/>, or when the fuse has run out. A contact also makes a sticky throwable stay
    /// where it touched, whether or not it went off.
    /// </summary>
    public void Explode(Collision? other, bool explodeNow)
    {
        bool hard = other != null && other.RelativeVelocity.Length() > minExplodeVelocity;
        if (!exploded && (explodeNow || hard || _tempTimer < 0f)) GoOff(other);
        if (other != null && isSticky) Stick();
    }

    private void GoOff(Collision? other)
    {
        // Set before the blast so nothing sets this off again; OnUpdate also reads it to remove
        // the node.
        exploded = true;
        // Without this, the next OnFixedUpdate could run SimulatePath, which turns the line back
        // on.
        lineRendEnabled = false;
        if (lineRenderer != null) lineRenderer.Enabled = false;
        HideLandingMarker();
        var position = Node.Position;
        ShakePlayerCamera(position);
        SpawnEffect(other, position);
        PlayExplosionSound(position);
        HitEverythingInRange(position);
    }

    private void Stick()
    {
        // Once the body is kinematic, WatchForImpact stops reading its velocity, so the stop
        // itself is not taken for a hit.
        var body = Node.GetComponent<RigidBody>();
        if (body == null || body.IsKinematic) return;
        body.Velocity = Vec3.Zero;
        body.AngularVelocity = Vec3.Zero;
        body.IsKinematic = true;
    }

    private void ShakePlayerCamera(Vec3 position)
    {
        if (!shakesCam || shakeFeelDistance <= 0f) return;
        var player = playerT ?? Scene?.FindWithTag(PlayerNodeNames.PlayerTag);
        if (player == null || !player.IsAlive) return;
        float d = Vec3.Distance(player.Position, position);
        if (!(d < shakeFeelDistance)) return;
        var camera = Scene?.FindWithTag(Camera.MainCameraTag)?.Parent?.GetComponent<PlayerCamera>();
        if (camera == null) return;
        // Fades linearly to nothing at the edge: with a feel distance of 20, a player 5 m away
        // gets 0.75 of each shake.
        float k = 1f - d / shakeFeelDistance;
        camera.AddShakeCamera(cameraPositionShaker != null ? cameraPositionShaker * k : null,
            cameraRotationShaker != null ? cameraRotationShaker * k : null);
    }

    private void SpawnEffect(Collision? other, Vec3 position)
    {
        if (explosionFx == null) return;
        if (!circularExplosionFx)
        {
            Instantiate(explosionFx, position, Quat.Identity);
            return;
        }

        // A blast from the fuse or from OnImpact has no contact, so the ring then lies around the
        // node's own up axis.
        var centre = position;
        var normal = Node.Up;
        if (other != null && other.ContactCount > 0)
        {
            var contact = other.GetContact(0);
            centre = contact.Point;
            normal = contact.Normal;
        }

        // At least one piece, which also keeps the division below from dividing by zero.
        int count = Math.Max(1, circularFxCount);
        var tilt = KMath.FromToRotation(Vec3.UnitY, normal);
        int stepDegrees = 360 / count; // whole degrees, as the pieces were tuned: 18 for 20, 51 for 7
        for (int i = 0; i < count; i++)
        {
            // The turn about Y applies first, then the tilt, so the pieces fan out in the surface
            // plane with their up along the normal.
            var rotation = tilt * KMath.AngleAxis(i * stepDegrees, Vec3.UnitY);
            var piece = Instantiate(explosionFx, centre + normal * 0.5f, rotation);
            piece.Position += piece.Forward * 0.1f;
            var body = piece.GetComponent<RigidBody>();
            // Random outward speed, plus one unit per second back towards the surface.
            if (body != null) body.Velocity = piece.Forward * Random.Range(0f, circularMaxForce) - piece.Up;
        }
    }

    private void PlayExplosionSound(Vec3 position)
    {
        var list = sounds.explosions;
        if (list.Count == 0) return;
        var template = list[Random.Range(0, list.Count)];
        if (template == null) return;
        var sound = Instantiate(template, position, Quat.Identity);
        // The explosive itself is named as the sound's owner, not whoever threw it.
        var audible = sound.GetComponent<AudioEventMonoB>();
        if (audible != null) audible.owner = Node;
    }

    private void HitEverythingInRange(Vec3 position)
    {
        var scene = Scene;
        // A zero or NaN radius stops here, so the fuse formula below can divide by the radius.
        if (scene == null || !(explosionRadius > 0f)) return;
        var inRange = _inRange ??= new List<Collider>();
        var pushed = _pushed ??= new HashSet<RigidBody>();
        inRange.Clear();
        pushed.Clear();
        // Triggers too: a living soldier's body parts are triggers until his ragdoll takes over.
        scene.GetSystem<PhysicsWorld>().OverlapSphere(position, explosionRadius, inRange, PhysicsWorld.AllLayers, QueryTriggerInteraction.Collide);
        foreach (var collider in inRange)
        {
            if (collider == null || !collider.IsAlive) continue;
            var node = collider.Node;
            if (node == Node) continue;
            var toPart = node.Position - position;
            float s = toPart.LengthSquared();

            var part = node.GetComponent<ApplyDamageScript>();
            if (part != null)
            {
                // The distance runs to the part's node origin. At 2 m the square is 4, so a damage
                // of 70 becomes 17.5 and a force of 30 becomes 7.5, for each part hit.
                float divisor = ExplosionFalloff.Divisor(s, maxDamageDistance);
                part.ApplyDamage(explosionDamage / divisor, KMath.Normalize(toPart), position, explosionForce / divisor, DamageType.Explosion);
            }

            // One push per body: a body built of several colliders is one object thrown by the blast, not several.
            var body = collider.AttachedRigidBody;
            if (body != null && body.Node != Node && pushed.Add(body))
                body.AddExplosionForce(explosionForce * explosionMultiplier, position, 10f * explosionMultiplier, explosionMultiplier);

            var bomb = node.GetComponent<Exploder>();
            if (bomb != null && bomb != this && !bomb.exploded && canExplodeOtherBombs && bomb.canExplodeByOtherBombs)
            {
                float distance = MathF.Sqrt(s);
                // Nearer explosives follow sooner: with fuses of 0.05 to 0.3 s and a 3 m radius,
                // one at 1.5 m gets 0.175 s.
                float fuse = otherBombMinExplodeTime + (otherBombMaxExplodeTime - otherBombMinExplodeTime) * distance / explosionRadius;
                // The minimum means a blast can only shorten a fuse, never extend one that is
                // about to run out.
                bomb._tempTimer = MathF.Min(bomb._tempTimer, fuse);
            }
        }

        inRange.Clear();
        pushed.Clear();
    }
}
