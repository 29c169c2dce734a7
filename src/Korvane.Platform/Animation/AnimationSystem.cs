using Korvane.Platform.Scenes;

namespace Korvane.Platform.Animation;

/// <summary>
/// The scene's animation service: runs every enabled <see cref="AnimGraph"/> once per frame in the animation pass,
/// one graph after the other, in the order they were enabled. Graphs register themselves when enabled.
/// </summary>
public sealed class AnimationSystem : SceneSystem
{
    /// <inheritdoc/>
    public override int Order => SystemOrder.Animation;

    private readonly List<AnimGraph?> _graphs = new();
    private bool _running;
    private bool _hasGaps;
    private int _pass;

    /// <summary>The number of graphs registered.</summary>
    public int GraphCount
    {
        get
        {
            int n = 0;
            foreach (var g in _graphs)
                if (g != null) n++;
            return n;
        }
    }

    internal void Register(AnimGraph graph)
    {
        if (!_graphs.Contains(graph)) _graphs.Add(graph);
    }

    internal void Unregister(AnimGraph graph)
    {
        int i = _graphs.IndexOf(graph);
        if (i < 0) return;
        // A graph disabled while the pass runs leaves a gap, so the loop's indices stay valid.
        if (_running)
        {
            _graphs[i] = null;
            _hasGaps = true;
        }
        else _graphs.RemoveAt(i);
    }

    /// <inheritdoc />
    protected internal override void OnAnimationPass(float deltaTime)
    {
        _running = true;
        _pass++;
        try
        {
            for (int i = 0; i < _graphs.Count; i++)
            {
                var graph = _graphs[i];
                if (graph != null && graph.IsActiveAndEnabled) graph.Tick(deltaTime, _pass);
            }
        }
        finally
        {
            _running = false;
            if (_hasGaps)
            {
                _graphs.RemoveAll(static g => g == null);
                _hasGaps = false;
            }
        }
    }

    /// <inheritdoc />
    protected internal override void OnUnload() => _graphs.Clear();
}
