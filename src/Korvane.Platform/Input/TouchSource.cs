namespace Korvane.Platform.Input;

/// <summary>What produced a touch, so the UI can tell a finger on the screen from the captured mouse.</summary>
public enum TouchSource
{
    /// <summary>A finger on a touch screen.</summary>
    Finger,
    /// <summary>The free mouse cursor with its left button held, standing in for a finger.</summary>
    Mouse,
    /// <summary>
    /// The look finger made from captured mouse movement or a gamepad look stick. It has no meaningful place on
    /// the screen, so the UI never hit-tests it.
    /// </summary>
    Look,
}
