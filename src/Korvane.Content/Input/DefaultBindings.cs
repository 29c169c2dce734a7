/*
 * Fills a table that ties each named action to the keys, mouse controls and pad controls that
 * drive it. Create sets the look control names, then binds the movement and look axes, then the
 * play buttons, then the menu buttons. It keeps no state and makes a new table on each call, so
 * changing one returned table leaves the next untouched.
 */
using Korvane.Platform.Input;
using A = Korvane.InputActionNames;

namespace Korvane.Content.Input;

/// <summary>
/// The game's default bindings for keyboard, mouse and gamepad: every action the player's input reads has a line, so
/// a bindings file read over this table can only override, never unbind by omission.
/// </summary>
public static class DefaultBindings
{
    /// <summary>A fresh copy of the default table.</summary>
    public static InputBindings Create()
    {
        var b = new InputBindings
        {
            LookButton = A.RightSide,
            LookXAxis = A.LookX,
            LookYAxis = A.LookY,
        };
        // Opposed keys carry opposite signs on one axis, here D at 1 and A at -1, while the stick
        // is a single signed term at 1.
        b.BindAxis(A.HorizontalL, new AxisTerm("Key.D", 1f), new AxisTerm("Key.A", -1f), new AxisTerm(DeviceControl.PadLeftX, 1f));
        b.BindAxis(A.VerticalL, new AxisTerm("Key.W", 1f), new AxisTerm("Key.S", -1f), new AxisTerm(DeviceControl.PadLeftY, 1f));
        b.BindAxis(A.LookX, new AxisTerm("Key.Right", 1f), new AxisTerm("Key.Left", -1f), new AxisTerm(DeviceControl.PadRightX, 1f));
        b.BindAxis(A.LookY, new AxisTerm("Key.Up", 1f), new AxisTerm("Key.Down", -1f), new AxisTerm(DeviceControl.PadRightY, 1f));
        b.BindButton(A.Fire, DeviceControl.MouseLeft, "Pad.RT");
        b.BindButton(A.Ready, DeviceControl.MouseRight, "Pad.LT");
        b.BindButton(A.Reload, "Key.R", "Pad.X");
        b.BindButton(A.Crouch, "Key.C", "Key.LeftControl", "Pad.B");
        b.BindButton(A.Jump, "Key.Space", "Pad.A");
        b.BindButton(A.Cover, "Key.Q", "Pad.RB");
        b.BindButton(A.Throw, "Key.G", "Pad.LB");
        b.BindButton(A.Use, "Key.E", "Pad.Y");
        b.BindButton(A.Holster, "Key.H", "Pad.Right");
        b.BindButton(A.Drop, "Key.X", "Pad.Back");
        b.BindButton(A.Flashlight, "Key.F", "Pad.Left");
        b.BindButton(A.WalkRun, "Key.V", "Pad.RightStick");
        b.BindButton(A.Sprint, "Key.LeftShift", "Pad.LeftStick");
        b.BindButton(A.Modify, "Key.T");
        b.BindButton(A.SecondaryFire, DeviceControl.MouseMiddle, "Key.B");
        b.BindButton(A.UpSwipe, DeviceControl.MouseWheelUp, "Key.One", "Pad.Up");
        b.BindButton(A.DownSwipe, DeviceControl.MouseWheelDown, "Key.Two", "Pad.Down");
        b.BindButton(A.LeftSwipe, "Key.Three");
        b.BindButton(A.RightSwipe, "Key.Four");
        b.BindButton(A.FreeLook, "Key.Z");
        b.BindButton(A.CameraReset, "Key.Tab");
        b.BindButton(Screens.AIView.ToggleButton, "Key.F4");
        // Escape is bound both here and to Cancel, just as the pad's A serves Jump and Submit, so
        // rebinding one action leaves the other on the shared control.
        b.BindButton(A.Pause, "Key.Escape", "Key.P", "Pad.Start");
        b.BindButton(A.Submit, "Key.Enter", "Pad.A");
        b.BindButton(A.Cancel, "Key.Escape", "Pad.B");
        b.BindButton(A.NavUp, "Key.Up", "Pad.Up");
        b.BindButton(A.NavDown, "Key.Down", "Pad.Down");
        b.BindButton(A.NavLeft, "Key.Left", "Pad.Left");
        b.BindButton(A.NavRight, "Key.Right", "Pad.Right");
        // The screen navigator has action names of its own, so it repeats the controls of the Nav
        // actions; a change to one set must be made in the other to keep them alike.
        b.BindButton(GameFlow.ScreenNavigator.Up, "Key.Up", "Pad.Up");
        b.BindButton(GameFlow.ScreenNavigator.Down, "Key.Down", "Pad.Down");
        b.BindButton(GameFlow.ScreenNavigator.Left, "Key.Left", "Pad.Left");
        b.BindButton(GameFlow.ScreenNavigator.Right, "Key.Right", "Pad.Right");
        return b;
    }
}
