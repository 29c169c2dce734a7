using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Content.Screens;

/// <summary>The pieces the game's screens are made of: panels, titles, texts and buttons in one look.</summary>
public static class ScreenKit
{
    /// <summary>The buttons' face.</summary>
    public static readonly UiColor ButtonColor = new(0.20f, 0.24f, 0.17f, 0.95f);

    /// <summary>The accent of titles.</summary>
    public static readonly UiColor TitleColor = new(0.93f, 0.86f, 0.62f);

    /// <summary>A full-screen canvas drawn above <paramref name="sortOrder"/> lower ones.</summary>
    public static SceneNode Canvas(Scene scene, string name, int sortOrder, bool blocksPointer = true)
    {
        var node = scene.CreateNode(name);
        node.AddComponent<UiCanvas>(c =>
        {
            c.SortOrder = sortOrder;
            c.BlocksPointer = blocksPointer;
        });
        RectTransform.Of(node).Stretch();
        return node;
    }

    /// <summary>A centred panel of <paramref name="size"/>, hidden unless <paramref name="shown"/>.</summary>
    public static SceneNode Panel(Scene scene, SceneNode parent, string name, Vec2 size, bool shown = false)
    {
        var node = scene.CreateNode(name, parent);
        RectTransform.Of(node).Place(new Vec2(0.5f, 0.5f), Vec2.Zero, size);
        node.AddComponent<UiPanel>(p =>
        {
            p.Color = new UiColor(0.08f, 0.09f, 0.10f, 0.96f); // screens stand in front of other screens: nearly opaque
            p.Roundness = 0.12f;
            p.BorderWidth = 2f;
            p.BorderColor = TitleColor.WithAlpha(0.6f);
        });
        node.SetActive(shown);
        return node;
    }

    /// <summary>A text at <paramref name="offset"/> from the parent's centre.</summary>
    public static UiText Text(Scene scene, SceneNode parent, string name, string text, Vec2 offset, Vec2 size, float fontSize,
        UiColor? color = null, string font = UiText.SansFont)
    {
        var node = scene.CreateNode(name, parent);
        RectTransform.Of(node).Place(new Vec2(0.5f, 0.5f), offset, size);
        return node.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Font = font;
            t.Color = color ?? new UiColor(0.95f, 0.95f, 0.92f);
            t.Shadow = true;
        });
    }

    /// <summary>A button with a label at <paramref name="offset"/> from the parent's centre; <paramref name="onClick"/> runs on a click.</summary>
    public static UiButton Button(Scene scene, SceneNode parent, string label, Vec2 offset, Action onClick, float width = 180f)
    {
        var node = scene.CreateNode(label + " Button", parent);
        RectTransform.Of(node).Place(new Vec2(0.5f, 0.5f), offset, new Vec2(width, 46f));
        node.AddComponent<UiPanel>(p =>
        {
            p.Color = ButtonColor;
            p.Roundness = 0.3f;
            p.BorderWidth = 1.5f;
        });
        var button = node.AddComponent<UiButton>();
        button.Clicked += onClick;
        Text(scene, node, "Label", label, Vec2.Zero, new Vec2(width, 46f), 20f, font: UiText.SansBoldFont);
        return button;
    }
}
