using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Korvane.Desktop.Devices;

/// <summary>
/// The keys pressed since the last frame, from the window library's queue of key events. A key tapped quicker than a
/// frame is already up again when its state is polled, so only the queue still knows it was pressed. The program
/// drains the queue once at the start of each frame; its hotkeys and the device layer both read the result.
/// </summary>
internal sealed class KeyTaps
{
    private readonly List<KeyboardKey> _pressed = new();

    /// <summary>The keys pressed since the last <see cref="Poll"/>, in order.</summary>
    public IReadOnlyList<KeyboardKey> Pressed => _pressed;

    /// <summary>Reads this frame's key presses (call once per frame, after the window polled its events).</summary>
    public void Poll()
    {
        _pressed.Clear();
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed()) _pressed.Add((KeyboardKey)key);
    }

    /// <summary>True when <paramref name="key"/> was pressed since the last poll, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => _pressed.Contains(key);
}
