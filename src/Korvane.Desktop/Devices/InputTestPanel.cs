/*
 * Lays out one canvas in code, so that touch, pointer, sound and tween handling can be tried
 * together in any scene. Build makes the click sound first, then the nodes, and then subscribes to
 * the menu buttons; their handlers share the counter label, the tween, the sound emitter and the
 * clip as captured locals. The helper methods create a node, place it through its RectTransform
 * and then add its visuals and behaviour. Last comes a Readout component, which polls the virtual
 * input on each update and rewrites a single label with what it finds.
 */
using System.Globalization;
using System.Text;
using Korvane.Platform.Audio;
using Korvane.Platform.Input;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Desktop.Devices;

/// <summary>
/// A diagnostic screen for the input, UI and audio stack: an on-screen move stick, touch buttons, the look area, a
/// clickable button with a counter, a tweened pop-up and a live read-out of the virtual input. Escape toggles the
/// captured mouse look. Build it into a scene with <see cref="Build"/>.
/// </summary>
public static class InputTestPanel
{
    /// <summary>The buttons the read-out lists while held.</summary>
    private static readonly string[] Watched =
    {
        "Fire", "Ready", "Reload", "Crouch", "Jump", "Cover", "Throw", "Use", "Holster", "Drop", "Flashlight",
        "WalkRun", "Sprint", "Modify", "SecondaryFire", "UpSwipe", "DownSwipe", "Pause", "RightSide",
    };

