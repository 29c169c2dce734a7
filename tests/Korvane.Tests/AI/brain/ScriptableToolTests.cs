/*
 * Covers the life of a designer-made block from asset to running agent. Cloning a block or a whole
 * set must give independent instances, and building a brain must start those instances and leave
 * the asset untouched. Before a block starts, its tuning is checked through the AITuning helpers,
 * which log an error and put a fallback in place of a value that would break a division. BrainRig
 * builds the brains, and LogCapture lets the tests see whether a replacement was reported.
 */
using Korvane.AIGeneralLogic;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;
using Korvane.ScriptableTools;
using Korvane.ScriptableTools.Actions;
using Korvane.ScriptableTools.AISensors;

namespace Korvane.Tests.AI;

public class ScriptableToolTests
{
    /// <summary>
    /// A plain object with a list inside, so a clone has to go down two levels: a new record, and a
    /// new steps list in it.
    /// </summary>
    [Serializable]
    public sealed class TunedRecord
    {
        public float reach = 3f;
        public List<int> steps = [1, 2];
    }

    /// <summary>An action with every kind of field a designer-made block can have.</summary>
    private sealed class RichAction : AIAction
    {
        public List<string> tags = ["a"];
        public Dictionary<string, int> weights = new() { ["x"] = 1 };
        public float[] curve = [0f, 1f];
        public TunedRecord record = new();
        public SceneNode? sharedNode;
        public Action? callback;
        public int Started { get; private set; }

        /// <summary>
        /// Leaves two traces on the instance it runs on, a post effect and a raised counter. If two
        /// brains shared an instance, Started would reach 2.
        /// </summary>
        public override void OnStart(AIBrain ai)
        {
            actionPostEfs.Add("done", true);
            Started++;
        }

        public override void Activate(AIBrain ai)
        {
        }
    }

    /// <summary>A sensor whose divisor must be checked at start.</summary>
    private sealed class DividingSensor : AISensorPolling
    {
        /// <summary>
        /// Left at 0, which cannot be a divisor, while span below has equal ends and so zero width.
        /// A fresh sensor therefore fails both of its checks.
        /// </summary>
        public float falloff;
        public Vec2 span = new(5f, 5f);

        /// <summary>
        /// Writes each result back to its field, so later code reads the corrected value: falloff
        /// goes from 0 to 1 and span from (5, 5) to (0, 1).
        /// </summary>
        public override void ValidateTuning()
        {
            falloff = AITuning.PositiveDivisor(falloff, 1f, nameof(DividingSensor), nameof(falloff));
            span = AITuning.IncreasingRange(span, new Vec2(0f, 1f), nameof(DividingSensor), nameof(span));
        }

        public override bool OnUpdate(AIBrain ai) => true;
    }

    [Fact]
    public void Agent_copies_share_no_run_time_container_and_no_subscription()
    {
        var asset = new RichAction { sharedNode = new SceneNode("Asset node"), callback = () => { } };
        var a = (RichAction)asset.Clone();
        var b = (RichAction)asset.Clone();

        // The same key gets opposite values in the two clones. With a shared container b could not
        // hold false while a holds true, and the asset's container would no longer be empty.
        a.actionPostEfs.Add("done", true);
        b.actionPostEfs.Add("done", false);
        a.tags.Add("only a");
        a.weights["x"] = 5;
        a.curve[0] = 9f;
        a.record.steps.Add(3);
        a.record.reach = 7f;

        Assert.Equal(0, asset.actionPostEfs.Count);
        Assert.True(b.actionPostEfs.CompareKey("done", false));
        Assert.Equal(["a"], b.tags);
        Assert.Equal(1, b.weights["x"]);
        Assert.Equal(0f, b.curve[0]);
        Assert.Equal([1, 2], b.record.steps);
        Assert.Equal(3f, b.record.reach);
        Assert.Same(asset.sharedNode, a.sharedNode);
        Assert.Null(a.callback);
        Assert.Equal(asset.cost, a.cost);
    }

    [Fact]
    public void A_set_gives_each_agent_its_own_copies_in_order_without_missing_entries()
    {
        var first = new RichAction();
        var second = new RichAction();
        // The gap sits in the middle to show that it is skipped and the order kept: the copy of
        // second lands at index 1, not 2. SharedInstances drops the gap too, but returns the asset
        // instances themselves.
        var set = new AIActionSet { actionList = [first, null, second] };

        var copies = set.MakeAgentCopies();
        var shared = set.SharedInstances();

        Assert.Equal(2, copies.Count);
        Assert.NotSame(first, copies[0]);
        Assert.IsType<RichAction>(copies[1]);
        Assert.Equal([first, second], shared);
    }

