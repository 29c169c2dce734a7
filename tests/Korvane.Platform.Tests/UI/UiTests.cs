/*
 * Builds small canvases in a HeadlessHost scene and checks layout, touch handling, on-screen
 * controls, tweens and blur. Canvas and Element create the nodes, and Step runs a frame in which
 * layout and touches are processed, so rectangles are read after a step. Coordinates are reference
 * units, 1024 by 576 at the default shape, with y growing upwards; (512, 288) is therefore the
 * centre, where most taps land. Touches are passed in through Step's callback and keep their
 * finger id from down to up.
 */
using Korvane.Platform.Input;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;
using GameScene = Korvane.Platform.Scenes.Scene;

namespace Korvane.Platform.Tests.UI;

public class UiTests
{
    private static SceneNode Canvas(GameScene scene, string name = "Canvas", int sortOrder = 0)
    {
        var node = scene.CreateNode(name);
        node.AddComponent<RectTransform>();
        node.AddComponent<UiCanvas>(c => c.SortOrder = sortOrder);
        return node;
    }

    /// <summary>
    /// The anchor also acts as the pivot: with anchor (1, 1), position (-10, -10) puts the
    /// element's top right corner 10 units inside the parent's.
    /// </summary>
    private static SceneNode Element(GameScene scene, SceneNode parent, string name, Vec2 anchor, Vec2 position, Vec2 size)
    {
        var node = scene.CreateNode(name, parent);
        node.AddComponent<RectTransform>(r => r.Place(anchor, position, size));
        return node;
    }

    /// <summary>Touches finger 1 at <paramref name="at"/> for one frame, then lifts it.</summary>
    private static void Tap(HeadlessHost host, Vec2 at)
    {
        host.Step(1, (input, _) => input.TouchDown(1, at));
        host.Step(1, (input, _) => input.TouchUp(1));
    }

    [Fact]
    public void Rectangles_follow_anchors_pivots_and_scale_on_a_scaled_window()
    {
        var host = new HeadlessHost();
        RectTransform corner = null!, stretched = null!, scaled = null!;
        host.Load(scene =>
        {
            var canvas = Canvas(scene);
            corner = Element(scene, canvas, "Corner", new Vec2(1, 1), new Vec2(-10, -10), new Vec2(100, 50)).GetComponent<RectTransform>()!;
            stretched = scene.CreateNode("Bar", canvas).AddComponent<RectTransform>(r => r.Stretch(20));
            var s = Element(scene, canvas, "Scaled", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(100, 100));
            // Scaling works around the pivot, here the centre, so the element shrinks and grows
            // evenly on both sides.
            s.LocalScale = new Vec3(0.5f, 2f, 1f);
            scaled = s.GetComponent<RectTransform>()!;
        });
        host.Input.Screen = new ReferenceScreen(2048, 1152); // twice the reference size: same reference layout
        host.Step();

        // Rectangles read x, y, width, height. Corner: 1024 - 10 - 100 = 914 and 576 - 10 - 50 =
        // 516. Bar: an inset of 20 on every side leaves 1024 - 40 by 576 - 40. Scaled: 100 by 100
        // becomes 50 by 200, so it starts at 512 - 25 and 288 - 100.
        Assert.Equal(new UiRect(914, 516, 100, 50), corner.Rect);
        Assert.Equal(new UiRect(20, 20, 984, 536), stretched.Rect);
        Assert.Equal(new UiRect(487, 188, 50, 200), scaled.Rect);

        host.Input.Screen = new ReferenceScreen(1280, 576); // wider window: the reference space widens
        host.Step();
        // The reference height stays 576 and the width becomes 1280, so the corner moves to 1280 -
        // 10 - 100 = 1170.
        Assert.Equal(new UiRect(1170, 516, 100, 50), corner.Rect);
    }

    [Theory]
    [InlineData(true, false, 1)]  // interactable, nothing on top: clicks
    [InlineData(false, false, 0)] // not interactable
    [InlineData(true, true, 0)]   // an opaque panel over it takes the finger
    public void A_tap_clicks_a_button_only_when_interactable_and_topmost(bool interactable, bool panelOnTop, int clicks)
    {
        var host = new HeadlessHost();
        UiButton button = null!;
        host.Load(scene =>
        {
            var canvas = Canvas(scene);
            var node = Element(scene, canvas, "Play", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(200, 60));
            node.AddComponent<UiImage>();
            button = node.AddComponent<UiButton>(b => b.Interactable = interactable);
            if (panelOnTop)
            {
                // The panel sits on a second canvas with a higher sort order, so it is the sort
                // order that puts it above the button.
                var overlay = Canvas(scene, "Popup", sortOrder: 1);
                scene.CreateNode("Panel", overlay).AddComponent<RectTransform>(r => r.Stretch()).Node.AddComponent<UiPanel>();
            }
        });
        int raised = 0;
        button.Clicked += () => raised++;

        // The button is 200 by 60 around the centre, covering 412 to 612 and 258 to 318, so this
        // point is well inside.
        Tap(host, new Vec2(512, 288));

        Assert.Equal(clicks, raised);
    }

