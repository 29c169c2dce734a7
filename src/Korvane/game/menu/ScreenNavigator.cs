using Korvane;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace GameFlow;

/// <summary>
/// Lets the keyboard and the gamepad work the screens: the arrows (or d-pad) move a highlight over the buttons of
/// the front-most open screen, Enter (or A) presses the highlighted one, Esc (or B) presses the screen's back
/// button; Enter with nothing highlighted presses the screen's first button. The screens are listed front first; the
/// first one shown takes the keys.
/// </summary>
public sealed class ScreenNavigator : Component
{
    /// <summary>The virtual buttons it reads.</summary>
    public const string Up = InputActionNames.NavUp, Down = InputActionNames.NavDown, Left = InputActionNames.NavLeft,
        Right = InputActionNames.NavRight, Submit = InputActionNames.Submit, Cancel = InputActionNames.Cancel;

    /// <summary>The screens, front first, each with the button Esc presses (or null).</summary>
    public List<(SceneNode Panel, UiButton? Back)> screens = new();

    private readonly List<UiButton> _buttons = new();
    private SceneNode? _scope;
    private UiButton? _focus;

    /// <summary>The highlighted button, or null.</summary>
    public UiButton? Focus => _focus;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        var (scope, back) = FrontScreen();
        if (scope != _scope)
        {
            _scope = scope;
            SetFocus(null);
        }

        if (scope == null) return;
        if (Input.GetButtonDown(Cancel) && back != null)
        {
            back.Click();
            return;
        }

        int dx = (Input.GetButtonDown(Right) ? 1 : 0) - (Input.GetButtonDown(Left) ? 1 : 0);
        int dy = (Input.GetButtonDown(Up) ? 1 : 0) - (Input.GetButtonDown(Down) ? 1 : 0);
        if (dx != 0 || dy != 0) Move(scope, dx, dy);
        else if (Input.GetButtonDown(Submit))
        {
            if (_focus == null || !_focus.IsActiveAndEnabled) Move(scope, 0, -1); // Enter alone presses the first button
            _focus?.Click();
        }
    }

    private (SceneNode?, UiButton?) FrontScreen()
    {
        foreach (var (panel, back) in screens)
            if (panel.IsAlive && panel.ActiveInHierarchy) return (panel, back);
        return (null, null);
    }

    // Moves to the nearest button in the pressed direction; with none focused yet, takes the top-left one.
    private void Move(SceneNode scope, int dx, int dy)
    {
        _buttons.Clear();
        scope.GetComponentsInChildren(_buttons);
        UiButton? best = null;
        float bestScore = float.MaxValue;
        Vec2 from = _focus != null && _focus.IsActiveAndEnabled ? Centre(_focus) : new Vec2(-1e6f, -1e6f);
        foreach (var b in _buttons)
        {
            if (b == _focus || !b.Interactable || !b.IsActiveAndEnabled) continue;
            Vec2 d = Centre(b) - from;
            float along = dx != 0 ? d.X * dx : d.Y * dy;
            float across = dx != 0 ? MathF.Abs(d.Y) : MathF.Abs(d.X);
            if (_focus != null && along <= 1f) continue;
            float score = _focus == null ? -Centre(b).Y * 10f + Centre(b).X : along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        if (best != null) SetFocus(best);
    }

    private void SetFocus(UiButton? button)
    {
        if (_focus != null && _focus.IsAlive) _focus.OnHover(false);
        _focus = button;
        _focus?.OnHover(true);
    }

    // UI space has y up: "up" is a larger Y.
    private static Vec2 Centre(UiButton b) => RectTransform.Of(b.Node).Rect.Center;
}