    [Fact]
    public void Two_brains_built_from_copies_of_one_set_start_their_own_instances()
    {
        var asset = new RichAction();
        var set = new AIActionSet { actionList = [asset] };
        var one = new BrainRig();
        one.Actions.AddRange(set.MakeAgentCopies());
        one.Build();
        var two = new BrainRig();
        two.Actions.AddRange(set.MakeAgentCopies());
        two.Build();

        // Build starts the actions, so a zero here shows that neither brain was handed the asset
        // itself.
        Assert.Equal(0, asset.Started);
        Assert.Equal(1, ((RichAction)one.Actions[0]).Started);
        Assert.Equal(1, ((RichAction)two.Actions[0]).Started);
    }

    /// <summary>
    /// Columns are the value given, the value used with a fallback of 1, and whether an error is
    /// logged. The 0.001 row shows that a small positive divisor is kept. NaN needs a row of its
    /// own because a plain "value &lt;= 0" test is false for it.
    /// </summary>
    public static TheoryData<float, float, bool> DivisorCases => new()
    {
        { 2f, 2f, false },
        { 0.001f, 0.001f, false },
        { 0f, 1f, true },
        { -3f, 1f, true },
        { float.NaN, 1f, true },
        { float.PositiveInfinity, 1f, true },
    };

    [Theory]
    [MemberData(nameof(DivisorCases))]
    public void A_divisor_must_be_finite_and_above_zero(float value, float used, bool logged)
    {
        using var capture = new LogCapture();
        Assert.Equal(used, AITuning.PositiveDivisor(value, 1f, "Sensor", "speed"));
        Assert.Equal(logged, capture.Contains(LogLevel.Error, "Sensor: speed"));
    }

    /// <summary>
    /// The last column tells whether the range is rejected. Equal ends count as rejected, since 5
    /// to 5 has width 0 and dividing by it would fail.
    /// </summary>
    [Theory]
    [InlineData(2f, 10f, false)]
    [InlineData(5f, 5f, true)]
    [InlineData(10f, 2f, true)]
    [InlineData(float.NaN, 2f, true)]
    public void A_range_that_is_divided_by_its_width_must_rise(float low, float high, bool logged)
    {
        using var capture = new LogCapture();
        var fallback = new Vec2(0f, 1f);
        var used = AITuning.IncreasingRange(new Vec2(low, high), fallback, "Finder", "range");

        // A rejected range is replaced as a whole: (10, 2) becomes (0, 1), and neither end of the
        // bad pair survives.
        Assert.Equal(logged ? fallback : new Vec2(low, high), used);
        Assert.Equal(logged, capture.Contains(LogLevel.Error, "Finder: range"));

        // IncreasingPair follows the same rule but writes through its ref arguments, hence the
        // local copies. Its fallbacks of 100 and 160 match no input, so a replacement cannot be
        // mistaken for a kept value.
        float lo = low, hi = high;
        AITuning.IncreasingPair(ref lo, ref hi, 100f, 160f, "Sensor", "inner", "outer");
        Assert.Equal(logged ? 100f : low, lo);
        Assert.Equal(logged ? 160f : high, hi);
    }

    [Fact]
    public void The_brain_has_every_block_check_its_tuning_just_before_its_start()
    {
        using var capture = new LogCapture();
        var sensor = new DividingSensor();
        var rig = new BrainRig();
        rig.Sensors.Add(sensor);
        rig.Build();

        Assert.Equal(1f, sensor.falloff);
        Assert.Equal(new Vec2(0f, 1f), sensor.span);
        // One error for falloff and one for span. An exact count also shows that the checks did
        // not run twice.
        Assert.Equal(2, capture.Count(LogLevel.Error));
    }

    [Fact]
    public void An_update_interval_that_is_not_a_number_is_reported_and_replaced()
    {
        using var capture = new LogCapture();
        var rig = new BrainRig();
        // Every ordered comparison with NaN is false, so a timer tested against this interval
        // might never come due. The single delta after one tick shows that the sensor does run
        // once the interval is replaced by 0.1.
        var sensor = new StubSensor("eye", rig.Journal) { updateInterval = float.NaN };
        rig.Sensors.Add(sensor);
        rig.Build();
        rig.Tick();

        Assert.Equal(0.1f, sensor.updateInterval);
        Assert.Single(sensor.Deltas);
        Assert.True(capture.Contains(LogLevel.Error, "updateInterval"));
    }
}
