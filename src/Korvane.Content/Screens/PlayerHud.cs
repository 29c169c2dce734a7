using Korvane.Platform.Audio;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;
using Korvane.Player;
using Korvane.Player.Hud;
using N = Korvane.Player.Hud.HudNodeNames;

namespace Korvane.Content.Screens;

/// <summary>
/// The player's HUD: the screen layer (crosshair, hit marks, the hurt veil, touch marks) that every scene with the
/// player has, and the 3D HUD beside the head (gun, ammunition and throwable pictures, names and rolling counters,
/// health, information texts) with the radar that the yard and the missions add.
/// </summary>
public static class PlayerHud
{
    /// <summary>The node name of the screen layer's canvas.</summary>
    public const string ScreenCanvasName = "HUD Screen";

    /// <summary>The node name of the 3D HUD's canvas.</summary>
    public const string Canvas3DName = "Canvas3D";

    /// <summary>The node name of the minimap disc.</summary>
    public const string RadarName = "Radar";

    /// <summary>The layer of markers the minimap shows.</summary>
    public const int RadarLayer = 20;

    /// <summary>The layer of hidden markers.</summary>
    public const int InvisibleLayer = 21;

    /// <summary>Ground distance the minimap covers to its rim, in metres.</summary>
    public const float RadarRange = 40f;

    private static readonly UiColor Ink = new(0.95f, 0.95f, 0.9f);
    private static readonly UiColor Amber = new(0.98f, 0.82f, 0.42f);
    private static readonly UiColor Backing = new(0.06f, 0.07f, 0.06f, 0.62f);

    /// <summary>The enemies' dot colour on the minimap.</summary>
    public static readonly UiColor EnemyDot = new(0.95f, 0.25f, 0.2f);

    /// <summary>The pick-ups' dot colour on the minimap.</summary>
    public static readonly UiColor PickupDot = new(0.35f, 0.85f, 0.95f);

    /// <summary>
    /// Builds the screen layer: a canvas under the touch controls with the crosshair (node <paramref name="crosshairName"/>),
    /// the hit marks, the hurt veil and the touch mark. Returns the canvas and the crosshair node.
    /// </summary>
    public static (SceneNode Canvas, SceneNode Crosshair) BuildScreen(Scene scene, string crosshairName)
    {
        var canvas = ScreenKit.Canvas(scene, ScreenCanvasName, -5, blocksPointer: false);

        var veil = scene.CreateNode("Hurt Veil", canvas);
        RectTransform.Of(veil).Stretch();
        veil.AddComponent<UiImage>(i =>
        {
            i.Color = new UiColor(0.7f, 0.05f, 0.03f, 0f);
            i.RaycastTarget = false;
        });
        veil.AddComponent<DamageFlash>();

        var crosshair = scene.CreateNode(crosshairName, canvas);
        RectTransform.Of(crosshair).Place(new Vec2(0.5f, 0.5f), Vec2.Zero, Vec2.Zero);
        crosshair.AddComponent<Crosshair2D>(c =>
        {
            c.defaultCrosshair2D = HudSprites.Shared.CrosshairTick;
            c.crosshairScale = 14f;
            c.crosshairStartSpace = 11f;
            // The guns' spread amounts are tuned for the aim target (fractions of a degree): scaled up to screen units.
            c.spaceMultiplierPerShot = 10f;
            c.spaceDecreaseSpeedMultiplier = 0.6f;
            c.fadeInSpeed = 9f;
            c.fadeOutSpeed = 9f;
        });

        var hits = scene.CreateNode("Hit Marker", canvas);
        RectTransform.Of(hits).Place(new Vec2(0.5f, 0.5f), Vec2.Zero, Vec2.Zero);
        hits.AddComponent<HitMarker>();

        var decal = scene.CreateNode("Touch Decal", canvas);
        RectTransform.Of(decal).Place(Vec2.Zero, Vec2.Zero, new Vec2(40f, 40f));
        RectTransform.Of(decal).Pivot = new Vec2(0.5f, 0.5f);
        var decalImage = decal.AddComponent<UiImage>(i =>
        {
            i.Sprite = HudSprites.Shared.BulletHole;
            i.RaycastTarget = false;
            i.Color = UiColor.Clear;
        });
        decal.AddComponent<UiTween>(t =>
        {
            t.AnimateAlpha = true;
            t.AnimateScale = true;
            t.ScaleFrom = new Vec2(0.6f, 0.6f);
            t.Duration = 0.45f;
        });
        decal.AddComponent<SoundEmitter>(s =>
        {
            s.Clip = Sounds.UiSounds.Shared.Click;
            s.SpatialBlend = 0f;
            s.Volume = 0.5f;
        });
        canvas.AddComponent<TouchScreenDecal>(d => d.bulletDecals = decalImage);
        return (canvas, crosshair);
    }

