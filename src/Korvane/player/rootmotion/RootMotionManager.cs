using Korvane.Platform.Animation;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane.Player;

/// <summary>
/// Moves a character's rigid body with its animation's root motion so that it follows the ground: two short rays
/// down, under the character and a capsule radius ahead, bend each frame's displacement along ramps and lift it
/// onto steps instead of pushing it into them.
/// </summary>
public sealed class RootMotionManager
{
    /// <summary>Length of the ground rays, cast from one metre above the character's position.</summary>
    public const float k_RayDistance = 1.5f;

    /// <summary>Heights and climbs smaller than this count as level.</summary>
    public const float k_ErrorMargin = 0.01f;

    /// <summary>The physics layer the rays test.</summary>
    public const string CollisionLayerName = "Collision";

    /// <summary>The ground under the character and ahead of it, and this frame's displacement along each.</summary>
    public struct SurfaceInfo
    {
        /// <summary>The ground under the character.</summary>
        public RaycastHit currentHit;

        /// <summary>The ground a capsule radius ahead.</summary>
        public RaycastHit predictHit;

        /// <summary>False when nothing was under the character.</summary>
        public bool hasCurrentHit;

        /// <summary>False when nothing was ahead (a ledge or a gap).</summary>
        public bool hasPredictHit;

        /// <summary>The displacement along the ground under the character.</summary>
        public Vec3 currentMovement;

        /// <summary>The displacement along the ground ahead.</summary>
        public Vec3 predictMovement;
    }

    /// <summary>Scales the animated displacement (2 covers twice the distance).</summary>
    public float motionMultiplier = 1f;

    /// <summary>The vertical motion comes from the ground following; when false the body keeps its own.</summary>
    public bool overrideVerticalMotion = true;

    private AnimGraph? graph;
    private SceneNode? node;
    private RigidBody? body;
    private CapsuleCollider? capsule;
    private LayerMask layerMask = LayerMask.Everything;
    private int lastAppliedFrame = -1;

    /// <summary>The last frame's surface information.</summary>
    public SurfaceInfo LastSurface { get; private set; }

    /// <summary>The layers the rays test (see <see cref="Init"/>).</summary>
    public LayerMask LayerMaskInUse => layerMask;

    /// <summary>
    /// Binds the mover to the character of <paramref name="animGraph"/>. The rays test the physics layer "Collision";
    /// a game that names no such layer gives <paramref name="fallback"/> (the hub's ground layers) or every layer.
    /// </summary>
    public void Init(AnimGraph animGraph, LayerMask? fallback = null)
    {
        graph = animGraph;
        node = animGraph.Node;
        body = node.GetComponent<RigidBody>();
        capsule = node.GetComponent<CapsuleCollider>();
        int collision = node.Scene?.Layers.NameToLayer(CollisionLayerName) ?? -1;
        layerMask = collision >= 0 ? new LayerMask(1 << collision) : fallback ?? LayerMask.Everything;
    }

    /// <summary>Applies this frame's root motion along the ground (once a frame, however often it is asked).</summary>
    public void ApplyMotion(float deltaTime)
    {
        if (graph == null || node?.Scene == null) return;
        int frame = node.Scene.Runtime.Clock.FrameCount;
        if (frame == lastAppliedFrame) return;
        lastAppliedFrame = frame;

        var d = graph.DeltaPosition;
        if (!KMath.IsFinite(d)) return;
        var surface = GetSurfaceInfo(d);
        LastSurface = surface;
        var movement = NoHigherThanTheGround(MovementAlongSurface(d, surface), surface);
        Move(movement, deltaTime);
        var turn = graph.DeltaRotation;
        if (turn == Quat.Identity) return;
        if (body != null && body.IsActiveAndEnabled) body.Rotation = Quat.Normalize(body.Rotation * turn);
        else node.Rotation = Quat.Normalize(node.Rotation * turn);
    }