    [Fact]
    public void A_finger_that_slides_off_a_button_before_lifting_does_not_click_and_invisible_panels_do_not_block()
    {
        var host = new HeadlessHost();
        UiButton button = null!;
        host.Load(scene =>
        {
            var canvas = Canvas(scene);
            var node = Element(scene, canvas, "Play", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(200, 60));
            node.AddComponent<UiImage>();
            button = node.AddComponent<UiButton>();
            var fade = scene.CreateNode("Fade", canvas);
            // The image is stretched over the whole canvas and coloured black. Its alpha of 0 is
            // what keeps it from taking the finger.
            fade.AddComponent<RectTransform>(r => { r.Stretch(); r.Alpha = 0f; });
            fade.AddComponent<UiImage>(i => i.Color = UiColor.Black);
        });

        host.Step(1, (input, _) => input.TouchDown(1, new Vec2(512, 288)));
        Assert.True(button.IsPressed);
        // (10, 10) lies outside the button, which must let go while the finger is still down and
        // not wait for the lift.
        host.Step(1, (input, _) => input.TouchMove(1, new Vec2(10, 10)));
        Assert.False(button.IsPressed);
        host.Step(1, (input, _) => input.TouchUp(1));
        Assert.Equal(0, button.ClickCount);

        // A plain tap as a counter-check: the button still works after the slide, so the zero
        // above was not due to the fade blocking it.
        Tap(host, new Vec2(512, 288));
        Assert.Equal(1, button.ClickCount);
    }

    private sealed class ReadsJump : Component
    {
        public bool SawPress;
        /// <summary>
        /// GetButtonDown is true for a single frame, so the result is latched with |=.
        /// </summary>
        protected internal override void OnUpdate() => SawPress |= Input.GetButtonDown("Jump");
    }

    [Fact]
    public void An_on_screen_button_holds_its_virtual_button_and_game_code_sees_the_press_in_the_same_frame()
    {
        var host = new HeadlessHost();
        ReadsJump reader = null!;
        OnScreenButton jump = null!;
        host.Load(scene =>
        {
            reader = scene.CreateNode("Player").AddComponent<ReadsJump>(); // created before the canvas on purpose
            var canvas = Canvas(scene);
            var node = Element(scene, canvas, "Jump", new Vec2(1, 0), new Vec2(-40, 40), new Vec2(80, 80));
            node.AddComponent<UiImage>(i => i.Circle = true);
            jump = node.AddComponent<OnScreenButton>(b => b.ButtonName = "Jump");
        });

        // The button's right edge is at 1024 - 40 = 984 and its centre at (944, 80), so the touch
        // is 20 units from the centre of a circle of radius 40. SawPress after this one step means
        // the virtual button was set before the reader's update ran.
        host.Step(1, (input, _) => input.TouchDown(4, new Vec2(964, 80)));
        Assert.True(reader.SawPress);
        // The callback writes "up" in three frames running, and the held on-screen button has to
        // win each time.
        host.Step(3, (input, _) => input.SetButton("Jump", false)); // the keyboard layer keeps writing "up"
        Assert.True(host.Input.GetButton("Jump"));

        // Called between frames with finger 4 still down. The button must drop at once, without a
        // step, and must not report a release to game code.
        jump.ForceRelease();
        Assert.False(host.Input.GetButton("Jump"));
        Assert.False(host.Input.GetButtonUp("Jump"));
    }

    [Fact]
    public void An_on_screen_stick_writes_the_move_axes_while_held_and_zero_when_released()
    {
        var host = new HeadlessHost();
        OnScreenStick stick = null!;
        host.Load(scene =>
        {
            var canvas = Canvas(scene);
            var node = Element(scene, canvas, "Move", new Vec2(0, 0), new Vec2(40, 40), new Vec2(160, 160));
            node.AddComponent<UiImage>(i => i.Circle = true);
            stick = node.AddComponent<OnScreenStick>(s => s.Radius = 60f);
        });
        // The stick covers 40 to 200 on both axes, so its centre is at 120.
        var centre = new Vec2(120, 120);

        host.Step(1, (input, _) => input.TouchDown(2, centre));
        host.Step(1, (input, _) => input.TouchMove(2, centre + new Vec2(30, 0)));
        // 30 units of a radius of 60 give half deflection.
        Assert.Equal(0.5f, host.Input.GetAxis("HorizontalL"), 4);
        // 300 units up is five radii and far outside the stick's rectangle. The finger stays
        // captured and the value is limited to 1.
        host.Step(1, (input, _) => { input.SetAxis("HorizontalL", 0f); input.TouchMove(2, centre + new Vec2(0, 300)); });
        Assert.Equal((0f, 1f), (host.Input.GetAxis("HorizontalL"), host.Input.GetAxis("VerticalL"))); // kept in the unit circle, even off the stick
        Assert.True(stick.IsHeld);

        host.Step(1, (input, _) => input.TouchUp(2));
        Assert.Equal((0f, 0f), (host.Input.GetAxis("HorizontalL"), host.Input.GetAxis("VerticalL")));
    }

