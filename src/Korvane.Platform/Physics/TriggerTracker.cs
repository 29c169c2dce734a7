using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Korvane.Platform.Physics;

/// <summary>
/// Remembers which trigger pairs overlap. The pair filter reports overlaps during the step; after it, pairs seen this
/// step are entering or staying, and the others leave, except pairs whose bodies are all asleep or static: Jitter stops
/// offering those to the filter, yet nothing has moved, so they stay inside.
/// </summary>
internal sealed class TriggerTracker
{
    private readonly Dictionary<long, Pair> _byKey = new();
    private readonly List<Pair> _pairs = new();
    private readonly Stack<Pair> _pool = new();
    private readonly PhysicsWorld _world;
    private int _step;

    public TriggerTracker(PhysicsWorld world) => _world = world;

    public int Count => _pairs.Count;

    public void BeginStep(int step) => _step = step;

    /// <summary>A pair with a trigger whose boxes overlap: test the shapes exactly and mark the pair as inside.</summary>
    public void Report(Collider a, Collider b, RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        long key = ColliderPair.KeyOf(a, b);
        if (_byKey.TryGetValue(key, out var pair) && pair.SeenStep == _step) return;
        if (!Overlaps(shapeA, shapeB)) return;
        if (pair == null)
        {
            pair = _pool.Count > 0 ? _pool.Pop() : new Pair();
            pair.Set(a, b, key);
            _byKey.Add(key, pair);
            _pairs.Add(pair);
        }

        pair.SeenStep = _step;
    }

    /// <summary>Turns this step's findings into enter, stay and exit events for both sides of each pair.</summary>
    public void Finish(List<PhysicsEvent> events)
    {
        // The broadphase offers pairs in an order that follows per-process hash seeds; callbacks go out by pair key so
        // that the same inputs run the same game code in the same order in every process.
        ColliderPair.SortByKey(_pairs);
        int write = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            bool inside = p.SeenStep == _step || StillInsideAsleep(p);
            if (inside)
            {
                var kind = p.Entered ? PhysicsEventKind.Stay : PhysicsEventKind.Enter;
                p.Entered = true;
                Emit(events, kind, p);
                _pairs[write++] = p;
                continue;
            }

            if (p.Entered) Emit(events, PhysicsEventKind.Exit, p);
            _byKey.Remove(p.Key);
            p.Clear();
            _pool.Push(p);
        }

        _pairs.RemoveRange(write, _pairs.Count - write);
    }

    public void Clear()
    {
        _byKey.Clear();
        _pairs.Clear();
    }

    private bool StillInsideAsleep(Pair p)
    {
        var homeA = p.A.Home;
        var homeB = p.B.Home;
        if (homeA == null || homeB == null || homeA == homeB) return false;
        if (homeA.IsAwake || homeB.IsAwake || (homeA.IsStatic && homeB.IsStatic)) return false;
        if (!p.A.IsTrigger && !p.B.IsTrigger) return false;
        return _world.LayersCollide(p.A.Node.Layer, p.B.Node.Layer);
    }

    private static void Emit(List<PhysicsEvent> events, PhysicsEventKind kind, Pair p)
    {
        events.Add(new PhysicsEvent(kind, p.A, p.BodyA, p.B, null));
        events.Add(new PhysicsEvent(kind, p.B, p.BodyB, p.A, null));
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        var bodyA = a.RigidBody;
        var bodyB = b.RigidBody;
        JQuaternion oa = bodyA.Orientation, ob = bodyB.Orientation;
        JVector pa = bodyA.Position, pb = bodyB.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    private sealed class Pair : ColliderPair;
}