    /// <summary>Builds the test panel into <paramref name="scene"/>.</summary>
    public static void Build(Scene scene)
    {
        // The click is a 0.04 long square tone that falls from 1800 to 900, is thinned by the
        // high-pass and then fades out.
        var synth = new SoundSynth(seed: 11);
        var click = synth.Buffer(0.04f);
        synth.AddTone(click, 0f, 0.04f, 1800f, 1f, Waveform.Square, endFrequency: 900f);
        synth.HighPass(click, 700f);
        SoundSynth.Decay(click, synth.SampleRate, 0.0005f, 0.008f);
        // Normalizing comes last because the filter and the decay both change the level; done
        // earlier, the peak would no longer be 0.5.
        SoundSynth.Normalize(click, 0.5f);
        var clickClip = synth.ToClip("UI Click", click);

        var canvas = scene.CreateNode("Test Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<UiCanvas>();
        // One emitter on the canvas serves all three menu button handlers below.
        var sound = canvas.AddComponent<SoundEmitter>(e => { e.SpatialBlend = 0f; e.IgnorePause = true; });

        var background = Node(scene, canvas, "Background");
        background.AddComponent<RectTransform>(r => r.Stretch());
        background.AddComponent<UiPanel>(p => p.Color = UiColor.FromHex("#1B2026"));

        var look = Node(scene, canvas, "RightSide");
        // Anchors from (0.5, 0) to (1, 1) with no extra size make the area the right half of the
        // canvas at any window size.
        look.AddComponent<RectTransform>(r => { r.AnchorMin = new Vec2(0.5f, 0f); r.AnchorMax = Vec2.One; r.SizeDelta = Vec2.Zero; });
        look.AddComponent<UiPanel>(p => { p.Color = UiColor.FromHex("#2A3340"); p.BorderWidth = 2f; });
        // The same name is in Watched, so dragging here also shows up in the read-out's "Held"
        // line.
        look.AddComponent<OnScreenButton>(b => b.ButtonName = "RightSide");
        Label(scene, look, "Look area (RightSide): drag here", new Vec2(0.5f, 1f), new Vec2(0, -40), 18f);

        var title = Label(scene, canvas, "Input test panel - Esc toggles mouse look", new Vec2(0f, 1f), new Vec2(24, -24), 22f);
        title.Alignment = TextAlignment.UpperLeft;
        title.Font = UiText.SansBoldFont;

        var readout = Label(scene, canvas, "", new Vec2(0f, 1f), new Vec2(24, -70), 16f);
        readout.Alignment = TextAlignment.UpperLeft;
        readout.Font = UiText.MonoFont;
        // Label sizes its box for one line (440 by 25.6 at type size 16); the read-out has
        // several, so it gets a larger box.
        readout.RectTransform.SizeDelta = new Vec2(470, 300);

        BuildStick(scene, canvas);
        TouchButton(scene, canvas, "Fire", new Vec2(-60, 150), UiColor.FromHex("#C0392B"));
        TouchButton(scene, canvas, "Jump", new Vec2(-60, 60), UiColor.FromHex("#2980B9"));
        TouchButton(scene, canvas, "Crouch", new Vec2(-150, 60), UiColor.FromHex("#7F8C8D"));
        TouchButton(scene, canvas, "Reload", new Vec2(-150, 150), UiColor.FromHex("#D68910"));

        var counter = Label(scene, canvas, "Clicks: 0", new Vec2(0f, 1f), new Vec2(490, -310), 18f);
        counter.Alignment = TextAlignment.MiddleLeft;
        // The menu buttons are 48 high and placed 60 apart, which leaves a gap of 12 between them.
        var clickMe = MenuButton(scene, canvas, "Click me", new Vec2(260, -300));
        var toggle = MenuButton(scene, canvas, "Lock button", new Vec2(260, -360));
        var popupButton = MenuButton(scene, canvas, "Pop-up", new Vec2(260, -420));

        var popup = Node(scene, canvas, "Popup");
        // Place runs first and the pivot is assigned to its result, so the centred pivot holds
        // whatever Place itself sets.
        popup.AddComponent<RectTransform>(r => r.Place(new Vec2(0.75f, 0.55f), Vec2.Zero, new Vec2(300, 140)).Pivot = new Vec2(0.5f, 0.5f));
        popup.AddComponent<UiPanel>(p => { p.Color = UiColor.FromHex("#F4D03F"); p.Roundness = 0.3f; });
        var tween = popup.AddComponent<UiTween>(t => { t.AnimateScale = true; t.AnimateAlpha = true; t.Ease = UiEase.OutBack; });
        var popupText = Label(scene, popup, "Tweened pop-up", new Vec2(0.5f, 0.5f), Vec2.Zero, 22f);
        popupText.Color = UiColor.Black;

        // MenuButton adds a UiButton to the node it returns, which is what the null-forgiving
        // operator relies on here and below.
        var clickButton = clickMe.GetComponent<UiButton>()!;
        clickButton.Clicked += () => { counter.Text = $"Clicks: {clickButton.ClickCount}"; sound.PlayOneShot(clickClip); };
        toggle.GetComponent<UiButton>()!.Clicked += () =>
        {
            // This locks the other button, not itself, so a second click unlocks it again.
            clickButton.Interactable = !clickButton.Interactable;
            sound.PlayOneShot(clickClip);
        };
        popupButton.GetComponent<UiButton>()!.Clicked += () => { tween.Play(); sound.PlayOneShot(clickClip); };

        // The label is handed over in the setup callback; until Text is set, Readout writes
        // nothing.
        canvas.AddComponent<Readout>(r => r.Text = readout);
    }

    private static SceneNode Node(Scene scene, SceneNode parent, string name) => scene.CreateNode(name, parent);

    /// <summary>
    /// Makes a text node whose box is 440 wide and 1.6 times the type size high, so size 18 gives
    /// 28.8. Callers that need another box or pivot change the returned text's RectTransform
    /// afterwards.
    /// </summary>
    private static UiText Label(Scene scene, SceneNode parent, string text, Vec2 anchor, Vec2 position, float size)
    {
        var node = Node(scene, parent, "Label");
        node.AddComponent<RectTransform>(r => r.Place(anchor, position, new Vec2(440, size * 1.6f)));
        return node.AddComponent<UiText>(t => { t.Text = text; t.FontSize = size; t.Color = UiColor.FromHex("#ECF0F1"); });
    }

    /// <summary>
    /// Builds the stick in the bottom left corner as a 160 wide disc with a 64 wide knob in its
    /// centre. The knob is created before the OnScreenStick component, which needs its transform.
    /// </summary>
    private static void BuildStick(Scene scene, SceneNode canvas)
    {
        var stick = Node(scene, canvas, "Move Stick");
        stick.AddComponent<RectTransform>(r => r.Place(Vec2.Zero, new Vec2(40, 40), new Vec2(160, 160)));
        stick.AddComponent<UiImage>(i => { i.Circle = true; i.Color = UiColor.White.WithAlpha(0.18f); });
        var knob = Node(scene, stick, "Knob");
        var knobRect = knob.AddComponent<RectTransform>(r => r.Place(new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(64, 64)).Pivot = new Vec2(0.5f, 0.5f));
        // The knob lies over the disc but takes no raycasts, so a press on it goes to the disc,
        // which carries the stick component.
        knob.AddComponent<UiImage>(i => { i.Circle = true; i.Color = UiColor.White.WithAlpha(0.6f); i.RaycastTarget = false; });
        stick.AddComponent<OnScreenStick>(s => { s.Radius = 60f; s.Knob = knobRect; });
    }

    /// <summary>
    /// Anchors a round button to the bottom right corner, so a negative x moves it left and a
    /// positive y moves it up: (-60, 150) is 60 in from the right and 150 up. The name is at once
    /// the caption and the virtual button pressed, so it must match the name the input code reads.
    /// </summary>
    private static void TouchButton(Scene scene, SceneNode canvas, string name, Vec2 position, UiColor color)
    {
        var node = Node(scene, canvas, name + " Button");
        node.AddComponent<RectTransform>(r => r.Place(new Vec2(1f, 0f), position, new Vec2(76, 76)).Pivot = new Vec2(0.5f, 0.5f));
        node.AddComponent<UiImage>(i => { i.Circle = true; i.Color = color.WithAlpha(0.85f); });
        node.AddComponent<OnScreenButton>(b => b.ButtonName = name);
        var label = Label(scene, node, name, new Vec2(0.5f, 0.5f), Vec2.Zero, 15f);
        // Narrows the caption from Label's 440 to the button's own width of 76.
        label.RectTransform.SizeDelta = new Vec2(76, 24);
        label.RectTransform.Pivot = new Vec2(0.5f, 0.5f);
    }

    /// <summary>
    /// Anchors a button to the top left corner, so a more negative y is further down. The node is
    /// returned without a click handler; Build fetches its UiButton and subscribes.
    /// </summary>
    private static SceneNode MenuButton(Scene scene, SceneNode canvas, string text, Vec2 position)
    {
        var node = Node(scene, canvas, text);
        node.AddComponent<RectTransform>(r => r.Place(new Vec2(0f, 1f), position, new Vec2(210, 48)));
        node.AddComponent<UiPanel>(p => { p.Color = UiColor.FromHex("#3D7A4F"); p.Roundness = 0.4f; p.BorderWidth = 2f; });
        node.AddComponent<UiButton>();
        var label = Label(scene, node, text, new Vec2(0.5f, 0.5f), Vec2.Zero, 18f);
        label.RectTransform.SizeDelta = new Vec2(210, 48);
        label.RectTransform.Pivot = new Vec2(0.5f, 0.5f);
        return node;
    }

    /// <summary>Writes the virtual input's state into a label every frame, and toggles mouse look on "Pause".</summary>
    private sealed class Readout : Component
    {
        /// <summary>
        /// Kept between updates and cleared each time, so its buffer is reused.
        /// </summary>
        private readonly StringBuilder _sb = new();

        public UiText? Text { get; set; }

        protected override void OnUpdate()
        {
            var input = Input;
            // This comes before the null check, so the toggle works without a label. Only the wish
            // is changed here; DesktopInput captures or frees the cursor at its next Update, and
            // captures it only while the window has focus.
            if (input.GetButtonDown("Pause")) input.CursorLocked = !input.CursorLocked;
            if (Text == null) return;
            _sb.Clear();
            // Padding to six characters keeps the columns still in the mono font when a sign
            // appears (" -0.50" against "  0.50"), and the invariant culture keeps the decimal
            // point a dot.
            _sb.Append(CultureInfo.InvariantCulture, $"HorizontalL {input.GetAxis("HorizontalL"),6:0.00}  VerticalL {input.GetAxis("VerticalL"),6:0.00}\n");
            _sb.Append(CultureInfo.InvariantCulture, $"LookX       {input.GetAxis("LookX"),6:0.00}  LookY     {input.GetAxis("LookY"),6:0.00}\n");
            _sb.Append(CultureInfo.InvariantCulture, $"Mouse look  {(input.CursorLocked ? "captured" : "free")}\n");
            // The pattern also tests for null: without a pointer position the line shows a dash.
            _sb.Append(input.PointerPosition is { } p ? $"Pointer     {p.X:0}, {p.Y:0}\n" : "Pointer     -\n");
            _sb.Append("Held:");
            foreach (var name in Watched)
                if (input.GetButton(name)) _sb.Append(' ').Append(name);
            _sb.Append('\n');
            for (int i = 0; i < input.TouchCount; i++)
            {
                var t = input.GetTouch(i);
                // The id is right-aligned in three characters and the phase left-aligned in ten,
                // so the rows of several fingers line up.
                _sb.Append(CultureInfo.InvariantCulture, $"Touch {t.FingerId,3} {t.Phase,-10} {t.Position.X,5:0},{t.Position.Y,4:0}  d {t.DeltaPosition.X:0.0},{t.DeltaPosition.Y:0.0}\n");
            }

            Text.Text = _sb.ToString();
        }
    }
}
