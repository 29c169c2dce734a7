namespace Korvane.Platform.Physics;

/// <summary>
/// Two colliders the contact or trigger tracker follows from step to step: ordered by physics id so a pair has one
/// key whichever side the broad phase reports first, with the step it was last seen and whether Enter went out.
/// Pooled by the trackers, so <see cref="Set"/> resets every field.
/// </summary>
internal class ColliderPair
{
    public Collider A = null!;
    public Collider B = null!;
    public RigidBody? BodyA;
    public RigidBody? BodyB;
    public long Key;
    public int SeenStep = -1;
    public bool Entered;

    /// <summary>The key of the unordered pair of <paramref name="a"/> and <paramref name="b"/>.</summary>
    public static long KeyOf(Collider a, Collider b)
    {
        int lo = Math.Min(a.PhysicsId, b.PhysicsId), hi = Math.Max(a.PhysicsId, b.PhysicsId);
        return ((long)lo << 32) | (uint)hi;
    }

    public void Set(Collider a, Collider b, long key)
    {
        if (a.PhysicsId > b.PhysicsId) (a, b) = (b, a);
        A = a;
        B = b;
        BodyA = a.Home?.Owner;
        BodyB = b.Home?.Owner;
        Key = key;
        SeenStep = -1;
        Entered = false;
    }

    /// <summary>Lets go of the colliders when the pair goes back to its pool.</summary>
    public void Clear()
    {
        A = null!;
        B = null!;
        BodyA = null;
        BodyB = null;
    }

    /// <summary>
    /// Sorts <paramref name="pairs"/> by key, so callbacks go out in the same order on every run. The list is kept
    /// sorted from step to step, so only the step's new pairs move: an insertion sort with no allocation.
    /// </summary>
    public static void SortByKey<T>(List<T> pairs) where T : ColliderPair
    {
        for (int i = 1; i < pairs.Count; i++)
        {
            var p = pairs[i];
            int j = i - 1;
            if (pairs[j].Key <= p.Key) continue;
            while (j >= 0 && pairs[j].Key > p.Key)
            {
                pairs[j + 1] = pairs[j];
                j--;
            }

            pairs[j + 1] = p;
        }
    }
}
