using System.Diagnostics;
using System.Globalization;
using System.Text;
using GameFlow;
using Korvane.Desktop.Window;
using Korvane.Platform.Audio;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;

namespace Korvane.Desktop.Soak;

/// <summary>
/// The soak: the scripted player cycles the menus, the shop and the missions headless, as fast as the machine runs,
/// for a number of minutes of game time. Every simulated minute it logs managed memory, allocation, the scene's
/// nodes and components, voices, particles and the frame-time percentiles. Each visit of the main menu is also a
/// checkpoint taken at the same moment of the cycle (before the first press), where the same scene should hold the
/// same. What the menu holds depends a little on the mission played before it (what that mission left for the
/// collector, pools sized by it), so checkpoints are compared round by round, a round being one visit of each
/// mission: after the warm-up round, a count or managed memory whose highest value keeps rising from round to round
/// fails the soak, as does any exception logged.
/// </summary>
internal sealed class SoakRunner
{
    /// <summary>Rounds not judged: the first builds caches and pools, and reads the shipped missions.</summary>
    public const int WarmUpRounds = 1;

    /// <summary>The fewest rounds after the warm-up that can show growth: the first, the middle and the last.</summary>
    public const int JudgedRounds = 3;

    /// <summary>Managed memory may wander this much above the warm-up before it counts as growth.</summary>
    public const long MemoryAllowanceBytes = 6L * 1024 * 1024;

    private const int FramesPerMinute = 3600;
    private const int CheckpointFrame = 150;

    private readonly List<SoakSample> _minutes = new();
    private readonly List<SoakSample> _checkpoints = new();
    private readonly double[] _frameMs = new double[FramesPerMinute];

    /// <summary>One line per simulated minute.</summary>
    public IReadOnlyList<SoakSample> Minutes => _minutes;

    /// <summary>One sample per visit of the main menu.</summary>
    public IReadOnlyList<SoakSample> Checkpoints => _checkpoints;

    /// <summary>What went wrong (growth, exceptions); empty when the soak passed.</summary>
    public List<string> Failures { get; } = new();

    public double WallSeconds { get; private set; }

    public int Missions { get; private set; }

    /// <summary>Missions in one round.</summary>
    public int RoundLength { get; private set; } = 1;

    /// <summary>Runs <paramref name="minutes"/> minutes of game time; <paramref name="progress"/> gets each minute's line as it is taken.</summary>
    public void Run(int seed, double minutes, float fightSeconds, int missionCount = 0, Action<string>? progress = null)
    {
        var errors = new ErrorCounter();
        Log.Shared.AddSink(errors);
        var started = Stopwatch.GetTimestamp();
        var player = new ScriptedPlayer(seed, fightSeconds, missionCount);
        RoundLength = player.RoundLength;
        try
        {
            using var run = new PlayedRun(seed, GameScenes.Menu, 0, (s, _, events) =>
            {
                player.Think(s, events);
                return true;
            });
            int frames = (int)Math.Ceiling(minutes * FramesPerMinute);
            long allocatedAtMinute = GC.GetTotalAllocatedBytes();
            Scene? last = null;
            int sceneFrame = 0;
            for (int f = 1; f <= frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                run.Step();
                _frameMs[(f - 1) % FramesPerMinute] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                var scene = run.Scene;
                if (!ReferenceEquals(scene, last))
                {
                    last = scene;
                    sceneFrame = 0;
                }

                sceneFrame++;
                if (scene?.Name == GameScenes.Menu && sceneFrame == CheckpointFrame)
                    _checkpoints.Add(Sample(run, f, 0L, 0, errors.Exceptions, player.MissionsStarted));
                if (f % FramesPerMinute != 0) continue;
                long allocated = GC.GetTotalAllocatedBytes();
                var sample = Sample(run, f, allocated - allocatedAtMinute, FramesPerMinute, errors.Exceptions, player.MissionsStarted);
                allocatedAtMinute = GC.GetTotalAllocatedBytes();
                _minutes.Add(sample);
                progress?.Invoke(sample.Describe());
            }

            Missions = player.MissionsStarted;
            // A component's exception is both counted by the runtime and logged: take the larger, not the sum.
            int exceptions = Math.Max(run.Runtime.ExceptionCount, errors.Exceptions);
            if (exceptions > 0) Failures.Add($"{exceptions} exceptions were logged (first: {errors.First ?? "a component error"})");
        }
        finally
        {
            Log.Shared.RemoveSink(errors);
            WallSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        }

        Failures.AddRange(JudgeGrowth(_checkpoints, RoundLength));
    }

