using System.Globalization;

namespace Korvane.Desktop.Window;

/// <summary>What the program was asked to do.</summary>
internal enum LaunchMode
{
    /// <summary>Open the window and play.</summary>
    Play,

    /// <summary>Render some frames in a hidden window, save a PNG, exit.</summary>
    Screenshot,

    /// <summary>No window: run the scene for a while and print a summary.</summary>
    Headless,

    /// <summary>Measure frames per second of the renderer on benchmark scenes.</summary>
    BenchRender,

    /// <summary>No window: the scripted player cycles menus and missions for a while; fails on growth or exceptions.</summary>
    Soak,

    /// <summary>No window: record a run of the scripted player to a replay file.</summary>
    RecordReplay,

    /// <summary>No window: play a replay file and compare its state hashes.</summary>
    Replay,

    /// <summary>Print the usage and exit.</summary>
    Help,
}

/// <summary>Which quality defaults to use.</summary>
internal enum QualityChoice
{
    /// <summary>Software defaults on a software rasteriser, GPU defaults otherwise.</summary>
    Auto,

    /// <summary>The software-rasteriser defaults.</summary>
    Software,

    /// <summary>Everything on.</summary>
    Gpu,
}

/// <summary>The parsed command line. <see cref="Parse"/> never throws: a bad command line gives an error message.</summary>
internal sealed record LaunchOptions
{
    public const int DefaultScreenshotFrames = 30;
    public const float DefaultHeadlessSeconds = 10f;

    public LaunchMode Mode { get; init; } = LaunchMode.Play;

    public string? ScreenshotPath { get; init; }

    /// <summary>Frames to run, or null for the mode's default.</summary>
    public int? Frames { get; init; }

    /// <summary>Seconds to run, or null for the mode's default.</summary>
    public float? Seconds { get; init; }

    /// <summary>A scene name or build index, or null for the first scene.</summary>
    public string? Scene { get; init; }

    public int Seed { get; init; } = 12345;

    /// <summary>A mission to start directly (1-based), or null.</summary>
    public int? Mission { get; init; }

    public bool Fullscreen { get; init; }

    public QualityChoice Quality { get; init; } = QualityChoice.Auto;

    /// <summary>True or false to store the aim mode (toggle or hold) in the settings, null to leave it as it is.</summary>
    public bool? AimToggle { get; init; }

    /// <summary>Minutes of game time to soak.</summary>
    public double? SoakMinutes { get; init; }

    /// <summary>Seconds the scripted player fights in each mission before it ends it.</summary>
    public float? FightSeconds { get; init; }

    /// <summary>How many of the first missions the soak plays in turn (null: all).</summary>
    public int? SoakMissions { get; init; }

    /// <summary>A WAV file to write the mixed sound of a headless run to, or null.</summary>
    public string? RecordAudioPath { get; init; }

    /// <summary>The replay file to record to or play.</summary>
    public string? ReplayPath { get; init; }

    public const string Usage = $"""
        Usage: Korvane.Desktop [options]
          --scene NAME|INDEX   the scene to load (default: {SceneCatalog.DefaultSceneName})
          --seed N             seed of the scene's random numbers (default 12345)
          --mission N          start mission N directly (headless: prints how it ended); with --scene, the
                               mission a mission demo scene plays
          --windowed           play in a window (the default)
          --fullscreen         play full screen (F11 switches at any time)
          --headless           no window: run the scene and print a summary
          --frames N           run N frames, then exit (with --screenshot: frames before the picture, default 30)
          --seconds S          run S seconds of game time, then exit (headless default 10)
          --screenshot FILE    render the frames in a hidden window, save them as a PNG, exit
          --soak MINUTES       no window: a scripted player cycles menus, shop and missions for MINUTES of game
                               time, logging memory and counts per minute; fails on growth or exceptions
          --soak-missions N    with --soak: play only the first N missions in turn (default all)
          --fight SECONDS      with --soak or --record-replay: seconds of play per mission (default 45)
          --record-replay FILE no window: record the scripted player's run (with --scene/--mission, --seconds)
          --replay FILE        no window: play a recorded run and compare its state hash every second
          --record-audio FILE  with --headless: write the mixed sound of the run to a WAV file
          --bench-render       measure frames per second of the renderer on benchmark scenes (with --scene,
                               only that scene's cases; with --screenshot FILE, the mission case's last frame)
          --quality auto|software|gpu   rendering quality defaults (default auto)
          --aim hold|toggle    mouse and gamepad aim while held (the default) or toggle per click; kept in the settings
          --help               this text
        Exit codes: 0 done, 1 failed, 2 bad command line, 3 no display.
        """;

