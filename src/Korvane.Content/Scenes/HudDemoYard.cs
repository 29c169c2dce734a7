using Korvane.Common;
using Korvane.Platform.Input;
using Korvane.Platform.Scenes;

namespace Korvane.Content.Scenes;

/// <summary>What a HUD demo shows.</summary>
public enum HudDemoMode
{
    /// <summary>Draw, aim at a target and fire a burst: the crosshair opens, the hit marks flash.</summary>
    Aim,
    /// <summary>Walk up to the ammunition crate with a part-used clip and reload: counters roll, the crate's text shows.</summary>
    Reload,
    /// <summary>A finger on the screen: the touch controls come up and the touch mark shows where it landed.</summary>
    Touch,
}

/// <summary>
/// The test yard with nobody at the controls, showing the HUD at work, for screenshots. The scenes are named
/// "HudDemoAim", "HudDemoReload" and "HudDemoTouch".
/// </summary>
public sealed class HudDemoYard : SceneBuilder
{
    private static readonly string[] None = Array.Empty<string>();

    private readonly HudDemoMode _mode;

    /// <summary>A demo of <paramref name="mode"/>.</summary>
    public HudDemoYard(HudDemoMode mode) => _mode = mode;

    /// <inheritdoc />
    public override string Name => "HudDemo" + _mode;

    /// <summary>The aim demo: draw, a small turn onto the middle target, aim, then a held burst.</summary>
    public static readonly ScriptedInput.Step[] AimTimeline =
    {
        new(0f, Vec2.Zero, None, Vec2.Zero),
        new(0.3f, Vec2.Zero, new[] { "Holster" }, Vec2.Zero),
        new(0.35f, Vec2.Zero, None, Vec2.Zero),
        new(1.2f, Vec2.Zero, None, new Vec2(0.9f, 0.95f)),
        new(1.5f, Vec2.Zero, None, Vec2.Zero),
        new(1.6f, Vec2.Zero, new[] { "Ready" }, Vec2.Zero),
        new(1.65f, Vec2.Zero, None, Vec2.Zero),
        new(2.4f, Vec2.Zero, new[] { "Fire" }, Vec2.Zero),
        new(3.4f, Vec2.Zero, None, Vec2.Zero),
    };

    /// <summary>The reload demo: draw, walk to the crate, reload beside it.</summary>
    public static readonly ScriptedInput.Step[] ReloadTimeline =
    {
        new(0f, Vec2.Zero, None, Vec2.Zero),
        new(0.3f, Vec2.Zero, new[] { "Holster" }, Vec2.Zero),
        new(0.35f, Vec2.Zero, None, Vec2.Zero),
        new(1.0f, new Vec2(0.75f, 0.6f), None, Vec2.Zero),
        new(2.0f, Vec2.Zero, None, Vec2.Zero),
        new(2.3f, Vec2.Zero, new[] { "Reload" }, Vec2.Zero),
        new(2.35f, Vec2.Zero, None, Vec2.Zero),
    };

    /// <inheritdoc />
    public override void Build(Scene scene)
    {
        new TestYard().Build(scene);
        var player = scene.FindNode(PlayerSetup.PlayerName);
        var capture = player?.GetComponent<CaptureCursor>();
        if (capture != null) capture.Enabled = false; // nobody holds the mouse
        var atts = player?.GetComponent<PlayerAtts>();
        var rifle = atts?.weapons.Count > 0 ? atts.weapons[0].GetComponent<GunAtt>() : null;
        switch (_mode)
        {
            case HudDemoMode.Aim:
                scene.CreateNode("Demo Script").AddComponent<ScriptedInput>(s => s.steps.AddRange(AimTimeline));
                break;
            case HudDemoMode.Reload:
                if (rifle != null) rifle.currentClipCapacity = 7;
                scene.CreateNode("Demo Script").AddComponent<ScriptedInput>(s => s.steps.AddRange(ReloadTimeline));
                break;
            case HudDemoMode.Touch:
                scene.CreateNode("Demo Fingers").AddComponent<ScriptedFingers>();
                break;
        }
    }
}

/// <summary>Two fingers of a player on a touch screen: a thumb that pushes the move stick forward, and a tap on the view.</summary>
[UpdateOrder(-10500)]
public sealed class ScriptedFingers : Component
{
    private const int Thumb = 11, Tap = 12;
    private static readonly Vec2 StickCentre = new(120f, 110f);

    /// <inheritdoc />
    protected override void OnUpdate()
    {
        float t = Clock.Time;
        var input = Input;
        if (t >= 0.8f && t < 2.6f)
        {
            var at = StickCentre + new Vec2(0f, MathF.Min(1f, (t - 0.8f) * 3f) * 45f);
            if (!input.IsTouchDown(Thumb)) input.TouchDown(Thumb, StickCentre, TouchSource.Finger);
            else input.TouchMove(Thumb, at);
        }
        else if (input.IsTouchDown(Thumb))
        {
            input.TouchUp(Thumb);
        }

        if (t >= 1.7f && t < 1.8f && !input.IsTouchDown(Tap)) input.TouchDown(Tap, new Vec2(700f, 380f), TouchSource.Finger);
        else if (t >= 1.8f && input.IsTouchDown(Tap)) input.TouchUp(Tap);
    }
}