    private SoakSample Sample(PlayedRun run, int frame, long allocated, int frameTimes, int exceptions, int missions)
    {
        var scene = run.Scene;
        int nodes = 0, components = 0, voices = 0, particles = 0;
        if (scene != null)
        {
            foreach (var root in scene.Roots) Count(root, ref nodes, ref components);
            if (scene.TryGetSystem<AudioSystem>(out var audio)) voices = audio.Voices.Count;
            if (scene.TryGetSystem<RenderWorld>(out var world)) particles = world.ParticleCount;
        }

        double p50 = 0, p99 = 0, max = 0;
        if (frameTimes > 0)
        {
            var sorted = (double[])_frameMs.Clone();
            Array.Sort(sorted);
            p50 = sorted[sorted.Length / 2];
            p99 = sorted[(int)(sorted.Length * 0.99)];
            max = sorted[^1];
        }

        long managed = GC.GetTotalMemory(forceFullCollection: true);
        return new SoakSample(frame / (double)FramesPerMinute, scene?.Name ?? "-", managed, allocated, nodes, components, voices, particles,
            p50, p99, max, missions, Math.Max(run.Runtime.ExceptionCount, exceptions));
    }

    private static void Count(SceneNode node, ref int nodes, ref int components)
    {
        nodes++;
        components += node.Components.Count;
        foreach (var child in node.Children) Count(child, ref nodes, ref components);
    }

    // Growth means: the highest value of the last round is above that of the first judged round (by more than the
    // allowance) and above that of the middle round, so a one-off bump that settles again does not count, and a steady
    // climb does. The first checkpoint (before any mission) and the warm-up rounds are not judged.
    public static List<string> JudgeGrowth(IReadOnlyList<SoakSample> checkpoints, int roundLength)
    {
        var failures = new List<string>();
        roundLength = Math.Max(1, roundLength);
        int skip = 1 + WarmUpRounds * roundLength;
        int rounds = (checkpoints.Count - skip) / roundLength;
        if (rounds < JudgedRounds)
        {
            failures.Add($"only {checkpoints.Count} visits of the main menu, {Math.Max(rounds, 0)} judged rounds of {roundLength} missions: " +
                         $"too short to judge growth (needs {skip + JudgedRounds * roundLength} visits)");
            return failures;
        }

        List<SoakSample> Round(int r) => Enumerable.Range(skip + r * roundLength, roundLength).Select(i => checkpoints[i]).ToList();
        var first = Round(0);
        var mid = Round(rounds / 2);
        var end = Round(rounds - 1);
        void Check(string what, Func<SoakSample, long> value, long allowance)
        {
            long firstMax = first.Max(value), midMax = mid.Max(value), endMax = end.Max(value);
            if (endMax > firstMax + allowance && endMax > midMax)
                failures.Add(string.Create(CultureInfo.InvariantCulture,
                    $"{what} keeps growing: at most {firstMax} in the first round after the warm-up, {midMax} halfway, {endMax} in the last"));
        }

        Check("managed memory (bytes)", s => s.ManagedBytes, Math.Max(MemoryAllowanceBytes, first.Max(s => s.ManagedBytes) / 10));
        Check("menu nodes", s => s.Nodes, 0);
        Check("menu components", s => s.Components, 0);
        Check("menu voices", s => s.Voices, 2);
        Check("menu particles", s => s.Particles, 0);
        return failures;
    }

    /// <summary>The report printed at the end.</summary>
    public string Report(double minutes)
    {
        var inv = CultureInfo.InvariantCulture;
        var w = new StringBuilder();
        w.AppendLine(inv, $"Soak: {minutes:F1} minutes of game time in {WallSeconds:F1} s of real time ({minutes * 60 / Math.Max(WallSeconds, 1e-6):F1}x), {Missions} missions started, rounds of {RoundLength}");
        w.AppendLine("Menu checkpoints:");
        foreach (var c in _checkpoints) w.AppendLine(c.DescribeCheckpoint());
        w.Append(Failures.Count == 0 ? "Soak passed: no growth after the warm-up, no exceptions." : "Soak FAILED: " + string.Join("; ", Failures));
        return w.ToString();
    }

    /// <summary>The command line's --soak.</summary>
    public static int RunFromCommandLine(LaunchOptions options)
    {
        double minutes = options.SoakMinutes ?? 1.0;
        var soak = new SoakRunner();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Soak of {minutes:F1} minutes of game time, seed {options.Seed}; one line per minute:"));
        soak.Run(options.Seed, minutes, options.FightSeconds ?? 45f, options.SoakMissions ?? 0, Console.WriteLine);
        Console.WriteLine(soak.Report(minutes));
        return soak.Failures.Count == 0 ? ExitCodes.Done : ExitCodes.Failed;
    }

    /// <summary>Counts logged errors that carry an exception.</summary>
    private sealed class ErrorCounter : ILogSink
    {
        private int _exceptions;

        public int Exceptions => Volatile.Read(ref _exceptions);

        public string? First { get; private set; }

        public void Write(in LogMessage message)
        {
            if (message.Level != LogLevel.Error || !message.Text.Contains("Exception", StringComparison.Ordinal)) return;
            First ??= LogText.Escape(message.Text, 200);
            Interlocked.Increment(ref _exceptions);
        }
    }
}
