namespace Korvane.Desktop.Window;

/// <summary>The sums of one benchmark case's counted frames.</summary>
internal sealed class CaseTotals
{
    private int _frames;
    private double _wall, _tick, _shadow, _scene, _ui, _present, _latency;
    private long _bytes;

    public LogicSplit Split { get; } = new();

    /// <summary>Counts a frame of <paramref name="frameMs"/> (its drawing parts from <paramref name="app"/> when it was drawn).</summary>
    public void Add(double frameMs, long bytes, DesktopApp? app, FrameProfiler profile, int steps)
    {
        _bytes += bytes;
        Split.Add(profile, steps);
        _frames++;
        _wall += frameMs;
        _tick += profile.TickMs;
        if (app?.Stats is not { } stats) return;
        _shadow += stats.ShadowMs;
        _scene += stats.SceneMs;
        _ui += app.UiMs;
        _present += app.PresentMs;
        _latency += app.InputLatencyMs;
    }

    /// <summary>The columns of the benchmark's table after the case's name.</summary>
    public string Row(bool drawn, string draws, string tris)
    {
        int f = Math.Max(1, _frames);
        double fps = _wall > 0 ? _frames * 1000.0 / _wall : 0;
        return drawn
            ? $"{fps,7:F1} {_wall / f,9:F2} {_tick / f,8:F2} {_shadow / f,10:F2} {_scene / f,9:F2} {_ui / f,6:F2} {_present / f,8:F2} {draws,6} {tris,8} {_latency / f,11:F1} {_bytes / f,8}"
            : $"{fps,7:F1} {_wall / f,9:F2} {_tick / f,8:F2} {"-",10} {"-",9} {"-",6} {"-",8} {"-",6} {"-",8} {"-",11} {_bytes / f,8}";
    }
}
