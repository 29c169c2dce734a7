/*
 * Checks that cloning a designer-made block yields an agent's own run-time state. The first test
 * clones one sensor twice, changes only the first clone, then checks that the asset and the second
 * clone still hold their starting values. The second does the same at full scale: two agents get
 * their copies from one sensor set and one goal set, live in one yard for thirty steps, and must
 * end with separate memories. Scene nodes, components, brains and marked assets are the
 * exceptions, which copies share by reference.
 */
using Korvane.AIGeneralLogic;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools;
using Korvane.ScriptableTools.AISensors;
using Korvane.ScriptableTools.Goals;

namespace Korvane.Tests.AI;

public class ScriptableToolCopierTests
{
    /// <summary>
    /// One instance is reached by three routes in StatefulSensor: the helper field, request.by and
    /// a key of byHelper. A copier that does not remember what it has already copied would split it
    /// into several objects.
    /// </summary>
    public sealed class Helper
    {
        public int calls;
        public List<string> seen = new();
    }

    public sealed class Request
    {
        public Vec3 where;
        public Helper? by;
    }

    /// <summary>
    /// Being a struct, its own fields are copied by value, but the items list inside is a
    /// reference. A copier that stops at value types would leave that list shared between agents.
    /// </summary>
    public struct Slot
    {
        public List<int> items;
        public SceneNode? node;
    }

    /// <summary>
    /// Marked on the type, so a field that holds a Palette needs no mark of its own to be shared.
    /// Compare sharedHelper below, where the mark sits on the field.
    /// </summary>
    [SharedAsset]
    public sealed class Palette
    {
        public float[] colours = [1f, 2f];
    }

    /// <summary>A sensor holding every kind of run-time state a block may make at construction.</summary>
    private sealed class StatefulSensor : AISensorPolling
    {
        public readonly HashSet<string> heard = new(StringComparer.OrdinalIgnoreCase) { "Shot" };
        public readonly Queue<int> pending = new([1, 2]);
        /// <summary>
        /// Pushed in the order 1, 2, 3, so it enumerates as 3, 2, 1. Filling a new stack from that
        /// enumeration would turn the order round.
        /// </summary>
        public readonly Stack<int> undo = new([1, 2, 3]);
        public readonly LinkedList<string> trail = new(["a", "b"]);
        public readonly SortedSet<int> ranks = new([3, 1]);
        /// <summary>
        /// Helper does not override Equals or GetHashCode, so keys are matched by reference. The
        /// copy must be filled under the copied key, or a lookup with the copied helper would find
        /// nothing.
        /// </summary>
        public readonly Dictionary<Helper, int> byHelper = new();
        public readonly Helper helper = new();
        public readonly Request request;
        public Slot slot = new() { items = [7] };
        public Palette palette = new();
        /// <summary>
        /// Same type as helper, which is copied. Only the mark on this field makes the difference.
        /// </summary>
        [SharedAsset] public Helper sharedHelper = new();
        public SceneNode? node;
        public Component? component;
        public AIBrain? brain;
        public Action? onHeard;
        public AILogic.AIWorldValue value = AILogic.AIWorldValue.True;

        public StatefulSensor()
        {
            request = new Request { by = helper };
            byHelper[helper] = 1;
        }
    }

    [Fact]
    public void Each_agent_s_copy_owns_every_collection_and_plain_object_and_shares_only_scene_objects_and_marked_assets()
    {
        var node = new SceneNode("Node");
        // The asset gets a live node, component, brain and handler, so the checks at the end
        // compare real references and not nulls.
        var asset = new StatefulSensor { node = node, component = node.AddComponent<PointDataMono>(), brain = BrainFixtures.Bare(), onHeard = () => { } };
        var a = (StatefulSensor)asset.Clone();
        var b = (StatefulSensor)asset.Clone();

        // Each change below goes to a alone. They reach one level down (heard, pending) and two
        // levels down (helper.seen, slot.items), because a shallow copy would pass for plain
        // fields and fail only here.
        a.heard.Add("step");
        a.pending.Enqueue(3);
        a.undo.Push(4);
        a.trail.AddLast("c");
        a.ranks.Add(2);
        a.helper.calls++;
        a.helper.seen.Add("x");
        a.request.where = Vec3.One;
        a.slot.items.Add(8);

        // Looking at the asset as well as b catches both kinds of leak: from a clone back into the
        // asset, and from one clone into its sibling.
        foreach (var copy in new[] { asset, b })
        {
            Assert.Equal(["Shot"], copy.heard);
            Assert.Equal([1, 2], copy.pending);
            Assert.Equal([3, 2, 1], copy.undo);
            Assert.Equal(["a", "b"], copy.trail);
            Assert.Equal([1, 3], copy.ranks);
            Assert.Equal(0, copy.helper.calls);
            Assert.Empty(copy.helper.seen);
            Assert.Equal(Vec3.Zero, copy.request.where);
            Assert.Equal([7], copy.slot.items);
        }

        Assert.Equal([3, 2, 1], b.undo); // a stack keeps its order
        Assert.Contains("SHOT", b.heard); // and a set its comparer
        Assert.Same(b.helper, b.request.by); // one object reached twice is copied once
        Assert.Equal(1, b.byHelper[b.helper]); // a dictionary keyed by a copied object finds the copy
        Assert.Same(asset.palette, b.palette);
        Assert.Same(asset.sharedHelper, b.sharedHelper);
        Assert.Same(node, b.node);
        Assert.Same(asset.component, b.component);
        Assert.Same(asset.brain, b.brain);
        // The asset has a handler and the copy has none, so a subscription made on the asset does
        // not follow its clones.
        Assert.Null(b.onHeard);
        // Assert.Same compares references, so the copy must hold the very True instance and not an
        // equal one.
        Assert.Same(AILogic.AIWorldValue.True, b.value);
    }

