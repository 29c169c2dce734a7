using Korvane.Platform.Scenes;
using Korvane.Platform.UI;
using Korvane.Player.Hud;
using N = Korvane.Player.Hud.HudNodeNames;

namespace Korvane.Content.Screens;

/// <summary>The HUD's templates: the screen and world information texts and the radar marker.</summary>
public static class HudTemplates
{
    /// <summary>A screen information text: a backed line under the 3D HUD's info panel that fades in and out.</summary>
    public static SceneNode ScreenInfoText()
    {
        var root = new SceneNode("Info Text");
        RectTransform.Of(root).SizeDelta = new Vec2(360f, 26f);
        root.AddComponent<UiPanel>(p =>
        {
            p.Color = new UiColor(0.06f, 0.07f, 0.06f, 0.62f);
            p.Roundness = 0.3f;
            p.RaycastTarget = false;
        });
        root.AddComponent<HudEventCatcher>();
        root.AddComponent<HudTextFade>();
        Text(root);
        return root;
    }

    /// <summary>A world information text: a panel placed in the world (its parent is the placement) that fades.</summary>
    public static SceneNode WorldInfoText()
    {
        var root = new SceneNode("World Info Text");
        root.AddComponent<UiCanvas>(c => c.RenderMode = CanvasRenderMode.WorldSpace);
        RectTransform.Of(root).SizeDelta = new Vec2(36f, 5f);
        var panel = new SceneNode(N.InfoWorldTextPanel);
        panel.SetParent(root, worldPositionStays: false);
        RectTransform.Of(panel).Stretch();
        panel.AddComponent<UiPanel>(p =>
        {
            p.Color = new UiColor(0.06f, 0.07f, 0.06f, 0.55f);
            p.Roundness = 0.3f;
            p.RaycastTarget = false;
        });
        panel.AddComponent<HudEventCatcher>();
        panel.AddComponent<HudTextFade>(f => f.worldText = true);
        var label = Text(panel);
        label.FontSize = 2.6f;
        label.Alignment = TextAlignment.MiddleCenter;
        RectTransform.Of(label.Node).Stretch(0.5f);
        return root;
    }

    /// <summary>A radar marker: an empty node with its picture child, which the minimap draws.</summary>
    public static SceneNode RadarMarker()
    {
        var root = new SceneNode("Radar Marker");
        new SceneNode(Radar.MarkerPictureName).SetParent(root, worldPositionStays: false);
        return root;
    }

    private static UiText Text(SceneNode parent)
    {
        var node = new SceneNode(N.InfoText);
        node.SetParent(parent, worldPositionStays: false);
        RectTransform.Of(node).Stretch(6f);
        return node.AddComponent<UiText>(t =>
        {
            t.FontSize = 15f;
            t.Alignment = TextAlignment.MiddleLeft;
            t.Color = new UiColor(0.98f, 0.92f, 0.7f);
            t.Shadow = true;
            t.WordWrap = true;
        });
    }
}
