using Korvane.AILogic;
using Korvane.Platform.LinearMath;

namespace Korvane.Tests.AI;

/// <summary>
/// The unreachability proof on random small domains of two-bit fields, against a brute-force search of every
/// ordering with each action used at most once: a proof may stay undecided or say reachable when in doubt, but it
/// must never call a reachable goal unreachable.
/// </summary>
public sealed class ReachabilityProofTests
{
    private const int Fields = 6;

    [Theory]
    [InlineData(1, 400)]
    [InlineData(1000, 400)]
    public void Proof_never_calls_a_reachable_goal_unreachable(int firstSeed, int domains)
    {
        var fieldMasks = new ulong[Fields];
        for (int f = 0; f < Fields; f++) fieldMasks[f] = 3UL << (2 * f);
        int proved = 0;
        for (int seed = firstSeed; seed < firstSeed + domains; seed++)
        {
            var random = new GameRandom(seed);
            int count = random.Range(2, 9);
            var pre = new ulong[count];
            var preValue = new ulong[count];
            var effect = new ulong[count];
            var effectValue = new ulong[count];
            var own = new bool[count];
            for (int i = 0; i < count; i++)
            {
                (pre[i], preValue[i]) = RandomConditions(random, fieldMasks, chance: 35);
                (effect[i], effectValue[i]) = RandomConditions(random, fieldMasks, chance: 30);
                own[i] = random.Range(0, 10) == 0;
            }

            ulong root = RandomState(random);
            var (goalMask, goalValue) = RandomConditions(random, fieldMasks, chance: 30);
            if (goalMask == 0 || (root & goalMask) == goalValue) continue;

            var proof = new ReachabilityProof();
            proof.Prepare(root, goalMask, goalValue, count, pre, preValue, effect, effectValue, own, fieldMasks);
            var verdict = proof.Attempt(ReachabilityProof.MaxStates);
            bool reachable = Reachable(root, 0, count, pre, preValue, effect, effectValue, own, goalMask, goalValue);
            if (verdict == ReachabilityProof.Verdict.Unreachable)
            {
                Assert.False(reachable, $"seed {seed}: a reachable goal was proved unreachable");
                proved++;
            }
        }

        Assert.True(proved > domains / 10, $"only {proved} domains were proved unreachable; the check says little");
    }

    private static (ulong Mask, ulong Value) RandomConditions(GameRandom random, ulong[] fieldMasks, int chance)
    {
        ulong mask = 0, value = 0;
        for (int f = 0; f < fieldMasks.Length; f++)
        {
            if (random.Range(0, 100) >= chance) continue;
            mask |= fieldMasks[f];
            value |= (ulong)random.Range(0, 4) << (2 * f);
        }

        return (mask, value);
    }

    private static ulong RandomState(GameRandom random)
    {
        ulong state = 0;
        for (int f = 0; f < Fields; f++) state |= (ulong)random.Range(0, 4) << (2 * f);
        return state;
    }

    // Every ordering, each action at most once; an action with its own test may apply anywhere (as the search's own
    // test could say yes), which is the most the search could ever reach.
    private static bool Reachable(ulong state, int used, int count, ulong[] pre, ulong[] preValue, ulong[] effect,
        ulong[] effectValue, bool[] own, ulong goalMask, ulong goalValue)
    {
        for (int i = 0; i < count; i++)
        {
            if ((used & (1 << i)) != 0) continue;
            if (!own[i] && (state & pre[i]) != preValue[i]) continue;
            ulong next = (state & ~effect[i]) | effectValue[i];
            if ((next & goalMask) == goalValue) return true;
            if (Reachable(next, used | (1 << i), count, pre, preValue, effect, effectValue, own, goalMask, goalValue)) return true;
        }

        return false;
    }
}