    private static List<AISensor> Senses() =>
    [
        SensorYard.Eyes(), new AISensorHearing(), new AISensorInnerSenses(), new AISensorDamageListener(), new AISensorLostEnemyPredict(),
    ];

    [Fact]
    public void Two_agents_built_from_one_set_never_see_each_other_s_state()
    {
        var sensorSet = new AISensorSet();
        sensorSet.sensorList.AddRange(Senses());
        var goalSet = new AIGoalSet { goalList = [new AIGoalIdle { priority = 1f }, new AIGoalKillTarget(), new AIGoalReactToLostEnemy(), new AIGoalTakeCover()] };
        var yard = new SensorYard();
        // MakeAgentCopies is called again for each agent. Passing one result to both would share
        // the sensors and goals and defeat the test.
        var one = yard.AddAgent("One", Vec3.Zero, 0f, sensorSet.MakeAgentCopies(), goalSet.MakeAgentCopies());
        var two = yard.AddAgent("Two", new Vec3(30f, 0f, 0f), 90f, sensorSet.MakeAgentCopies(), goalSet.MakeAgentCopies());

        // In front of one, behind two; a sound close to one only; a bullet in one's chest.
        yard.AddSoldier("Player", new Vec3(0f, 0f, 8f));
        // Measured from the agents' positions, the sound is about 2.2 units from One and about 30
        // from Two, and its volume is only 0.1.
        yard.AddSound(new Vec3(0f, 1f, 2f), owner: null, volume: 0.1f);
        var chest = SensorYard.Part(one.Node, HumanBone.Chest);
        chest.ApplyDamage(5f, Vec3.UnitZ, chest.Node.Position, 1f, DamageType.BulletToBody);
        // Both brains update after each yard step, so they read the same world state and differ
        // only in place, facing and what has happened to them.
        for (int i = 0; i < 30; i++)
        {
            yard.Step();
            one.Brain.UpdateSensorsSystemsNGoalPriorities();
            two.Brain.UpdateSensorsSystemsNGoalPriorities();
        }

        Assert.Contains(one.Memory.Items, i => i is AIInfoAliveHuman { HaveVisibleBone: true });
        Assert.Contains(one.Memory.Items, i => i is AIInfoReceivedDamageBulletToHumanoid);
        Assert.Contains(one.Memory.Items, i => i is AIInfoSuspicion { name: AISensorHearing.UnknownSourceName, OverallConfidence: > 0f });
        Assert.DoesNotContain(two.Memory.Items, i => i is AIInfoAliveHuman { HaveVisibleBone: true } or AIInfoReceivedDamage);
        // Tests the confidence and not the mere presence of a record, so Two may hold a suspicion
        // of zero confidence without failing.
        Assert.DoesNotContain(two.Memory.Items, i => i is AIInfoSuspicion { OverallConfidence: > 0f });

        var oneSenses = one.Brain.pollingSensors.OfType<AISensorInnerSenses>().Single();
        var twoSenses = two.Brain.pollingSensors.OfType<AISensorInnerSenses>().Single();
        // NotSame would also pass if just one of them were null. The two Contains checks after it
        // tie each alert record to its own agent's memory.
        Assert.NotSame(oneSenses.InfoAlert, twoSenses.InfoAlert);
        Assert.Contains(oneSenses.InfoAlert!, one.Memory.Items);
        Assert.Contains(twoSenses.InfoAlert!, two.Memory.Items);
        Assert.NotSame(one.Brain.AllGoals[0].goalStates, two.Brain.AllGoals[0].goalStates);
        Assert.All(sensorSet.sensorList, asset => Assert.DoesNotContain(asset, one.Brain.pollingSensors.Cast<AISensor>()));
    }
}
