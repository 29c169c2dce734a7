using Korvane.Platform.Input;
using Korvane.Platform.Scenes;

namespace Korvane.Desktop.Soak;

/// <summary>Writes input events into the frame's virtual input and presses the commanded buttons, in the input phase of a frame.</summary>
internal static class InputPlayback
{
    /// <summary>Applies <paramref name="events"/> in order; commands go to <paramref name="scene"/>.</summary>
    public static void Apply(IReadOnlyList<InputEvent> events, VirtualInput input, Scene? scene)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            switch (e.Kind)
            {
                case InputEventKind.Button:
                    // Y carries the source when it is not a device (0): the on-screen look area, say.
                    var source = e.Y == 0f ? ButtonSource.Device : (ButtonSource)(int)e.Y;
                    input.SetButton(e.Name, e.X != 0f, source);
                    break;
                case InputEventKind.Axis:
                    input.SetAxis(e.Name, e.X);
                    break;
                case InputEventKind.TouchDown:
                    input.TouchDown(e.Finger, new Vec2(e.X, e.Y), TouchSource.Look);
                    break;
                case InputEventKind.TouchMove:
                    if (input.IsTouchDown(e.Finger)) input.MoveTouchBy(e.Finger, new Vec2(e.X, e.Y));
                    break;
                case InputEventKind.TouchUp:
                    if (input.IsTouchDown(e.Finger)) input.TouchUp(e.Finger);
                    break;
                case InputEventKind.Command:
                    if (scene != null) PlayerCommands.Run(scene, e.Name, (int)e.X);
                    break;
            }
        }
    }
}
