using Jitter2.Collision;
using JWorld = Jitter2.World;

namespace Korvane.Platform.Physics;

/// <summary>
/// Jitter's broad-phase filter: decides for each pair of shapes whose boxes overlap whether they may touch. It applies
/// the layer matrix and the no-collision rule of joints, and it is where triggers are detected: a pair with a trigger
/// is tested for overlap, reported to the <see cref="TriggerTracker"/>, and then refused, so triggers never push. A
/// trigger pair is only tracked while a trigger listener sits on either side (see <see cref="Collider.HearsTriggers"/>).
/// The world steps single-threaded, so this runs on the stepping thread.
/// </summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    private readonly PhysicsWorld _world;
    private readonly TriggerTracker _triggers;

    public PairFilter(PhysicsWorld world, TriggerTracker triggers)
    {
        _world = world;
        _triggers = triggers;
    }

    /// <summary>
    /// The broad phase's own rule, which decides which pairs it keeps at all: besides Jitter's (two shapes of one body
    /// never pair), a trigger pair nobody hears is left out. A living character's body parts and capsule are triggers
    /// that overlap each other and the floor all the time; kept, each such pair costs a look every step. The rule
    /// reads only what stays fixed while a shape is in the tree (the world re-inserts a collider's shapes when whether
    /// it is heard changes).
    /// </summary>
    public static bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (!JWorld.DefaultDynamicTreeFilter(proxyA, proxyB)) return false;
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        if (!sa.MadeAsTrigger && !sb.MadeAsTrigger) return true;
        return sa.Owner.TreeHearsTriggers || sb.Owner.TreeHearsTriggers;
    }

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return false;
        var a = sa.Owner;
        var b = sb.Owner;
        var homeA = a.Home;
        var homeB = b.Home;
        if (homeA == null || homeB == null || homeA == homeB) return false;
        if (homeA.IsStatic && homeB.IsStatic) return false;
        if (!_world.LayersCollide(a.Node.Layer, b.Node.Layer)) return false;
        if (homeA.JointBlocksCollisionWith(homeB)) return false;
        if (a.IsTrigger || b.IsTrigger)
        {
            // Most trigger pairs are a living character's body parts touching each other or the floor, which nothing
            // listens to; they would cost an exact overlap test and four callbacks each step.
            if (!a.HearsTriggers() && !b.HearsTriggers()) return false;
            _triggers.Report(a, b, (Jitter2.Collision.Shapes.RigidBodyShape)proxyA, (Jitter2.Collision.Shapes.RigidBodyShape)proxyB);
            return false;
        }

        return true;
    }
}
