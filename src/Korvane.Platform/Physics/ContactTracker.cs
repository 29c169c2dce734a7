using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Korvane.Platform.Physics;

/// <summary>
/// Remembers which solid collider pairs touch. After each step it reads every contact the world holds (awake and
/// asleep, so a resting pile keeps "staying"), groups them by collider pair (a mesh touches through many triangles),
/// and turns them into enter, stay and exit events with the contact points and the relative velocity.
/// </summary>
internal sealed class ContactTracker
{
    private readonly Dictionary<long, Pair> _byKey = new();
    private readonly List<Pair> _pairs = new();
    private readonly Stack<Pair> _pool = new();

    public int Count => _pairs.Count;

    public void Collect(JWorld world, Dictionary<ulong, Collider> shapeOwners, int step)
    {
        var contacts = world.RawData.Contacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref var cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            var home1 = c1.Home;
            var home2 = c2.Home;
            if (home1 == null || home2 == null || c1 == c2) continue;

            long key = ColliderPair.KeyOf(c1, c2);
            if (!_byKey.TryGetValue(key, out var pair))
            {
                pair = _pool.Count > 0 ? _pool.Pop() : new Pair();
                pair.Set(c1, c2, key);
                _byKey.Add(key, pair);
                _pairs.Add(pair);
            }

            if (pair.SeenStep != step)
            {
                pair.SeenStep = step;
                var vA = pair.A.Home!.StepStartVelocity;
                var vB = pair.B.Home!.StepStartVelocity;
                pair.ForA.Reset(pair.A, pair.B, pair.BodyB, vB - vA);
                pair.ForB.Reset(pair.B, pair.A, pair.BodyA, vA - vB);
            }

            // Jitter's normal pushes body 2 along itself, so it points from shape 1 toward shape 2.
            bool oneIsA = c1 == pair.A;
            Vec3 origin = home1.Body.Position;
            AddContact(pair, oneIsA, origin, cd.Contact0, (cd.UsageMask & ContactData.MaskContact0) != 0);
            AddContact(pair, oneIsA, origin, cd.Contact1, (cd.UsageMask & ContactData.MaskContact1) != 0);
            AddContact(pair, oneIsA, origin, cd.Contact2, (cd.UsageMask & ContactData.MaskContact2) != 0);
            AddContact(pair, oneIsA, origin, cd.Contact3, (cd.UsageMask & ContactData.MaskContact3) != 0);
        }
    }

    public void Finish(List<PhysicsEvent> events, int step)
    {
        // The broadphase offers pairs in an order that follows per-process hash seeds; callbacks go out by pair key so
        // that the same inputs run the same game code in the same order in every process.
        ColliderPair.SortByKey(_pairs);
        int write = 0;
        for (int i = 0; i < _pairs.Count; i++)
        {
            var p = _pairs[i];
            if (p.SeenStep == step)
            {
                var kind = p.Entered ? PhysicsEventKind.Stay : PhysicsEventKind.Enter;
                p.Entered = true;
                events.Add(new PhysicsEvent(kind, p.A, p.BodyA, p.B, p.ForA));
                events.Add(new PhysicsEvent(kind, p.B, p.BodyB, p.A, p.ForB));
                _pairs[write++] = p;
                continue;
            }

            if (p.Entered)
            {
                p.ForA.ClearContacts();
                p.ForB.ClearContacts();
                events.Add(new PhysicsEvent(PhysicsEventKind.Exit, p.A, p.BodyA, p.B, p.ForA));
                events.Add(new PhysicsEvent(PhysicsEventKind.Exit, p.B, p.BodyB, p.A, p.ForB));
            }

            _byKey.Remove(p.Key);
            _pool.Push(p); // its Collision objects are read by this step's events before the next reuse
        }

        _pairs.RemoveRange(write, _pairs.Count - write);
    }

    public void Clear()
    {
        _byKey.Clear();
        _pairs.Clear();
    }

    private static void AddContact(Pair pair, bool oneIsA, Vec3 origin1, in ContactData.Contact contact, bool valid)
    {
        if (!valid) return;
        Vec3 point = origin1 + (Vec3)contact.RelativePosition1;
        Vec3 n = contact.Normal;
        // Each side's normal points away from the other collider, toward itself.
        pair.ForA.AddContact(point, oneIsA ? -n : n);
        pair.ForB.AddContact(point, oneIsA ? n : -n);
    }

    private sealed class Pair : ColliderPair
    {
        public readonly Collision ForA = new();
        public readonly Collision ForB = new();
    }
}
