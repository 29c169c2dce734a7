using Korvane.Platform.Input;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.UI;

/// <summary>
/// The scene's UI service: it knows the live canvases, lays their nodes out in reference space, keeps the draw order
/// for the painter, and turns touches and the free mouse into control events (button clicks, on-screen stick and
/// button presses) by hit-testing, topmost first.
/// </summary>
/// <remarks>
/// Order: canvases by <see cref="UiCanvas.SortOrder"/>, then the order they were enabled; inside a canvas, parents
/// before children and siblings in child order, later on top. Pointer routing runs at the very start of the update
/// pass (from the first canvas to update, see <see cref="UiCanvas"/>), so the on-screen controls have written this
/// frame's virtual buttons and axes before any game component reads them. Layout runs again in the late frame so
/// the painter sees where everything ended up.
/// </remarks>
public sealed class UiSystem : SceneSystem
{
    /// <inheritdoc/>
    public override int Order => SystemOrder.UI;

    private readonly List<UiCanvas> _canvases = new();
    private readonly List<UiGraphic> _drawList = new();
    private readonly List<HitEntry> _hits = new();
    private readonly List<Capture> _captures = new();
    private readonly List<CameraBlur> _blurs = new();
    private IUiPointerHandler? _hovered;
    private long _enableCounter;
    private int _routedFrame = -1;

    /// <summary>The live canvases in draw order (bottom first), as of the last layout.</summary>
    public IReadOnlyList<UiCanvas> Canvases => _canvases;

    /// <summary>The live graphics in draw order (bottom first), as of the last layout.</summary>
    public IReadOnlyList<UiGraphic> DrawList => _drawList;

    /// <summary>True while an enabled <see cref="CameraBlur"/> is active in the scene.</summary>
    public bool IsBlurActive => _blurs.Count > 0;

    /// <summary>The strongest active blur's radius in reference pixels (0 when none).</summary>
    public float BlurStrength
    {
        get
        {
            float s = 0f;
            for (int i = 0; i < _blurs.Count; i++) s = MathF.Max(s, _blurs[i].Strength);
            return s;
        }
    }

    /// <summary>The screen the canvases are laid out on.</summary>
    public ReferenceScreen Screen => Scene.Runtime.Input.Screen;

    internal void Register(UiCanvas canvas)
    {
        canvas.EnableStamp = ++_enableCounter;
        if (!_canvases.Contains(canvas)) _canvases.Add(canvas);
    }

    internal void Unregister(UiCanvas canvas) => _canvases.Remove(canvas);

    internal void Register(CameraBlur blur)
    {
        if (!_blurs.Contains(blur)) _blurs.Add(blur);
    }

    internal void Unregister(CameraBlur blur) => _blurs.Remove(blur);

    /// <inheritdoc />
    protected internal override void OnLateFrame(float deltaTime) => Layout();

