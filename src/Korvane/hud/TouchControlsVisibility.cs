using Korvane.Platform.Input;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Player.Hud;

/// <summary>
/// Shows the on-screen touch controls while the screen is touched and hides them after a few seconds of keyboard,
/// mouse or gamepad use, so they do not cover a desktop player's view. They start hidden unless
/// <see cref="alwaysShown"/> (a setting) forces them on. Sits on the controls' canvas node and switches its canvas.
/// </summary>
/// <remarks>
/// It runs before the canvases route the pointers, so the finger that brings the controls back is routed to the
/// control under it in the same frame.
/// </remarks>
[UpdateOrder(UiCanvas.PointerRoutingOrder - 1)]
public sealed class TouchControlsVisibility : Component
{
    /// <summary>Seconds of other devices' use before the controls hide.</summary>
    public float hideAfterSeconds = 3f;

    /// <summary>Keeps the controls on whatever is used.</summary>
    public bool alwaysShown;

    /// <summary>Takes <see cref="alwaysShown"/> from the player's setting, so a change on the pause screen applies at once.</summary>
    public bool followsSetting;

    /// <summary>Seconds between looks at the setting.</summary>
    public const float SettingCheckInterval = 0.5f;

    [NoClone] private UiCanvas? canvas;
    [NoClone] private float otherUse;
    [NoClone] private bool otherDeviceSeen;
    [NoClone] private float nextSettingCheck;
    [NoClone] private GameFlow.GameSettings? settings;

    /// <summary>True while the controls are shown.</summary>
    public bool IsShown => canvas != null && canvas.Enabled;

    /// <inheritdoc />
    protected override void OnStart()
    {
        canvas = GetComponent<UiCanvas>();
        ReadSetting();
        if (canvas != null) canvas.Enabled = alwaysShown;
    }

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        if (canvas == null) return;
        if (followsSetting && Clock.UnscaledTime >= nextSettingCheck) ReadSetting();
        if (alwaysShown)
        {
            if (!canvas.Enabled) canvas.Enabled = true;
            return;
        }

        var input = Input;
        if (FingerLanded(input))
        {
            otherUse = 0f;
            otherDeviceSeen = false;
            if (!canvas.Enabled)
            {
                canvas.Enabled = true;
                Scene!.GetSystem<UiSystem>().RoutePointers(input);
            }

            return;
        }

        if (!canvas.Enabled) return;
        // Once another device is used, the controls go after a few seconds without a finger on the screen.
        otherDeviceSeen |= OtherDeviceUsed(input);
        if (!otherDeviceSeen) return;
        otherUse += Clock.UnscaledDeltaTime;
        if (otherUse < hideAfterSeconds) return;
        canvas.Enabled = false;
        otherDeviceSeen = false;
        otherUse = 0f;
    }

    private void ReadSetting()
    {
        if (!followsSetting || Scene == null) return;
        nextSettingCheck = Clock.UnscaledTime + SettingCheckInterval;
        // Looked at twice a second for the whole mission: one reader kept for the runtime's store.
        var store = Scene.Runtime.Settings;
        if (settings == null || !settings.Reads(store)) settings = new GameFlow.GameSettings(store);
        alwaysShown = settings.Get(GameFlow.GameSettings.TouchControls) != 0;
    }

    private static bool FingerLanded(VirtualInput input)
    {
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Source == TouchSource.Finger && !t.IsFinished) return true;
        }

        return false;
    }

    // Keys, mouse buttons and the look finger that mouse and pad drive.
    private static bool OtherDeviceUsed(VirtualInput input)
    {
        if (input.AnyKeyDown) return true;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.Source != TouchSource.Finger) return true;
        }

        return false;
    }
}
