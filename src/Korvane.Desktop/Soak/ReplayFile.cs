/*
 * Holds a recorded run in memory and converts it to and from line-based text. ReplayRunner fills
 * an instance and calls Write, which saves the output of ToText; for playback TryRead checks the
 * file and hands its text to TryParse, and EventsAt then supplies each frame's input. Event frames
 * count from 0 and hash frames from 1: events at 0 to 59 lead to the state hashed at 60. ToText
 * and TryParse must change together, because the header is read by line position.
 */
using System.Globalization;
using System.Text;
using Korvane.Platform.Storage;

namespace Korvane.Desktop.Soak;

/// <summary>
/// A recorded run: the seed, the content fingerprint, the scene and mission it started in, every frame's input events
/// and the state hash after every second (60 frames). Plain text, one line per item:
/// <code>
/// KORVANE-REPLAY 1
/// seed 12345
/// content 0123456789abcdef
/// scene Mission
/// mission 3
/// frames 3600
/// f 90 c:mission.start:0:0 b:Holster:1:0
/// h 60 a1b2c3d4e5f60718
/// </code>
/// Frames without events are left out.
/// </summary>
internal sealed class ReplayFile
{
    public const int Version = 1;
    /// <summary>
    /// Record and Play both hash at this interval. With 90 here, a recording holding a hash for
    /// frame 60 would be reported as diverging there, since playback would have no hash for it.
    /// </summary>
    public const int HashEveryFrames = 60;
    public const long MaxFileBytes = 64L * 1024 * 1024;
    private const string Magic = "KORVANE-REPLAY";

    public int Seed { get; init; }

    public string ContentVersion { get; init; } = string.Empty;

    public string Scene { get; init; } = string.Empty;

    public int Mission { get; init; }

    /// <summary>
    /// The number of steps playback runs, and the highest frame number TryParse accepts.
    /// </summary>
    public int Frames { get; set; }

    /// <summary>Each frame's events (frames missing have none).</summary>
    public Dictionary<int, List<InputEvent>> Events { get; } = new();

    /// <summary>The state hash after each frame whose number is a multiple of <see cref="HashEveryFrames"/>.</summary>
    public SortedDictionary<int, ulong> Hashes { get; } = new();

    public IReadOnlyList<InputEvent> EventsAt(int frame) => Events.TryGetValue(frame, out var list) ? list : Array.Empty<InputEvent>();

    public string ToText()
    {
        var inv = CultureInfo.InvariantCulture;
        var w = new StringBuilder();
        w.Append(inv, $"{Magic} {Version}\nseed {Seed}\ncontent {ContentVersion}\nscene {Scene}\nmission {Mission}\nframes {Frames}\n");
        // Dictionary order is not guaranteed, so the keys are sorted to write frames in ascending
        // order; Hashes is already sorted.
        var frames = new List<int>(Events.Keys);
        frames.Sort();
        foreach (int f in frames)
        {
            // Nothing is lost by skipping an empty list, as EventsAt returns an empty one for a
            // missing frame.
            if (Events[f].Count == 0) continue;
            w.Append(inv, $"f {f}");
            foreach (var e in Events[f]) w.Append(' ').Append(e.ToToken());
            w.Append('\n');
        }

        foreach (var (frame, hash) in Hashes) w.Append(inv, $"h {frame} {hash:x16}\n");
        return w.ToString();
    }

    public void Write(string path) => AtomicFile.Write(path, Encoding.UTF8.GetBytes(ToText()), keepBackup: false);

    /// <summary>Reads a replay file; null with a message naming the line when it is not one.</summary>
    public static ReplayFile? TryRead(string path, out string error)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"there is no replay file at {path}";
                return null;
            }

            // Checked before reading, so an oversized file is never loaded; exactly 64 MiB still
            // passes.
            if (info.Length > MaxFileBytes)
            {
                error = $"{path} is {info.Length} bytes, too large for a replay";
                return null;
            }

            // Reading stays inside the try because the file can vanish or be locked after the
            // checks above.
            return TryParse(File.ReadAllText(path), out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{path} cannot be read ({e.Message})";
            return null;
        }
    }

    /// <summary>
    /// Stops at the first bad line and returns null, never a partly filled replay; on success the
    /// error is empty.
    /// </summary>
    public static ReplayFile? TryParse(string text, out string error)
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = text.Split('\n');
        string Header(int i, string key)
        {
            // "\0" marks a missing or misplaced line, which keeps it distinct from a key followed
            // by an empty value.
            if (i >= lines.Length || !lines[i].StartsWith(key + " ", StringComparison.Ordinal)) return "\0";
            return lines[i][(key.Length + 1)..].TrimEnd('\r');
        }

        if (Header(0, Magic) != Version.ToString(inv))
        {
            error = $"line 1: not a replay of version {Version} (it should start with '{Magic} {Version}')";
            return null;
        }

        // NumberStyles.None refuses signs, so mission and frames cannot be negative, while the
        // seed may be. An empty content value is accepted, an empty scene is not.
        if (!int.TryParse(Header(1, "seed"), NumberStyles.AllowLeadingSign, inv, out int seed)
            || Header(2, "content") is var content && content == "\0"
            || Header(3, "scene") is var scene && (scene == "\0" || scene.Length == 0)
            || !int.TryParse(Header(4, "mission"), NumberStyles.None, inv, out int mission)
            || !int.TryParse(Header(5, "frames"), NumberStyles.None, inv, out int frames))
        {
            error = "lines 2-6: the header needs seed, content, scene, mission and frames lines in that order";
            return null;
        }

        var replay = new ReplayFile { Seed = seed, ContentVersion = content, Scene = scene, Mission = mission, Frames = frames };
        for (int i = 6; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            if (line.Length == 0) continue;
            var parts = line.Split(' ');
            // A frame equal to the total is allowed because the last hash can fall there, as with
            // frame 3600 of 3600.
            if (parts.Length < 2 || !int.TryParse(parts[1], NumberStyles.None, inv, out int frame) || frame > frames)
            {
                error = $"line {i + 1}: expected 'f FRAME EVENTS…' or 'h FRAME HASH' with a frame up to {frames}";
                return null;
            }

            // A malformed hash, or one too big for 64 bits, fails this test and is rejected by the
            // next check.
            if (parts[0] == "h" && parts.Length == 3 && ulong.TryParse(parts[2], NumberStyles.AllowHexSpecifier, inv, out ulong hash))
            {
                replay.Hashes[frame] = hash;
                continue;
            }

            if (parts[0] != "f")
            {
                error = $"line {i + 1}: expected 'f FRAME EVENTS…' or 'h FRAME HASH'";
                return null;
            }

            var events = new List<InputEvent>(parts.Length - 2);
            for (int p = 2; p < parts.Length; p++)
            {
                if (!InputEvent.TryParse(parts[p], out var e))
                {
                    error = $"line {i + 1}: '{Korvane.Platform.Diagnostics.LogText.Escape(parts[p], 60)}' is not an input event";
                    return null;
                }

                events.Add(e);
            }

            // A repeated frame replaces the earlier list instead of adding to it.
            replay.Events[frame] = events;
        }

        error = string.Empty;
        return replay;
    }
}
