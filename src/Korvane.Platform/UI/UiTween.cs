using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.UI;

/// <summary>
/// The open/close animation of a UI element (a panel popping up, the full-screen fade). Open moves the element from
/// its closed look (the "From" values) to its open look (the "To" values); close runs the same way back. It runs on
/// real time by default, so it plays while the game is paused.
/// </summary>
/// <remarks>
/// <see cref="Play"/> is the toggle that screens call: it opens a closed element and closes an open one, so a fade
/// panel played twice fades in, then out. Scale is written to the node's local scale (x, y), alpha and offset to the
/// node's <see cref="RectTransform"/>.
/// </remarks>
public sealed class UiTween : Component
{
    private float _progress;   // 0 closed … 1 open
    private int _direction;    // +1 opening, -1 closing, 0 idle
    private float _delayLeft;
    private Vec2 _basePosition;
    private bool _baseCaptured;
    private bool _warned;

    /// <summary>Raised when an open or close animation reaches its end.</summary>
    public event Action<UiTween>? Finished;

    /// <summary>Seconds an open (or close) takes.</summary>
    public float Duration { get; set; } = 0.35f;

    /// <summary>Seconds to wait after <see cref="Play"/>, <see cref="Open"/> or <see cref="Close"/> before moving.</summary>
    public float Delay { get; set; }

    /// <summary>Run on real time (true, the default, so it plays while paused) or on game time.</summary>
    public bool UseRealTime { get; set; } = true;

    /// <summary>The easing curve.</summary>
    public UiEase Ease { get; set; } = UiEase.OutCubic;

    /// <summary>Whether the element starts open (its "To" look) rather than closed.</summary>
    public bool StartsOpen { get; set; }

    /// <summary>Opens when the node becomes active.</summary>
    public bool OpenOnEnable { get; set; }

    /// <summary>Deactivates the node when a close finishes.</summary>
    public bool DeactivateOnClose { get; set; }

    /// <summary>Animate the node's scale.</summary>
    public bool AnimateScale { get; set; }

    /// <summary>Closed scale.</summary>
    public Vec2 ScaleFrom { get; set; } = Vec2.Zero;

    /// <summary>Open scale.</summary>
    public Vec2 ScaleTo { get; set; } = Vec2.One;

    /// <summary>Animate the alpha.</summary>
    public bool AnimateAlpha { get; set; }

    /// <summary>Closed alpha.</summary>
    public float AlphaFrom { get; set; }

    /// <summary>Open alpha.</summary>
    public float AlphaTo { get; set; } = 1f;

    /// <summary>Animate an offset from the element's laid-out position.</summary>
    public bool AnimateOffset { get; set; }

    /// <summary>Closed offset (e.g. below the screen).</summary>
    public Vec2 OffsetFrom { get; set; }

    /// <summary>Open offset.</summary>
    public Vec2 OffsetTo { get; set; }

    /// <summary>0 when closed, 1 when open, between while moving.</summary>
    public float Progress => _progress;

    /// <summary>True while an animation runs (delay included).</summary>
    public bool IsPlaying => _direction != 0;

    /// <summary>True when open or opening.</summary>
    public bool IsOpen => _direction > 0 || (_direction == 0 && _progress >= 0.5f);

    /// <summary>The open/close animation: opens when closed or closing, closes when open or opening.</summary>
    public void Play()
    {
        if (IsOpen) Close();
        else Open();
    }

    /// <summary>Animates to the open look.</summary>
    public void Open() => Start(+1);

    /// <summary>Animates to the closed look.</summary>
    public void Close() => Start(-1);

    /// <summary>Jumps to open (true) or closed without animating, and stops any animation.</summary>
    public void Snap(bool open)
    {
        _direction = 0;
        _progress = open ? 1f : 0f;
        Apply();
    }

    /// <inheritdoc />
    protected internal override void OnCreate()
    {
        _progress = StartsOpen ? 1f : 0f;
        Apply();
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (OpenOnEnable) Open();
    }

    /// <inheritdoc />
    protected internal override void OnUpdate()
    {
        if (_direction == 0) return;
        float dt = UseRealTime ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            dt = -_delayLeft;
            _delayLeft = 0f;
        }

        float step = Duration > 1e-4f ? dt / Duration : 1f;
        _progress = Math.Clamp(_progress + _direction * step, 0f, 1f);
        Apply();
        bool done = _direction > 0 ? _progress >= 1f : _progress <= 0f;
        if (!done) return;
        bool closed = _direction < 0;
        _direction = 0;
        Finished?.Invoke(this);
        if (closed && DeactivateOnClose && _direction == 0) Node.SetActive(false);
    }

    private void Start(int direction)
    {
        _direction = direction;
        _delayLeft = float.IsFinite(Delay) && Delay > 0f ? Delay : 0f;
    }

    private void Apply()
    {
        if (!IsAttached) return;
        float e = UiEasing.Evaluate(Ease, _progress);
        if (AnimateScale)
        {
            var s = ScaleFrom + (ScaleTo - ScaleFrom) * e;
            var local = Node.LocalScale;
            Node.LocalScale = new Vec3(s.X, s.Y, local.Z);
        }

        if (!AnimateAlpha && !AnimateOffset) return;
        var rect = Node.GetComponent<RectTransform>();
        if (rect == null)
        {
            if (!_warned) Log.Error($"UiTween on '{Node.Name}' animates alpha or offset but the node has no RectTransform.");
            _warned = true;
            return;
        }

        if (AnimateAlpha) rect.Alpha = Math.Clamp(AlphaFrom + (AlphaTo - AlphaFrom) * e, 0f, 1f);
        if (AnimateOffset)
        {
            if (!_baseCaptured)
            {
                _basePosition = rect.AnchoredPosition;
                _baseCaptured = true;
            }

            rect.AnchoredPosition = _basePosition + OffsetFrom + (OffsetTo - OffsetFrom) * e;
        }
    }
}
