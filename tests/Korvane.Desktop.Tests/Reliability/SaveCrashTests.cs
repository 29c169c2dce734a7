using System.Diagnostics;
using Korvane.Platform.Storage;
using Korvane.SaveStorm;

namespace Korvane.Desktop.Tests.Reliability;

/// <summary>
/// A child process writes progress and settings through the game's store as fast as it can and is killed at a random
/// moment, again and again; after every kill the saves read back as the state of the last write it reported or of
/// the one it was making, never a torn, mixed or older one, and the next run carries on from there.
/// </summary>
public sealed class SaveCrashTests : IDisposable
{
    private const int Lanes = 4, KillsPerLane = 30;
    private readonly string _dir = Directory.CreateTempSubdirectory("korvane-crash-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static string ChildPath => Path.Combine(AppContext.BaseDirectory, "Korvane.SaveStorm.dll");

    private sealed record Kill(int Lane, int Index, int Started, int Acknowledged, int Read, SettingsSource From, string Problem);

    [Fact]
    public void Every_read_after_a_kill_gives_the_old_or_the_new_complete_state()
    {
        Assert.True(File.Exists(ChildPath), $"no child program at {ChildPath}");
        var kills = new List<Kill>[Lanes];
        Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane => kills[lane] = RunLane(lane));

        var all = kills.SelectMany(k => k).ToList();
        Assert.Equal(Lanes * KillsPerLane, all.Count);
        foreach (var k in all)
        {
            string at = $"lane {k.Lane} kill {k.Index}: started at {k.Started}, reported {k.Acknowledged}, read {k.Read} ({k.From})";
            Assert.True(k.Read >= 0, $"{at}: {k.Problem}");
            Assert.True(k.Read == k.Acknowledged || k.Read == k.Acknowledged + 1, $"{at}: neither the last reported write nor the next");
            if (k.Read > 0) Assert.Equal(SettingsSource.Main, k.From);
        }

        // The kills must land while writing, not before the first write or after the last.
        Assert.True(all.Count(k => k.Acknowledged > k.Started) > all.Count / 2, "most kills came before any write");
    }

    private List<Kill> RunLane(int lane)
    {
        var folder = Path.Combine(_dir, $"lane{lane}");
        var random = new Random(1000 + lane);
        var kills = new List<Kill>();
        int verified = 0;
        for (int i = 0; i < KillsPerLane; i++)
        {
            var (started, acknowledged) = RunAndKill(folder, random.Next(0, 30));
            var store = new SettingsStore(folder);
            int read = SaveSequence.WritesIn(store, out string problem);
            if (read >= 0 && read < verified) problem = $"went back from {verified} to {read}";
            if (started != verified && problem.Length == 0) problem = $"the child started at {started}, the last read was {verified}";
            kills.Add(new Kill(lane, i, started, acknowledged, problem.Length == 0 ? read : -1, store.LoadedFrom, problem));
            verified = Math.Max(read, verified);
        }

        return kills;
    }

    // Starts the child, lets it write for a few milliseconds after it has read its saves, and kills it hard.
    private static (int Started, int Acknowledged) RunAndKill(string folder, int writeMilliseconds)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(ChildPath);
        psi.ArgumentList.Add(folder);
        using var child = Process.Start(psi)!;
        int started = -1, acknowledged = -1;
        var startedSignal = new ManualResetEventSlim();
        var lines = new List<string>();
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (lines) lines.Add(e.Data);
            if (e.Data.StartsWith("start ", StringComparison.Ordinal) || e.Data.StartsWith("broken", StringComparison.Ordinal)) startedSignal.Set();
        };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!startedSignal.Wait(TimeSpan.FromSeconds(30))) throw new TimeoutException("the child never read its saves");
        Thread.Sleep(writeMilliseconds);
        child.Kill(entireProcessTree: true);
        child.WaitForExit(); // also drains what it printed before it died
        lock (lines)
        {
            foreach (var line in lines)
            {
                if (line.StartsWith("start ", StringComparison.Ordinal)) started = acknowledged = int.Parse(line[6..], System.Globalization.CultureInfo.InvariantCulture);
                else if (line.StartsWith("wrote ", StringComparison.Ordinal)) acknowledged = int.Parse(line[6..], System.Globalization.CultureInfo.InvariantCulture);
                else if (line.StartsWith("broken", StringComparison.Ordinal)) throw new InvalidOperationException($"the child found broken saves: {line}");
            }
        }

        return (started, acknowledged);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(7)]
    [InlineData(20)]
    public void The_check_knows_the_state_after_each_number_of_writes(int writes)
    {
        var folder = Path.Combine(_dir, $"seq{writes}");
        var store = new SettingsStore(folder);
        for (int w = 1; w <= writes; w++) SaveSequence.Write(store, w);

        Assert.Equal(writes, SaveSequence.WritesIn(new SettingsStore(folder), out string problem));
        Assert.Equal(string.Empty, problem);
    }

    [Theory]
    [InlineData("EarnedCoins", 3)] // the coins of an older step beside newer values
    [InlineData("LevelNo", 99)] // a value no write of the sequence made
    [InlineData("Stray", 1)] // a value from nowhere
    public void The_check_refuses_a_state_the_sequence_never_had(string key, int value)
    {
        var folder = Path.Combine(_dir, "mixed" + key);
        var store = new SettingsStore(folder);
        for (int w = 1; w <= 14; w++) SaveSequence.Write(store, w);
        store.SetInt(key, value);

        Assert.Equal(-1, SaveSequence.WritesIn(new SettingsStore(folder), out string problem));
        Assert.NotEqual(string.Empty, problem);
    }
}