    /// <summary>
    /// Builds the 3D HUD beside the player's head and the minimap with markers for <paramref name="enemies"/> and
    /// <paramref name="pickups"/>; returns the 3D canvas and the minimap's screen canvas.
    /// </summary>
    public static (SceneNode Canvas3D, SceneNode RadarCanvas) Build(Scene scene, IReadOnlyList<SceneNode> enemies,
        IReadOnlyList<SceneNode>? pickups = null)
    {
        var hud = Build3D(scene);
        var radar = BuildRadar(scene, enemies, pickups ?? Array.Empty<SceneNode>());
        return (hud, radar);
    }

    private static SceneNode Build3D(Scene scene)
    {
        var root = scene.CreateNode(Canvas3DName);
        root.AddComponent<UiCanvas>(c => c.RenderMode = CanvasRenderMode.WorldSpace);
        var rootRect = RectTransform.Of(root);
        rootRect.SizeDelta = new Vec2(250f, 120f);
        // The HUD hangs beside the shoulder on the camera's side, below the aim line that passes over it.
        rootRect.Pivot = new Vec2(0f, 0.5f);

        var back = Panel(scene, root, "Weapon Background", new Vec2(0f, 0f), new Vec2(250f, 120f));
        var weaponImage = Image(scene, back, N.WeaponImage, new Vec2(8f, 66f), new Vec2(122f, 46f));
        weaponImage.PreserveAspect = true;
        Label(scene, back, N.WeaponName, "", new Vec2(10f, 44f), new Vec2(130f, 22f), 19f, Ink, TextAlignment.MiddleLeft, UiText.SansBoldFont);
        var projectileImage = Image(scene, back, N.ProjectileImage, new Vec2(8f, 24f), new Vec2(18f, 18f));
        projectileImage.PreserveAspect = true;
        Label(scene, back, N.ProjectileName, "", new Vec2(30f, 24f), new Vec2(110f, 18f), 15f, Ink.WithAlpha(0.85f), TextAlignment.MiddleLeft);

        Counter(scene, back, N.CurrentClip, 2, new Vec2(136f, 54f), 42f, 26f, Ink, total: false);
        Label(scene, back, "Slash", "/", new Vec2(188f, 56f), new Vec2(12f, 44f), 26f, Ink.WithAlpha(0.7f), TextAlignment.MiddleCenter);
        Counter(scene, back, N.TotalAmmo, 3, new Vec2(200f, 60f), 22f, 14f, Ink.WithAlpha(0.85f), total: true);

        var throwImage = Image(scene, back, N.ThrowableImage, new Vec2(8f, 4f), new Vec2(18f, 18f));
        throwImage.PreserveAspect = true;
        Label(scene, back, N.ThrowableName, "", new Vec2(30f, 4f), new Vec2(110f, 18f), 15f, Ink.WithAlpha(0.85f), TextAlignment.MiddleLeft);
        Counter(scene, back, N.ThrowableCount, 2, new Vec2(200f, 6f), 18f, 12f, Amber, total: false);

        var healthBack = Panel(scene, root, "Health Background", new Vec2(0f, -80f), new Vec2(104f, 34f));
        Label(scene, healthBack, "Health Label", "HP", new Vec2(8f, 0f), new Vec2(34f, 34f), 15f, Ink.WithAlpha(0.8f), TextAlignment.MiddleLeft, UiText.SansBoldFont);
        Label(scene, healthBack, N.HealthText, "100", new Vec2(38f, 0f), new Vec2(58f, 34f), 24f, Ink, TextAlignment.MiddleRight, UiText.SansBoldFont);

        var info = scene.CreateNode(N.InfoTextParentPanel, root);
        var infoRect = RectTransform.Of(info);
        infoRect.AnchorMin = infoRect.AnchorMax = new Vec2(0f, 1f);
        infoRect.Pivot = new Vec2(0f, 0f);
        infoRect.AnchoredPosition = new Vec2(0f, 6f);
        infoRect.SizeDelta = new Vec2(360f, 100f);
        info.AddComponent<UiLayoutGroup>(l =>
        {
            l.Direction = LayoutDirection.Vertical;
            l.Spacing = 4f;
            l.Alignment = LayoutAlignment.Start;
        });

        root.AddComponent<Canvas3D>(c =>
        {
            c.informationTextPrefab = HudTemplates.ScreenInfoText();
            c.worldInformationTextPrefab = HudTemplates.WorldInfoText();
            c.rightFix = 0.32f;
            c.leftFix = 1.7f;
            c.upFix = -0.26f;
            c.maxScale = 0.0056f;
            c.maxScaleAtDist = 3.6f;
            c.minScale = 0.0009f;
            c.zeroColor = new UiColor(0.55f, 0.06f, 0.04f, 0.7f);
            c.maxColor = Backing;
        });
        return root;
    }

