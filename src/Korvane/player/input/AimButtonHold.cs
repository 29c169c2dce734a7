using Korvane.Platform.Animation;
using Korvane.Platform.Input;
using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>
/// Hold to aim with a mouse or gamepad: while a device holds "Ready" the sight-aim toggle is kept on, and letting go
/// turns it off. The input's own rule (a press flips the toggle while a gun is drawn) stays as it is; this only keeps
/// the toggle in step with the held button, so touch (an on-screen button) keeps its toggle. The settings key
/// <see cref="ToggleSettingKey"/> set to 1 makes the devices toggle too.
/// </summary>
/// <remarks>Runs right after the input pass, before any system reads the toggle.</remarks>
[UpdateOrder(SetupAndUserInput.UpdateOrderValue + 1)]
public sealed class AimButtonHold : Component
{
    /// <summary>The settings key of the aim mode: 1 toggles with every press, anything else holds to aim.</summary>
    public const string ToggleSettingKey = "input.aimToggle";

    private static readonly int WeaponPullHash = AnimGraph.StringToHash(Korvane.Player.PlayerAnimParams.WeaponPull);

    /// <summary>Hold to aim (true, read from the settings at start) or toggle with every press (false).</summary>
    public bool holdToAim = true;

    /// <summary>The input whose toggle is kept (by default the one on this node).</summary>
    public SetupAndUserInput? target;

    [NoClone] private AnimGraph? graph;
    [NoClone] private bool deviceHeld;

    /// <inheritdoc />
    protected override void OnStart()
    {
        target ??= Node.GetComponent<SetupAndUserInput>();
        graph = Node.GetComponent<AnimGraph>();
        if (Scene?.Runtime.Settings.GetInt(ToggleSettingKey, 0) == 1) holdToAim = false;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (!holdToAim || target == null || !target.IsActiveAndEnabled || Clock.TimeScale <= 0f) return;
        bool held = Input.GetButton(InputActionNames.Ready, ButtonSource.Device);
        if (held)
        {
            deviceHeld = true;
            // Held before the gun was out, or the toggle flipped off by another press: aim as long as it is held.
            if (!target.m_Fire2Press && WeaponPull() >= 1) target.m_Fire2Press = true;
            return;
        }

        if (!deviceHeld) return;
        deviceHeld = false;
        target.m_Fire2Press = false;
    }

    private int WeaponPull()
    {
        if (graph == null || !graph.HasParameter(WeaponPullHash)) return 0;
        return graph.GetInteger(WeaponPullHash);
    }
}
