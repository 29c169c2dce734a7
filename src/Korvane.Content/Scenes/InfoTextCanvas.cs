using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Content.Scenes;

/// <summary>
/// Shows the player's information texts on a screen canvas until the in-mission HUD has its own: one text at the top
/// of the screen, and one pinned over a point in the world (the camera-cover hint), each for its timer's seconds.
/// </summary>
public sealed class InfoTextCanvas : Component, IInformationTextCanvas
{
    /// <summary>The canvas node's name.</summary>
    public const string NodeName = "Info Texts";

    [NoClone] private UiText? screenText;
    [NoClone] private UiText? worldText;
    [NoClone] private float screenTimer;
    [NoClone] private float worldTimer;
    [NoClone] private Vec3 worldPosition;
    [NoClone] private Camera? camera;

    /// <summary>The text pinned in the world, or null while none shows.</summary>
    public string? WorldText => worldTimer > 0f ? worldText?.Text : null;

    /// <summary>Builds the canvas with its two texts into <paramref name="scene"/>.</summary>
    public static InfoTextCanvas Build(Scene scene)
    {
        var node = scene.CreateNode(NodeName);
        node.AddComponent<UiCanvas>(c =>
        {
            c.BlocksPointer = false;
            c.SortOrder = 5;
        });
        RectTransform.Of(node).Stretch();
        var canvas = node.AddComponent<InfoTextCanvas>();
        canvas.screenText = Text(scene, node, "Screen Text", new Vec2(0.5f, 0.85f));
        canvas.worldText = Text(scene, node, "World Text", new Vec2(0.5f, 0.5f));
        return canvas;
    }

    private static UiText Text(Scene scene, SceneNode canvas, string name, Vec2 anchor)
    {
        var node = scene.CreateNode(name, canvas);
        RectTransform.Of(node).Place(anchor, Vec2.Zero, new Vec2(420f, 34f));
        var text = node.AddComponent<UiText>(t =>
        {
            t.FontSize = 22f;
            t.Font = UiText.SansBoldFont;
            t.Shadow = true;
            t.RaycastTarget = false;
        });
        node.SetActive(false);
        return text;
    }

    /// <inheritdoc />
    public void PrintInformationText(string id, float timer, string text)
    {
        if (screenText == null) return;
        screenText.Text = text;
        screenTimer = MathF.Max(0f, timer);
    }

    /// <inheritdoc />
    public void PrintWorldInformationText(string id, float timer, string text, Vec3 position, Quat rotation)
    {
        if (worldText == null) return;
        worldText.Text = text;
        worldTimer = MathF.Max(0f, timer);
        worldPosition = position + Vec3.UnitY * 1.2f; // over the wall's foot, about chest height
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        float dt = Clock.DeltaTime;
        screenTimer = MathF.Max(0f, screenTimer - dt);
        worldTimer = MathF.Max(0f, worldTimer - dt);
        Show(screenText, screenTimer > 0f);
        bool world = worldTimer > 0f && PlaceInWorld();
        Show(worldText, world);
    }

    private bool PlaceInWorld()
    {
        camera ??= Scene?.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        if (camera == null || worldText == null) return false;
        var size = Input.Screen.Size;
        if (!(size.X > 0f && size.Y > 0f) || !camera.WorldToScreenPoint(worldPosition, size.X, size.Y, out var screen)) return false;
        var anchor = new Vec2(screen.X / size.X, 1f - screen.Y / size.Y);
        RectTransform.Of(worldText.Node).Place(anchor, Vec2.Zero, new Vec2(420f, 34f));
        return true;
    }

    private static void Show(UiText? text, bool on)
    {
        if (text != null && text.Node.ActiveSelf != on) text.Node.SetActive(on);
    }
}