    /// <summary>Lays out every live canvas now: rectangles, scales and alphas, the draw list and the hit list.</summary>
    public void Layout()
    {
        SortCanvases();
        _drawList.Clear();
        _hits.Clear();
        var screen = Screen;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var root = canvas.Node;
            Vec2 size, origin;
            if (canvas.RenderMode == CanvasRenderMode.ScreenSpace)
            {
                size = screen.Size;
                origin = Vec2.Zero;
            }
            else
            {
                var rt = root.GetComponent<RectTransform>();
                size = rt?.SizeDelta ?? new Vec2(100f, 100f);
                origin = -size * (rt?.Pivot ?? new Vec2(0.5f, 0.5f));
            }

            float alpha = root.GetComponent<RectTransform>()?.Alpha ?? 1f;
            Visit(root, canvas, origin, Vec2.One, size, alpha, isRoot: true);
        }
    }

    /// <summary>
    /// The topmost node under <paramref name="position"/> (screen reference pixels) that catches the pointer, or null.
    /// </summary>
    public SceneNode? HitTest(Vec2 position)
    {
        for (int i = _hits.Count - 1; i >= 0; i--)
        {
            var h = _hits[i];
            if (h.Canvas.RenderMode != CanvasRenderMode.ScreenSpace) continue;
            if (!h.HasHandler && !h.Canvas.BlocksPointer) continue;
            if (h.Rect.Contains(position)) return h.Node;
        }

        return null;
    }

    /// <summary>The control that a finger landing at <paramref name="position"/> would go to, or null (empty or blocked).</summary>
    public IUiPointerHandler? HandlerAt(Vec2 position)
    {
        var node = HitTest(position);
        return node == null ? null : HandlerOf(node);
    }

    /// <summary>
    /// Routes this frame's touches and the free mouse to the controls: a finger goes to the control under it when it
    /// lands and stays with it until it lifts. Runs once per input frame however often it is called.
    /// </summary>
    public void RoutePointers(VirtualInput input)
    {
        if (_routedFrame == input.Frame) return;
        _routedFrame = input.Frame;
        Layout();
        DropVanishedFingers(input);
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Source != TouchSource.Look) RouteTouch(t);
        }

        UpdateHover(input.PointerPosition);
    }

    private void RouteTouch(in Touch t)
    {
        int index = IndexOfCapture(t.FingerId);
        if (t.Phase == TouchPhase.Began)
        {
            if (index >= 0) Cancel(index, t);
            var target = HandlerAt(t.Position);
            _captures.Add(new Capture(t.FingerId, target));
            target?.OnPointerDown(Event(t, isOver: true, cancelled: false));
            return;
        }

        if (index < 0)
        {
            // A finger already down when the UI appeared belongs to nothing until it lifts.
            if (!t.IsFinished) _captures.Add(new Capture(t.FingerId, null));
            return;
        }

        var handler = _captures[index].Handler;
        if (t.IsFinished) _captures.RemoveAt(index);
        if (handler == null) return;
        if (handler is Component { IsActiveAndEnabled: false })
        {
            if (!t.IsFinished) _captures.RemoveAt(index);
            return;
        }

        bool over = ReferenceEquals(HandlerAt(t.Position), handler);
        if (t.IsFinished) handler.OnPointerUp(Event(t, over, t.Phase == TouchPhase.Cancelled));
        else handler.OnPointerDrag(Event(t, over, cancelled: false));
    }

    private void DropVanishedFingers(VirtualInput input)
    {
        for (int i = _captures.Count - 1; i >= 0; i--)
        {
            if (input.TryGetTouch(_captures[i].FingerId, out _)) continue;
            var handler = _captures[i].Handler;
            int finger = _captures[i].FingerId;
            _captures.RemoveAt(i);
            if (handler is Component { IsActiveAndEnabled: true })
                handler.OnPointerUp(new UiPointerEvent(finger, default, default, default, TouchSource.Finger, false, true));
        }
    }

    private void Cancel(int index, in Touch t)
    {
        var handler = _captures[index].Handler;
        _captures.RemoveAt(index);
        if (handler is Component { IsActiveAndEnabled: true }) handler.OnPointerUp(Event(t, isOver: false, cancelled: true));
    }

    private void UpdateHover(Vec2? pointer)
    {
        var now = pointer.HasValue ? HandlerAt(pointer.Value) : null;
        if (ReferenceEquals(now, _hovered)) return;
        if (_hovered is Component { IsActiveAndEnabled: true }) _hovered.OnHover(false);
        _hovered = now;
        now?.OnHover(true);
    }

    private static UiPointerEvent Event(in Touch t, bool isOver, bool cancelled) =>
        new(t.FingerId, t.Position, t.DeltaPosition, t.StartPosition, t.Source, isOver, cancelled);

    private int IndexOfCapture(int finger)
    {
        for (int i = 0; i < _captures.Count; i++)
            if (_captures[i].FingerId == finger) return i;
        return -1;
    }

    private static IUiPointerHandler? HandlerOf(SceneNode node)
    {
        for (var n = node; n != null; n = n.Parent)
        {
            var components = n.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IUiPointerHandler h && components[i].IsActiveAndEnabled) return h;
            if (n.GetComponent<UiCanvas>() != null) break;
        }

        return null;
    }

    private void Visit(SceneNode node, UiCanvas canvas, Vec2 parentOrigin, Vec2 parentScale, Vec2 parentSize, float alpha,
        bool isRoot)
    {
        Vec2 origin = parentOrigin, scale = parentScale, size = parentSize;
        var rt = node.GetComponent<RectTransform>();
        if (rt != null && !isRoot)
        {
            size = rt.SizeIn(parentSize);
            var pivotPos = parentSize * rt.AnchorMin + parentSize * (rt.AnchorMax - rt.AnchorMin) * rt.Pivot + rt.AnchoredPosition;
            var local = new Vec2(node.LocalScale.X, node.LocalScale.Y);
            origin = parentOrigin + parentScale * (pivotPos - size * rt.Pivot * local);
            scale = parentScale * local;
            alpha *= rt.Alpha;
        }

        var rect = UiRect.FromCorners(origin, origin + size * scale);
        if (rt != null)
        {
            rt.Rect = rect;
            rt.WorldScale = scale;
            rt.EffectiveAlpha = alpha;
            rt.Canvas = canvas;
        }

        bool target = false, handler = false;
        var components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is UiGraphic g)
            {
                g.Rect = rect;
                g.EffectiveAlpha = alpha;
                g.WorldScale = scale;
                g.Canvas = canvas;
                _drawList.Add(g);
                target |= g.RaycastTarget;
            }
            else if (c is IUiPointerHandler)
            {
                handler = true;
            }
            else if (c is UiLayoutGroup layout)
            {
                layout.Arrange(size);
            }
        }

        if ((target || handler) && alpha > 0f) _hits.Add(new HitEntry(rect, node, canvas, handler));

        var children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf) continue;
            if (child.GetComponent<UiCanvas>() != null) continue; // a nested canvas is laid out as its own root
            Visit(child, canvas, origin, scale, size, alpha, isRoot: false);
        }
    }

    private void SortCanvases()
    {
        // Insertion sort: the list is tiny and almost always already in order, and it must not allocate per frame.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Before(c, _canvases[j]))
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }
    }

    private static bool Before(UiCanvas a, UiCanvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.EnableStamp < b.EnableStamp);

    private readonly record struct HitEntry(UiRect Rect, SceneNode Node, UiCanvas Canvas, bool HasHandler);

    private readonly record struct Capture(int FingerId, IUiPointerHandler? Handler);
}