    private static SceneNode BuildRadar(Scene scene, IReadOnlyList<SceneNode> enemies, IReadOnlyList<SceneNode> pickups)
    {
        scene.Layers.SetLayerName(RadarLayer, Radar.RadarLayerName);
        scene.Layers.SetLayerName(InvisibleLayer, Radar.InvisibleLayerName);
        var canvas = ScreenKit.Canvas(scene, "Radar Screen", -4, blocksPointer: false);
        var disc = scene.CreateNode(RadarName, canvas);
        // Below the free-look and camera-reset buttons of the touch controls.
        RectTransform.Of(disc).Place(new Vec2(0f, 1f), new Vec2(16f, -72f), new Vec2(140f, 140f));
        disc.AddComponent<UiImage>(i =>
        {
            i.Circle = true;
            i.Color = new UiColor(0.05f, 0.09f, 0.06f, 0.55f);
            i.RaycastTarget = false;
        });
        var rim = scene.CreateNode("Radar Ring", disc);
        RectTransform.Of(rim).Place(new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(76f, 76f));
        rim.AddComponent<UiImage>(i =>
        {
            i.Circle = true;
            i.Color = new UiColor(0.5f, 0.8f, 0.5f, 0.12f);
            i.RaycastTarget = false;
        });
        var me = scene.CreateNode("Radar Player", disc);
        RectTransform.Of(me).Place(new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(10f, 10f));
        me.AddComponent<UiImage>(i =>
        {
            i.Circle = true;
            i.Color = new UiColor(0.55f, 0.95f, 0.45f);
            i.RaycastTarget = false;
        });

        var centre = scene.FindNode(GameMinimapName) ?? scene.CreateNode(GameMinimapName);
        if (centre.GetComponent<MinimapFollow>() == null) centre.AddComponent<MinimapFollow>();
        var help = scene.CreateNode("Radar Help");
        var template = HudTemplates.RadarMarker();
        var enemyRadar = scene.CreateNode("Enemy Radar").AddComponent<Radar>(r =>
        {
            r.trackedObjects = enemies.ToArray();
            r.radarPrefab = template;
            r.switchDistance = RadarRange;
            r.helpTransform = help;
            r.minimap = centre;
        });
        var pickupRadar = scene.CreateNode("Pickup Radar").AddComponent<Radar>(r =>
        {
            r.trackedObjects = pickups.ToArray();
            r.radarPrefab = template;
            r.switchDistance = RadarRange;
            r.helpTransform = help;
            r.minimap = centre;
        });
        disc.AddComponent<RadarScreen>(s =>
        {
            s.radars.Add((pickupRadar, PickupDot));
            s.radars.Add((enemyRadar, EnemyDot));
            s.heading = scene.FindNode(Scenes.PlayerSetup.CameraRigName);
        });
        return canvas;
    }

    /// <summary>The node name of the minimap centre.</summary>
    public const string GameMinimapName = "Minimap Centre";

    private static SceneNode Panel(Scene scene, SceneNode parent, string name, Vec2 offset, Vec2 size)
    {
        var node = scene.CreateNode(name, parent);
        RectTransform.Of(node).Place(new Vec2(0f, 0.5f), offset, size);
        node.AddComponent<UiPanel>(p =>
        {
            p.Color = Backing;
            p.Roundness = 0.18f;
            p.RaycastTarget = false;
        });
        return node;
    }

    private static UiImage Image(Scene scene, SceneNode parent, string name, Vec2 bottomLeft, Vec2 size)
    {
        var node = scene.CreateNode(name, parent);
        RectTransform.Of(node).Place(Vec2.Zero, bottomLeft, size);
        return node.AddComponent<UiImage>(i =>
        {
            i.RaycastTarget = false;
            i.Color = UiColor.White.WithAlpha(0f);
        });
    }

    private static UiText Label(Scene scene, SceneNode parent, string name, string text, Vec2 bottomLeft, Vec2 size, float fontSize,
        UiColor color, TextAlignment alignment, string font = UiText.SansFont)
    {
        var node = scene.CreateNode(name, parent);
        RectTransform.Of(node).Place(Vec2.Zero, bottomLeft, size);
        return node.AddComponent<UiText>(t =>
        {
            t.Text = text;
            t.FontSize = fontSize;
            t.Color = color;
            t.Alignment = alignment;
            t.Font = font;
            t.Shadow = true;
        });
    }

    // A counter: one text per digit side by side, rolled by its own animation.
    private static void Counter(Scene scene, SceneNode parent, string name, int digits, Vec2 bottomLeft, float fontSize,
        float digitWidth, UiColor color, bool total)
    {
        var node = scene.CreateNode(name, parent);
        float height = fontSize * 1.25f;
        RectTransform.Of(node).Place(Vec2.Zero, bottomLeft, new Vec2(digitWidth * digits, height));
        for (int i = 0; i < digits; i++)
            Label(scene, node, N.Digits[i], "0", new Vec2(i * digitWidth, 0f), new Vec2(digitWidth, height), fontSize, color,
                TextAlignment.MiddleCenter, UiText.MonoFont);
        node.AddComponent<HudEventCatcher>();
        node.AddComponent<HudCounterRoll>(r =>
        {
            r.notifiesTotalAmmo = total;
            r.rollDistance = fontSize * 0.4f;
        });
    }
}