    [Fact]
    public void Look_fingers_are_never_hit_tested()
    {
        var host = new HeadlessHost();
        UiButton button = null!;
        host.Load(scene =>
        {
            var canvas = Canvas(scene);
            var node = scene.CreateNode("All", canvas);
            // The button fills the canvas, so a miss cannot explain the zero clicks; the look
            // source must be what keeps the finger out.
            node.AddComponent<RectTransform>(r => r.Stretch());
            node.AddComponent<UiImage>();
            button = node.AddComponent<UiButton>();
        });
        host.Step(1, (input, _) => input.TouchDown(DeviceInputMapper.LookFingerId, new Vec2(512, 288), TouchSource.Look));
        host.Step(1, (input, _) => input.TouchUp(DeviceInputMapper.LookFingerId));
        Assert.Equal(0, button.ClickCount);
    }

    [Fact]
    public void A_tween_opens_and_closes_on_real_time_while_the_game_is_paused()
    {
        var host = new HeadlessHost();
        UiTween tween = null!;
        RectTransform rect = null!;
        host.Load(scene =>
        {
            var canvas = Canvas(scene);
            var panel = scene.CreateNode("Fade", canvas);
            rect = panel.AddComponent<RectTransform>(r => r.Stretch());
            panel.AddComponent<UiImage>(i => i.Color = UiColor.Black);
            tween = panel.AddComponent<UiTween>(t =>
            {
                t.Duration = 0.5f;
                t.AnimateAlpha = true;
                t.AnimateScale = true;
                t.ScaleFrom = new Vec2(0.8f, 0.8f);
                t.Ease = UiEase.OutBack;
            });
        });
        // With game time stopped, progress can come only from real time.
        host.Runtime.Clock.TimeScale = 0f;
        // The tween has put the element in its closed state before the first Play.
        Assert.Equal(0f, rect.Alpha);

        tween.Play();
        host.StepSeconds(0.25f);
        Assert.True(tween.IsPlaying);
        // 0.25 s and 0.3 s together pass the duration of 0.5 s, so the tween must have ended.
        host.StepSeconds(0.3f);
        // OutBack overshoots on its way, so the exact values here and in the scale check show that
        // the end state is set precisely.
        Assert.Equal((1f, 1f, false), (rect.Alpha, tween.Progress, tween.IsPlaying));
        Assert.Equal(new Vec3(1, 1, 1), rect.Node.LocalScale);

        tween.Play(); // the same call closes an open element
        host.StepSeconds(0.6f);
        Assert.Equal((0f, 0f), (rect.Alpha, tween.Progress));
        // More than a second was stepped, yet the game clock has not moved.
        Assert.Equal(0f, host.Runtime.Clock.Time);
    }

    [Fact]
    public void A_layout_group_stacks_its_active_children_and_reports_its_size()
    {
        var host = new HeadlessHost();
        UiLayoutGroup group = null!;
        var items = new List<RectTransform>();
        host.Load(scene =>
        {
            var canvas = Canvas(scene);
            var list = Element(scene, canvas, "List", new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(300, 400));
            group = list.AddComponent<UiLayoutGroup>(g => { g.Spacing = 10; g.Padding = 5; });
            for (int i = 0; i < 3; i++)
                items.Add(scene.CreateNode("Item" + i, list).AddComponent<RectTransform>(r => r.SizeDelta = new Vec2(200, 40)));
            // Switched off before the first layout, so the group must leave no gap for it.
            items[1].Node.SetActive(false);
        });
        host.Step();

        // The list is 400 high around 288, so its top is at 488, less a padding of 5. Item 0
        // starts 40 below that. Item 2 follows after a spacing of 10 and its own height: 40 + 10 +
        // 40 = 90.
        float top = 288 + 200 - 5;
        Assert.Equal(new UiRect(412, top - 40, 200, 40), items[0].Rect);
        Assert.Equal(new UiRect(412, top - 90, 200, 40), items[2].Rect);
        // Width is 200 plus padding on both sides. Height is 40 + 10 + 40 plus 10 of padding;
        // counting the inactive item would give 150.
        Assert.Equal(new Vec2(210, 100), group.PreferredSize);
    }

    [Fact]
    public void A_camera_blur_switches_the_blur_flag()
    {
        var host = new HeadlessHost();
        CameraBlur blur = null!;
        // Disabled as it is added, so the first check sees the flag off although the component
        // exists.
        host.Load(scene => blur = scene.CreateNode("Camera").AddComponent<CameraBlur>(b => b.Enabled = false));
        var ui = host.Scene.GetSystem<UiSystem>();
        Assert.False(ui.IsBlurActive);
        blur.Enabled = true;
        // No step lies between the switch and this check: the flag has to follow Enabled at once.
        Assert.True(ui.IsBlurActive);
    }
}
