using Korvane.Platform.Scene;

namespace Korvane.Content.Scenes;

/// <summary>
/// Plays a fixed timeline of stick values and button presses into the virtual input, for demo recordings and
/// screenshots of the player moving without anyone at the controls.
/// </summary>
/// <remarks>Runs after the UI's pointer routing and before the player's input pass, so the pass reads this frame's values.</remarks>
[UpdateOrder(-9500)]
public sealed class ScriptedInput : Component
{
    /// <summary>One step of the timeline: from <see cref="At"/> seconds on, the stick and held buttons.</summary>
    public readonly record struct Step(float At, Vec2 Stick, string[] Held, Vec2 Look);

    /// <summary>The timeline, in time order.</summary>
    public List<Step> steps = new();

    private readonly HashSet<string> held = new(StringComparer.Ordinal);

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
        Input.SetAxis("LookX", current.Look.X);
        Input.SetAxis("LookY", current.Look.Y);
        foreach (var name in held)
            if (Array.IndexOf(current.Held, name) < 0) Input.SetButton(name, false, Platform.Input.ButtonSource.OnScreen);
        held.RemoveWhere(n => Array.IndexOf(current.Held, n) < 0);
        foreach (var name in current.Held)
            if (held.Add(name)) Input.SetButton(name, true, Platform.Input.ButtonSource.OnScreen);
    }
}