    /// <summary>The ground under the character and ahead of it along <paramref name="d"/>, and <paramref name="d"/> along each.</summary>
    public SurfaceInfo GetSurfaceInfo(Vec3 d)
    {
        var info = new SurfaceInfo();
        if (node?.Scene == null) return info;
        var world = node.Scene.GetSystem<PhysicsWorld>();
        var down = new Vec3(0f, -1f, 0f);
        var origin = node.Position + Vec3.UnitY;
        info.hasCurrentHit = world.Raycast(origin, down, out info.currentHit, k_RayDistance, layerMask.Value, QueryTriggerInteraction.Ignore);

        var flat = KMath.Normalize(new Vec3(d.X, 0f, d.Z));
        float radius = capsule?.Radius ?? 0f;
        var ahead = origin + flat * (radius + k_ErrorMargin);
        info.hasPredictHit = world.Raycast(ahead, down, out info.predictHit, k_RayDistance, layerMask.Value, QueryTriggerInteraction.Ignore);

        float length = d.Length();
        if (info.hasCurrentHit) info.currentMovement = AlongPlane(d, info.currentHit.Normal, length);
        if (info.hasPredictHit) info.predictMovement = AlongPlane(d, info.predictHit.Normal, length);
        return info;
    }

    /// <summary>
    /// The displacement to apply: up a ramp or a step ahead, down the gentler of two slopes, else <paramref name="d"/>
    /// unchanged. Without ground under the character or ahead of it, <paramref name="d"/> stays as it is.
    /// </summary>
    public Vec3 MovementAlongSurface(Vec3 d, SurfaceInfo s)
    {
        // Over a ledge or a gap there is nothing to follow: never steer towards a hit that was not made.
        if (!s.hasCurrentHit || !s.hasPredictHit) return d;
        float a = s.predictHit.Point.Y - s.currentHit.Point.Y;
        if (MathF.Abs(a) < k_ErrorMargin) return d;

        var predicted = s.predictMovement;
        var current = s.currentMovement;
        if (predicted.Y > k_ErrorMargin) return predicted;
        if (current.Y > k_ErrorMargin) return current;
        if (predicted.Y < -k_ErrorMargin && current.Y < -k_ErrorMargin) return predicted.Y > current.Y ? predicted : current;
        if (predicted.Y >= -k_ErrorMargin && current.Y >= -k_ErrorMargin && a >= 0f) return StepUp(d, s.predictHit.Point);
        return d;
    }

    // Towards the point of the capsule nearest the step's edge: pushing there lifts the capsule over it.
    private Vec3 StepUp(Vec3 d, Vec3 stepPoint)
    {
        if (node == null || capsule == null) return d;
        capsule.GetWorldSegment(out var a, out var b, out float radius);
        var onAxis = ClosestOnSegment(a, b, stepPoint);
        var toStep = KMath.Normalize(stepPoint - onAxis);
        var surfacePoint = onAxis + toStep * radius;
        var direction = KMath.Normalize(surfacePoint - node.Position);
        float across = new Vec2(direction.X, direction.Z).Length();
        if (direction == Vec3.Zero || across < 0.1f) return d;
        // Keep the animation's forward pace: scaled to the length of d alone, a walk would crawl up a 30 cm step.
        return direction * (new Vec2(d.X, d.Z).Length() / across);
    }

    // Never lifted above the ground it follows: the last frame of a climb would otherwise hop over the crest.
    private Vec3 NoHigherThanTheGround(Vec3 m, SurfaceInfo s)
    {
        if (node == null || m.Y <= 0f || !s.hasCurrentHit || !s.hasPredictHit) return m;
        float top = MathF.Max(s.currentHit.Point.Y, s.predictHit.Point.Y) + k_ErrorMargin;
        m.Y = MathF.Max(0f, MathF.Min(m.Y, top - node.Position.Y));
        return m;
    }

    private void Move(Vec3 m, float dt)
    {
        if (node == null) return;
        float multiplier = motionMultiplier;
        if (body == null || !body.IsActiveAndEnabled)
        {
            node.Position += m * multiplier;
            return;
        }

        if (body.IsKinematic)
        {
            body.MovePosition(body.Position + m * multiplier);
            return;
        }

        if (!(dt > 0f) || multiplier == 0f) return;
        float keep = body.Velocity.Y * dt / multiplier;
        if (!overrideVerticalMotion) m.Y = keep;
        // A movement that does not climb never holds the character up: off a kerb or over a ledge he falls with
        // gravity instead of floating on level root motion.
        else if (m.Y <= 0f) m.Y = MathF.Min(m.Y, keep);
        body.Velocity = m * multiplier / dt;
    }

    private static Vec3 AlongPlane(Vec3 d, Vec3 normal, float length)
    {
        var projected = KMath.Normalize(KMath.ProjectOnPlane(d, normal));
        return projected * length;
    }

    private static Vec3 ClosestOnSegment(Vec3 a, Vec3 b, Vec3 p)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-10f) return a;
        float t = Math.Clamp(Vec3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }
}
