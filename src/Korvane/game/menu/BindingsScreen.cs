using Korvane;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace GameFlow;

/// <summary>
/// The key-bindings screen: a row per action with its keys and a button to change them. "Change" waits for the next
/// key (or the middle or right mouse button) and binds the action to it, saved at once; Esc while waiting keeps the
/// old keys. Without a binding table to edit (headless) it says keys can be changed in the window only.
/// </summary>
public sealed class BindingsScreen : Component
{
    /// <summary>The actions a player can rebind, in the screen's order, with their labels.</summary>
    public static readonly (string Action, string Label)[] Actions =
    [
        (InputActionNames.Fire, "Fire"), (InputActionNames.Ready, "Aim"), (InputActionNames.Reload, "Reload"),
        (InputActionNames.Crouch, "Crouch"), (InputActionNames.Jump, "Jump"), (InputActionNames.Cover, "Cover"),
        (InputActionNames.Throw, "Throw"), (InputActionNames.Use, "Use"), (InputActionNames.Holster, "Holster"),
        (InputActionNames.Drop, "Drop gun"), (InputActionNames.Flashlight, "Flashlight"), (InputActionNames.WalkRun, "Walk / run"),
        (InputActionNames.Sprint, "Sprint"), (InputActionNames.Modify, "Modify gun"), (InputActionNames.SecondaryFire, "Alt fire"),
        (InputActionNames.FreeLook, "Free look"), (InputActionNames.CameraReset, "Camera reset"),
    ];

    /// <summary>The control that cancels a change.</summary>
    public const string CancelControl = "Key.Escape";

    /// <summary>The key labels, one per action.</summary>
    public UiText?[] keys = Array.Empty<UiText?>();

    /// <summary>The screen's panel.</summary>
    public SceneNode? panel;

    /// <summary>The line that says what the screen waits for, or why keys cannot be changed.</summary>
    public UiText? status;

    /// <summary>The screens' keyboard navigation, paused while a key is awaited (the key is the new binding).</summary>
    public ScreenNavigator? navigator;

    private int _waitingFor = -1;
    private int _waitFrom;

    /// <summary>The action a key is awaited for, or −1.</summary>
    public int WaitingFor => _waitingFor;

    private IKeyBindingsEditor? Editor => Scene?.Runtime.Service<GameSession>().Bindings;

    /// <summary>Shows the screen.</summary>
    public void Open()
    {
        _waitingFor = -1;
        Refresh();
        panel?.SetActive(true);
    }

    /// <summary>Raised when the screen closes.</summary>
    public event Action? Closed;

    /// <summary>Hides the screen.</summary>
    public void Close()
    {
        StopWaiting();
        panel?.SetActive(false);
        Closed?.Invoke();
    }

    /// <summary>A row's change button: the next key pressed becomes the action's.</summary>
    public void BeginChange(int index)
    {
        if (index < 0 || index >= Actions.Length || Editor == null) return;
        _waitingFor = index;
        _waitFrom = Input.Frame + 1; // the press that clicked the button is not the new key
        if (navigator != null) navigator.Enabled = false;
        SetStatus($"Press a key for {Actions[index].Label} (Esc keeps the old one).");
    }

    /// <summary>Puts every binding back to the defaults.</summary>
    public void ResetDefaults()
    {
        Editor?.ResetToDefaults();
        StopWaiting();
        Refresh();
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (_waitingFor < 0 || Input.Frame < _waitFrom) return;
        var control = Input.PressedControl;
        if (control == null) return;
        int index = _waitingFor;
        StopWaiting();
        if (control == CancelControl)
        {
            Refresh();
            return;
        }

        if (Editor != null && !Editor.Rebind(Actions[index].Action, control, out var problem))
        {
            Refresh();
            SetStatus($"The new key could not be saved: {problem}");
            return;
        }

        Refresh();
    }

    /// <summary>Shows each action's keys.</summary>
    public void Refresh()
    {
        var editor = Editor;
        for (int i = 0; i < keys.Length && i < Actions.Length; i++)
        {
            var label = keys[i];
            if (label == null) continue;
            var bound = editor?.KeysOf(Actions[i].Action);
            label.Text = bound == null ? "-" : bound.Count == 0 ? "(none)" : Describe(bound);
        }

        SetStatus(editor == null ? "Keys can be changed when the game runs in its window." : "Choose CHANGE, then press the new key.");
    }

    /// <summary>How bound controls read: "Key.LeftShift, Mouse.Middle" becomes "LeftShift, Mouse Middle".</summary>
    public static string Describe(IReadOnlyList<string> controls)
    {
        var parts = new string[controls.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            string c = controls[i];
            parts[i] = c.StartsWith("Key.", StringComparison.Ordinal) ? c[4..] : c.Replace('.', ' ');
        }

        return string.Join(", ", parts);
    }

    private void StopWaiting()
    {
        _waitingFor = -1;
        if (navigator != null) navigator.Enabled = true;
    }

    private void SetStatus(string text)
    {
        if (status != null) status.Text = text;
    }
}
