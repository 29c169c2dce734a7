using System.Globalization;
using Korvane.Desktop.Window;
using Korvane.Platform.Diagnostics;

namespace Korvane.Desktop.Soak;

/// <summary>
/// Records a run of the scripted player (its seed, the content fingerprint and every frame's input, with the state
/// hash every second) and plays recordings back with no player, comparing the hash every second.
/// </summary>
internal static class ReplayRunner
{
    /// <summary>Plays <paramref name="frames"/> frames of the scripted player from <paramref name="scene"/> and returns the recording.</summary>
    public static ReplayFile Record(int seed, string scene, int mission, int frames, float fightSeconds = 45f)
    {
        var player = new ScriptedPlayer(seed, fightSeconds);
        var replay = new ReplayFile { Seed = seed, ContentVersion = ContentVersion.Current, Scene = scene, Mission = mission, Frames = frames };
        using var run = new PlayedRun(seed, scene, mission, (s, _, events) =>
        {
            player.Think(s, events);
            return true;
        });
        run.Recorded = new List<List<InputEvent>>(frames);
        for (int f = 1; f <= frames; f++)
        {
            run.Step();
            if (f % ReplayFile.HashEveryFrames == 0) replay.Hashes[f] = run.StateHash();
        }

        for (int f = 0; f < run.Recorded.Count; f++)
            if (run.Recorded[f].Count > 0) replay.Events[f] = run.Recorded[f];
        return replay;
    }

    /// <summary>Plays <paramref name="replay"/>'s input with no player and returns the hash after every second.</summary>
    public static SortedDictionary<int, ulong> Play(ReplayFile replay)
    {
        var hashes = new SortedDictionary<int, ulong>();
        using var run = new PlayedRun(replay.Seed, replay.Scene, replay.Mission, (_, frame, events) =>
        {
            events.AddRange(replay.EventsAt(frame));
            return true;
        });
        for (int f = 1; f <= replay.Frames; f++)
        {
            run.Step();
            if (f % ReplayFile.HashEveryFrames == 0) hashes[f] = run.StateHash();
        }

        return hashes;
    }

    /// <summary>The first second at which <paramref name="played"/> differs from the recording, or -1 when all agree.</summary>
    public static int FirstDivergence(ReplayFile replay, SortedDictionary<int, ulong> played)
    {
        foreach (var (frame, hash) in replay.Hashes)
            if (!played.TryGetValue(frame, out ulong other) || other != hash) return frame;
        return -1;
    }

    /// <summary>The command line's --record-replay: records and writes the file.</summary>
    public static int RecordToFile(LaunchOptions options, string scene, string path)
    {
        int frames = options.Frames ?? (int)MathF.Ceiling((options.Seconds ?? 60f) * 60f - 1e-3f);
        var replay = Record(options.Seed, scene, options.Mission ?? 0, frames);
        try
        {
            replay.Write(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Korvane: could not write the replay {LogText.Escape(path)} ({e.Message}).");
            return ExitCodes.Failed;
        }

        int events = 0;
        foreach (var list in replay.Events.Values) events += list.Count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Recorded {frames} frames of '{scene}' (seed {options.Seed}, content {replay.ContentVersion}): {events} input events, {replay.Hashes.Count} state hashes, to {path}"));
        return ExitCodes.Done;
    }

    /// <summary>The command line's --replay: plays the file and says whether every second's state matched.</summary>
    public static int ReplayFromFile(string path)
    {
        var replay = ReplayFile.TryRead(path, out string error);
        if (replay == null)
        {
            Console.Error.WriteLine($"Korvane: --replay: {error}.");
            return ExitCodes.BadCommandLine;
        }

        if (replay.ContentVersion != ContentVersion.Current)
            Console.WriteLine($"Note: the replay was recorded with content {replay.ContentVersion}, this build is {ContentVersion.Current}; it may differ for that reason alone.");
        var played = Play(replay);
        int diverged = FirstDivergence(replay, played);
        var inv = CultureInfo.InvariantCulture;
        if (diverged < 0)
        {
            Console.WriteLine(string.Create(inv, $"Replay of {replay.Frames} frames of '{replay.Scene}': all {replay.Hashes.Count} state hashes match."));
            return ExitCodes.Done;
        }

        Console.WriteLine(string.Create(inv,
            $"Replay of '{replay.Scene}' diverged at frame {diverged} ({diverged / 60f:F0} s): recorded {replay.Hashes[diverged]:x16}, replayed {played.GetValueOrDefault(diverged):x16}."));
        return ExitCodes.Failed;
    }
}
