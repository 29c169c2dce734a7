/*
 * Builds the binding table that the input tests share as their defaults. Each call returns a new
 * table, so no test can change another's. The action and control names are repeated as plain
 * strings in those tests, so renaming one here means changing it there too.
 */
using Korvane.Platform.Input;

namespace Korvane.Platform.Tests.Input;

/// <summary>A default table of the kind a game hands the runtime: move and look axes, a few buttons.</summary>
internal static class SampleBindings
{
    public static InputBindings Create()
    {
        // RightSide is the button the mapper holds while the mouse is captured.
        var b = new InputBindings { LookButton = "RightSide", LookXAxis = "LookX", LookYAxis = "LookY" };
        // Opposite keys carry +1 and −1, and the left stick feeds the same axis with its own
        // signed value.
        b.BindAxis("HorizontalL", new AxisTerm("Key.D", 1f), new AxisTerm("Key.A", -1f), new AxisTerm(DeviceControl.PadLeftX, 1f));
        b.BindAxis("VerticalL", new AxisTerm("Key.W", 1f), new AxisTerm("Key.S", -1f), new AxisTerm(DeviceControl.PadLeftY, 1f));
        b.BindAxis("LookX", new AxisTerm("Key.Right", 1f), new AxisTerm("Key.Left", -1f), new AxisTerm(DeviceControl.PadRightX, 1f));
        b.BindAxis("LookY", new AxisTerm("Key.Up", 1f), new AxisTerm("Key.Down", -1f), new AxisTerm(DeviceControl.PadRightY, 1f));
        b.BindButton("Fire", DeviceControl.MouseLeft, "Pad.RT");
        // The truncated-file test searches the formatted table for the text Mouse.Right and cuts
        // it there.
        b.BindButton("Ready", DeviceControl.MouseRight, "Pad.LT");
        b.BindButton("Reload", "Key.R", "Pad.X");
        b.BindButton("Jump", "Key.Space", "Pad.A");
        b.BindButton("Cover", "Key.Q", "Pad.RB");
        b.BindButton("Sprint", "Key.LeftShift", "Pad.LeftStick");
        b.BindButton("FreeLook", "Key.Z");
        b.BindButton("Pause", "Key.Escape", "Key.P", "Pad.Start");
        return b;
    }
}
