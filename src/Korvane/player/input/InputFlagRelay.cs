using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>
/// Presses one of the input's property-only flags when a virtual button is pressed: the way on-screen controls (and
/// desktop keys) reach free look, camera reset and the left/right menu steps.
/// </summary>
/// <remarks>
/// It runs right after the input pass: a flag set before that pass would be cleared by it whenever a physics step ran
/// in the same frame, and no system would ever see it.
/// </remarks>
[UpdateOrder(SetupAndUserInput.UpdateOrderValue + 1)]
public sealed class InputFlagRelay : Component
{
    /// <summary>The flags a relay can press.</summary>
    public enum Flag
    {
        /// <summary><see cref="SetupAndUserInput.FirstPersonLookDown"/>.</summary>
        FirstPersonLook,
        /// <summary><see cref="SetupAndUserInput.CameraResetDown"/>.</summary>
        CameraReset,
        /// <summary><see cref="SetupAndUserInput.MenuLeftDown"/>.</summary>
        MenuLeft,
        /// <summary><see cref="SetupAndUserInput.MenuRightDown"/>.</summary>
        MenuRight,
    }

    /// <summary>The virtual button watched.</summary>
    public string buttonName = "";

    /// <summary>The flag pressed.</summary>
    public Flag flag;

    /// <summary>The input whose flag is pressed (by default the one on this node).</summary>
    public SetupAndUserInput? target;

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        target ??= Node.GetComponent<SetupAndUserInput>();
        if (target == null || !target.IsActiveAndEnabled || Clock.TimeScale <= 0f) return;
        if (buttonName.Length == 0 || !Input.GetButtonDown(buttonName)) return;
        switch (flag)
        {
            case Flag.FirstPersonLook: target.FirstPersonLookDown = true; break;
            case Flag.CameraReset: target.CameraResetDown = true; break;
            case Flag.MenuLeft: target.MenuLeftDown = true; break;
            case Flag.MenuRight: target.MenuRightDown = true; break;
        }
    }
}
