using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>
/// Plays a fixed timeline of stick values and button presses into the virtual input, for demo recordings and
/// screenshots of the player moving without anyone at the controls.
/// </summary>
/// <remarks>Runs after the UI's pointer routing and before the player's input pass, so the pass reads this frame's values.</remarks>
[UpdateOrder(-9500)]
public sealed class ScriptedInput : Component
{
    /// <summary>One step of the timeline: from <see cref="At"/> seconds on, the stick, the held buttons and the look (pixels per frame).</summary>
    public readonly record struct Step(float At, Vec2 Stick, string[] Held, Vec2 Look);

    /// <summary>The timeline, in time order.</summary>
    public List<Step> steps = new();

    private readonly HashSet<string> held = new(StringComparer.Ordinal);

    /// <summary>The finger id of the scripted look finger (apart from the device layer's own fingers).</summary>
    public const int LookFinger = -3;

    // The look moves a finger of its own in the look area, as a thumb would, by the step's pixels per frame.
    private void Look(Vec2 perFrame)
    {
        bool down = Input.IsTouchDown(LookFinger);
        if (perFrame == Vec2.Zero)
        {
            if (!down) return;
            Input.TouchUp(LookFinger);
            Input.SetButton(InputActionNames.RightSide, false, Platform.Input.ButtonSource.OnScreen);
            return;
        }

        if (!down)
        {
            Input.TouchDown(LookFinger, Input.Screen.Size * 0.75f, Platform.Input.TouchSource.Look);
            Input.SetButton(InputActionNames.RightSide, true, Platform.Input.ButtonSource.OnScreen);
            return;
        }

        Input.MoveTouchBy(LookFinger, perFrame);
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (steps.Count == 0) return;
        float t = Clock.Time;
        var current = steps[0];
        foreach (var s in steps)
            if (s.At <= t) current = s;

        Input.SetAxis("HorizontalL", current.Stick.X);
        Input.SetAxis("VerticalL", current.Stick.Y);
        Look(current.Look);
        foreach (var name in held)
            if (Array.IndexOf(current.Held, name) < 0) Input.SetButton(name, false, Platform.Input.ButtonSource.OnScreen);
        held.RemoveWhere(n => Array.IndexOf(current.Held, n) < 0);
        foreach (var name in current.Held)
            if (held.Add(name)) Input.SetButton(name, true, Platform.Input.ButtonSource.OnScreen);
    }
}