    /// <summary>Parses <paramref name="args"/>; on failure returns null and a message naming the bad argument.</summary>
    public static LaunchOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new LaunchOptions();
        bool headless = false, screenshot = false, bench = false, windowed = false, fullscreen = false, soak = false, record = false, replay = false;
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i] ?? string.Empty;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inline = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            string? Value()
            {
                if (inline != null) return inline;
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (arg)
            {
                case "--help" or "-h" or "-?":
                    return o with { Mode = LaunchMode.Help };
                case "--headless":
                    headless = true;
                    break;
                case "--bench-render":
                    bench = true;
                    break;
                case "--windowed":
                    windowed = true;
                    break;
                case "--fullscreen":
                    fullscreen = true;
                    break;
                case "--screenshot":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--screenshot needs a file name, e.g. --screenshot shot.png", out error);
                    if (v.IndexOfAny(Path.GetInvalidPathChars()) >= 0) return Fail($"--screenshot: '{v}' is not a usable file name", out error);
                    if (!v.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail($"--screenshot saves a PNG: give a file name ending in .png, not '{v}'", out error);
                    o = o with { ScreenshotPath = v };
                    screenshot = true;
                    break;
                }
                case "--soak":
                {
                    var v = Value();
                    if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double m) || !double.IsFinite(m) || m <= 0 || m > 1440)
                        return Fail($"--soak needs minutes of game time above 0 and at most 1440, not '{v}'", out error);
                    o = o with { SoakMinutes = m };
                    soak = true;
                    break;
                }
                case "--soak-missions":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 999)
                        return Fail($"--soak-missions needs a number of missions from 1, not '{v}'", out error);
                    o = o with { SoakMissions = n };
                    break;
                }
                case "--fight":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s < 1f || s > 3600f)
                        return Fail($"--fight needs seconds from 1 to 3600, not '{v}'", out error);
                    o = o with { FightSeconds = s };
                    break;
                }
                case "--record-replay" or "--replay" or "--record-audio":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v) || v.IndexOfAny(Path.GetInvalidPathChars()) >= 0)
                        return Fail($"{arg} needs a file name", out error);
                    if (arg == "--record-audio")
                    {
                        if (!v.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) return Fail($"--record-audio writes a WAV: give a file name ending in .wav, not '{v}'", out error);
                        o = o with { RecordAudioPath = v };
                        break;
                    }

                    o = o with { ReplayPath = v };
                    if (arg == "--replay") replay = true;
                    else record = true;
                    break;
                }
                case "--frames":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 10_000_000)
                        return Fail($"--frames needs a whole number of frames from 1 to 10000000, not '{v}'", out error);
                    o = o with { Frames = n };
                    break;
                }
                case "--seconds":
                {
                    var v = Value();
                    if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s <= 0f || s > 86_400f)
                        return Fail($"--seconds needs a number of seconds above 0 and at most 86400, not '{v}'", out error);
                    o = o with { Seconds = s };
                    break;
                }
                case "--seed":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                        return Fail($"--seed needs a whole number, not '{v}'", out error);
                    o = o with { Seed = seed };
                    break;
                }
                case "--scene":
                {
                    var v = Value();
                    if (string.IsNullOrWhiteSpace(v)) return Fail("--scene needs a scene name or index", out error);
                    o = o with { Scene = v };
                    break;
                }
                case "--mission":
                {
                    var v = Value();
                    if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) || n < 1 || n > 999)
                        return Fail($"--mission needs a mission number from 1, not '{v}'", out error);
                    o = o with { Mission = n };
                    break;
                }
                case "--aim":
                {
                    var v = Value();
                    bool? toggle = v switch { "hold" => false, "toggle" => true, _ => null };
                    if (toggle == null) return Fail($"--aim takes hold or toggle, not '{v}'", out error);
                    o = o with { AimToggle = toggle };
                    break;
                }
                case "--quality":
                {
                    var v = Value();
                    QualityChoice? q = v switch { "auto" => QualityChoice.Auto, "software" => QualityChoice.Software, "gpu" => QualityChoice.Gpu, _ => null };
                    if (q == null) return Fail($"--quality takes auto, software or gpu, not '{v}'", out error);
                    o = o with { Quality = q.Value };
                    break;
                }
                default:
                    return Fail($"unknown argument '{args[i]}'", out error);
            }
        }

        if (windowed && fullscreen) return Fail("--windowed and --fullscreen cannot both be given", out error);
        // With --bench-render, --screenshot names the picture of the benchmark's mission frame.
        int modes = (headless ? 1 : 0) + (screenshot && !bench ? 1 : 0) + (bench ? 1 : 0) + (soak ? 1 : 0) + (record ? 1 : 0) + (replay ? 1 : 0);
        if (modes > 1) return Fail("--headless, --screenshot, --bench-render, --soak, --record-replay and --replay are separate modes; give one", out error);
        if (o.RecordAudioPath != null && !headless) return Fail("--record-audio records a headless run: add --headless", out error);
        if (o.Frames != null && o.Seconds != null) return Fail("give --frames or --seconds, not both", out error);
        var mode = headless ? LaunchMode.Headless : bench ? LaunchMode.BenchRender : screenshot ? LaunchMode.Screenshot
            : soak ? LaunchMode.Soak : record ? LaunchMode.RecordReplay : replay ? LaunchMode.Replay : LaunchMode.Play;
        return o with { Mode = mode, Fullscreen = fullscreen };
    }

    private static LaunchOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
