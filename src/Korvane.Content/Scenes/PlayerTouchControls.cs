using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Content.Scenes;

/// <summary>
/// The player's on-screen controls: the move stick at the bottom left, the look area over the right half of the
/// screen, and a button for every virtual button the player's input reads (plus free look and camera reset).
/// </summary>
public static class PlayerTouchControls
{
    /// <summary>The node name of the controls' canvas.</summary>
    public const string CanvasName = "Touch Controls";

    /// <summary>The virtual name of the look area.</summary>
    public const string LookArea = InputActionNames.RightSide;

    /// <summary>Every button: virtual name, label, anchor corner and offset from it (reference pixels).</summary>
    public static readonly (string Name, string Label, Vec2 Anchor, Vec2 Offset)[] Buttons =
    {
        (InputActionNames.Fire, "Fire", new(1f, 0f), new(-90f, 150f)),
        (InputActionNames.Ready, "Aim", new(1f, 0f), new(-190f, 90f)),
        (InputActionNames.Jump, "Jump", new(1f, 0f), new(-90f, 50f)),
        (InputActionNames.Crouch, "Crouch", new(1f, 0f), new(-190f, 30f)),
        (InputActionNames.Sprint, "Sprint", new(0f, 0f), new(250f, 40f)),
        (InputActionNames.WalkRun, "Walk", new(0f, 0f), new(250f, 100f)),
        (InputActionNames.Reload, "Reload", new(1f, 0f), new(-290f, 30f)),
        (InputActionNames.Cover, "Cover", new(1f, 0f), new(-290f, 90f)),
        (InputActionNames.Throw, "Throw", new(1f, 0f), new(-390f, 30f)),
        (InputActionNames.Use, "Use", new(1f, 0f), new(-390f, 90f)),
        (InputActionNames.Holster, "Holster", new(1f, 1f), new(-60f, -40f)),
        (InputActionNames.Drop, "Drop", new(1f, 1f), new(-150f, -40f)),
        (InputActionNames.Flashlight, "Light", new(1f, 1f), new(-240f, -40f)),
        (InputActionNames.Modify, "Modify", new(1f, 1f), new(-330f, -40f)),
        (InputActionNames.SecondaryFire, "Alt fire", new(1f, 0f), new(-190f, 150f)),
        (InputActionNames.UpSwipe, "Gun +", new(1f, 0.5f), new(-60f, 40f)),
        (InputActionNames.DownSwipe, "Gun -", new(1f, 0.5f), new(-60f, -20f)),
        (InputActionNames.FreeLook, "Look", new(0f, 1f), new(60f, -40f)),
        (InputActionNames.CameraReset, "Reset", new(0f, 1f), new(150f, -40f)),
    };

    /// <summary>Builds the controls on a new screen canvas; returns the canvas and the look area node.</summary>
    public static (SceneNode Canvas, SceneNode LookArea) Build(Scene scene)
    {
        var canvas = scene.CreateNode(CanvasName);
        canvas.AddComponent<UiCanvas>(c => c.BlocksPointer = false);
        RectTransform.Of(canvas).Stretch();
        // Hidden on the desktop until the screen is touched, unless the settings keep them on.
        canvas.AddComponent<Korvane.Player.Hud.TouchControlsVisibility>(v => v.followsSetting = true);

        // The look area lies under everything else on the right half: the buttons on top of it win their fingers.
        var look = scene.CreateNode(LookArea, canvas);
        var lookRect = RectTransform.Of(look);
        lookRect.AnchorMin = new Vec2(0.5f, 0f);
        lookRect.AnchorMax = Vec2.One;
        lookRect.SizeDelta = Vec2.Zero;
        look.AddComponent<UiImage>(i => i.Color = new UiColor(1f, 1f, 1f, 0.02f));
        look.AddComponent<OnScreenButton>(b => b.ButtonName = LookArea);

        var stick = scene.CreateNode("Move Stick", canvas);
        RectTransform.Of(stick).Place(Vec2.Zero, new Vec2(40f, 30f), new Vec2(160f, 160f));
        stick.AddComponent<UiImage>(i =>
        {
            i.Circle = true;
            i.Color = new UiColor(0.1f, 0.1f, 0.1f, 0.25f);
        });
        var knob = scene.CreateNode("Knob", stick);
        RectTransform.Of(knob).Place(new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(64f, 64f));
        knob.AddComponent<UiImage>(i =>
        {
            i.Circle = true;
            i.Color = new UiColor(0.95f, 0.95f, 0.9f, 0.45f);
        });
        stick.AddComponent<OnScreenStick>(s =>
        {
            s.HorizontalAxis = "HorizontalL";
            s.VerticalAxis = "VerticalL";
            s.Knob = RectTransform.Of(knob);
        });

        foreach (var (name, label, anchor, offset) in Buttons) Button(scene, canvas, name, label, anchor, offset);
        return (canvas, look);
    }

    private static void Button(Scene scene, SceneNode canvas, string name, string label, Vec2 anchor, Vec2 offset)
    {
        var node = scene.CreateNode(name + " Button", canvas);
        var rect = RectTransform.Of(node);
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vec2(0.5f, 0.5f);
        rect.AnchoredPosition = offset;
        rect.SizeDelta = new Vec2(78f, 44f);
        node.AddComponent<UiImage>(i => i.Color = new UiColor(0.12f, 0.14f, 0.1f, 0.45f));
        node.AddComponent<OnScreenButton>(b => b.ButtonName = name);
        var text = scene.CreateNode("Label", node);
        RectTransform.Of(text).Stretch();
        text.AddComponent<UiText>(t =>
        {
            t.Text = label;
            t.FontSize = 16f;
            t.Color = new UiColor(0.95f, 0.95f, 0.9f, 0.9f);
            t.Shadow = true;
        });
    }
}
