/*
 * Draws a debugging overlay of each living soldier's AI state: text labels on a screen canvas, and
 * lines in the world for sight, target and cover. Build creates the canvas with the component on
 * it, OnStart adds one parent node for the labels and one for the world lines, and OnLateUpdate
 * does the rest while the view is visible. Lines and label positions are renewed every frame, but
 * the soldier list and the label text only on refresh frames. Marks are pooled by index in the
 * soldier list, so a set belongs to a slot and not to a soldier. The AI's blackboard, memory and
 * sensors are only read.
 */
using System.Globalization;
using System.Text;
using Korvane.AIBlackboardData.AIBlackboardDatas;
using Korvane.AIMemoryData.AIInfos;
using Korvane.Platform.Animation;
using Korvane.Platform.Input;
using Korvane.Platform.Rendering;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;
using Korvane.Shooter;
using Korvane.ScriptableTools.AISensors;

namespace Korvane.Content.Screens;

/// <summary>
/// The AI view, toggled by the "AIView" button (F4): over each living soldier his goal, his plan with the running
/// action first, his target and suspicion records with their confidence, and in the world his sight cone (green), a
/// line to where he believes his target is (red) and to his chosen cover (blue). It shows players how the enemy thinks
/// and helps whoever tunes him.
/// </summary>
public sealed class AIView : Component
{
    /// <summary>The virtual button that shows and hides the view.</summary>
    public const string ToggleButton = "AIView";

    /// <summary>Frames between two rewrites of the labels.</summary>
    public const int TextRefreshFrames = 10;

    private const int ConeSegments = 10;
    /// <summary>
    /// Used when a soldier has no visual sensor; the half angle is in degrees to each side of
    /// straight ahead.
    /// </summary>
    private const float DefaultViewDistance = 40f, DefaultHalfAngle = 70f;
    private static readonly UiColor LabelColor = new(0.95f, 0.95f, 0.85f, 0.95f);

    [NoClone] private readonly List<ShooterBehaviour> _soldiers = new();
    [NoClone] private readonly List<Marks> _marks = new();
    [NoClone] private readonly StringBuilder _text = new();
    /// <summary>
    /// Holds 13 points: the eye, the 11 ends of 10 arc segments, and the eye again to close the
    /// outline. DrawWorld refills this one buffer for each soldier.
    /// </summary>
    [NoClone] private readonly Vec3[] _cone = new Vec3[ConeSegments + 3];
    [NoClone] private SceneNode? _labels;
    [NoClone] private SceneNode? _world;
    /// <summary>
    /// Counts down only while the view shows; starting at 0 makes the first visible frame a
    /// refresh.
    /// </summary>
    [NoClone] private int _refresh;

    /// <summary>Whether the view shows.</summary>
    public bool Visible { get; set; }

    /// <summary>Puts an AI view into <paramref name="scene"/> on a screen canvas of its own.</summary>
    public static AIView Build(Scene scene, bool visible = false)
    {
        var canvas = scene.CreateNode("AI View Canvas");
        canvas.AddComponent<UiCanvas>(c =>
        {
            // The canvas covers the game, so it must let clicks and touches through to what lies
            // below.
            c.BlocksPointer = false;
            c.SortOrder = 50;
        });
        return canvas.AddComponent<AIView>(v => v.Visible = visible);
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        // The labels hang under the canvas, while the marks get a node outside it because their
        // points are world positions. Hiding either leaves this component's own node active, so
        // the toggle button is still read.
        _labels = Scene!.CreateNode("AI Labels", Node);
        RectTransform.Of(_labels).Stretch();
        _world = Scene.CreateNode("AI View Marks");
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (Input.GetButtonDown(ToggleButton)) Visible = !Visible;
        if (_labels == null || _world == null) return;
        _labels.SetActive(Visible);
        _world.SetActive(Visible);
        if (!Visible) return;

        // The test comes before the decrement: after a refresh sets 10, the next ten frames see 10
        // down to 1, and the eleventh sees 0 and refreshes again.
        bool rewrite = _refresh-- <= 0;
        if (rewrite)
        {
            _refresh = TextRefreshFrames;
            // List and text are renewed in the same frame because slots go by index: after a
            // refill, slot 2 may stand for another soldier and needs his text at once. A soldier
            // who appears in between waits for the next refill.
            _soldiers.Clear();
            foreach (var s in Scene!.FindComponents<ShooterBehaviour>()) _soldiers.Add(s);
        }

        var camera = Scene!.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        for (int i = 0; i < _soldiers.Count; i++)
        {
            var marks = MarksFor(i);
            var soldier = _soldiers[i];
            // Checked every frame, so a soldier who dies between refreshes loses his marks at
            // once. The calls below rely on it when they use ai without a null check.
            bool show = soldier.IsAlive && soldier.ai != null;
            marks.Root.SetActive(show);
            // Must come before PlaceLabel, which switches the label off again when its point can't
            // be shown on screen; this line brings it back once it can.
            marks.Label.SetActive(show);
            if (!show) continue;
            DrawWorld(soldier, marks);
            PlaceLabel(soldier, marks, camera);
            if (rewrite) marks.Text.Text = Describe(soldier);
        }

        // The pool doesn't shrink: when five soldiers become three, slots 3 and 4 are switched off
        // and kept for later.
        for (int i = _soldiers.Count; i < _marks.Count; i++)
        {
            _marks[i].Root.SetActive(false);
            _marks[i].Label.SetActive(false);
        }
    }

    private Marks MarksFor(int i)
    {
        while (_marks.Count <= i)
        {
            var root = Scene!.CreateNode($"AI Marks {_marks.Count}", _world);
            var cone = Line(root, "Sight", new Rgba(0.3f, 0.95f, 0.4f, 0.85f));
            var target = Line(root, "Target", new Rgba(1f, 0.25f, 0.2f, 0.9f));
            var cover = Line(root, "Cover", new Rgba(0.3f, 0.55f, 1f, 0.9f));
            var label = Scene.CreateNode($"AI Label {_marks.Count}", _labels);
            var rect = RectTransform.Of(label);
            // Both anchors sit at the parent's zero corner, so AnchoredPosition is a plain offset
            // from it. The pivot at the middle of the lower edge makes the text stand on the point
            // over the head.
            rect.AnchorMin = rect.AnchorMax = Vec2.Zero;
            rect.Pivot = new Vec2(0.5f, 0f);
            rect.SizeDelta = new Vec2(230f, 70f);
            var text = label.AddComponent<UiText>(t =>
            {
                t.FontSize = 11f;
                t.Font = UiText.MonoFont;
                t.Color = LabelColor;
                t.Shadow = true;
                t.Alignment = TextAlignment.LowerCenter;
            });
            _marks.Add(new Marks(root, cone, target, cover, label, text));
        }

        return _marks[i];
    }

    private LineRenderer Line(SceneNode parent, string name, Rgba color)
    {
        var node = Scene!.CreateNode(name, parent);
        return node.AddComponent<LineRenderer>(l =>
        {
            l.DefaultColor = color;
            l.StartWidth = 0.04f;
            l.EndWidth = 0.04f;
        });
    }

    private void DrawWorld(ShooterBehaviour soldier, Marks marks)
    {
        var node = soldier.Node;
        // Without an animation graph or a head bone, the eye is taken as 1.6 above the node.
        var eye = soldier.GetComponent<AnimGraph>()?.GetBoneTransform(HumanBone.Head)?.Position ?? node.Position + Vec3.UnitY * 1.6f;
        var (distance, half) = SightOf(soldier);
        float drawn = MathF.Min(distance, 12f); // the full range would cover the yard; the cone's opening is what matters
        _cone[0] = eye;
        for (int s = 0; s <= ConeSegments; s++)
        {
            // Runs evenly from -half to +half: with a half angle of 70, s = 0 gives -70, s = 5
            // gives 0 and s = 10 gives 70, in steps of 14 degrees. Turning about the vertical axis
            // makes a flat fan, not a solid cone.
            float angle = -half + 2f * half * s / ConeSegments;
            var dir = Vec3.Transform(node.Forward, Platform.LinearMath.KMath.AngleAxis(angle, Vec3.UnitY));
            _cone[s + 1] = eye + dir * drawn;
        }

        _cone[ConeSegments + 2] = eye;
        marks.Cone.SetPositions(_cone);

        var target = soldier.ai!.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>()?.InfoAliveMem;
        // Ends at the remembered position, raised by 1.2, so the line can point to where the
        // target no longer is. The fallback to the eye only fills the argument; without a target,
        // Segment clears the line.
        Segment(marks.Target, target != null, eye, (target?.lastKnownPosition.Value ?? eye) + Vec3.UnitY * 1.2f);
        var cover = soldier.ai.Blackboard.GetBBData<AIBBDSelectedCoverPosition>()?.CoverInfo;
        Segment(marks.Cover, cover != null, node.Position + Vec3.UnitY * 0.1f, (cover?.coverPosition.Value ?? node.Position) + Vec3.UnitY * 0.1f);
    }

    private static void Segment(LineRenderer line, bool show, Vec3 from, Vec3 to)
    {
        if (!show)
        {
            line.Clear();
            return;
        }

        Span<Vec3> points = stackalloc Vec3[2];
        points[0] = from;
        points[1] = to;
        line.SetPositions(points);
    }

    private static (float Distance, float HalfAngle) SightOf(ShooterBehaviour soldier)
    {
        var sensors = soldier.ai!.pollingSensors;
        // The first visual sensor in the list decides. Its outer angle is the full opening, so 140
        // becomes 70 to each side.
        for (int i = 0; i < sensors.Count; i++)
            if (sensors[i] is AISensorVisual sight) return (sight.farViewDistance, sight.outerViewAngle * 0.5f);
        return (DefaultViewDistance, DefaultHalfAngle);
    }

    private static void PlaceLabel(ShooterBehaviour soldier, Marks marks, Camera? camera)
    {
        var rect = RectTransform.Of(marks.Label);
        var over = soldier.Node.Position + Vec3.UnitY * 2.25f;
        if (camera == null || !camera.WorldToScreenPoint(over, ReferenceScreen.ReferenceWidth, ReferenceScreen.ReferenceHeight, out var screen))
        {
            marks.Label.SetActive(false);
            return;
        }

        // The projected Y counts down from the top and the label's offset counts up from the
        // bottom, so it is flipped: 100 below the top becomes ReferenceHeight - 100.
        rect.AnchoredPosition = new Vec2(screen.X, ReferenceScreen.ReferenceHeight - screen.Y);
    }

    private string Describe(ShooterBehaviour soldier)
    {
        var ai = soldier.ai!;
        var inv = CultureInfo.InvariantCulture;
        _text.Clear();
        _text.Append(soldier.Name).Append("  ").Append(Short(ai.currentGoal?.GetType().Name ?? "no goal")).Append('\n');
        _text.Append("plan: ");
        // A missing or empty plan reads "plan: -"; otherwise the first action stands in brackets,
        // as in "plan: [Fire] > Reload".
        if (ai.Plan is { Count: > 0 } plan)
        {
            bool first = true;
            foreach (var action in plan)
            {
                if (!first) _text.Append(" > ");
                _text.Append(first ? "[" : "").Append(Short(action.GetType().Name)).Append(first ? "]" : "");
                first = false;
            }
        }
        else _text.Append('-');

        _text.Append('\n');
        var target = ai.Blackboard.GetBBData<AIBBDSelectedTargetEnemy>()?.InfoAliveMem;
        int suspicions = 0;
        var items = ai.Memory.Items;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i] is not AIInfoSuspicion s) continue;
            // The selected target is itself a memory record and gets its own line below, so it is
            // skipped here and doesn't use up one of the two suspicion lines.
            if (ReferenceEquals(s, target)) continue;
            suspicions++;
            if (suspicions <= 2)
                _text.Append("? ").Append(s.name).Append(' ').Append(s.OverallConfidence.ToString("0.00", inv))
                    .Append(s.isSure ? " sure" : "").Append('\n');
        }

        if (target != null)
            _text.Append("target ").Append(target.transform?.Name ?? target.name).Append(' ')
                .Append(target.OverallConfidence.ToString("0.00", inv)).Append(target.HaveVisibleBone ? " seen" : " unseen").Append('\n');
        if (ai.Blackboard.GetBBData<AIBBDSelectedCoverPosition>()?.CoverInfo is { } cover)
            _text.Append("cover ").Append(cover.coverPosition.Value.ToString("0.0", inv)).Append('\n');
        return _text.ToString();
    }

    /// <summary>
    /// Order matters, since the first match wins: with "AI" in front, "AIGoalKillTarget" would read
    /// "GoalKillTarget".
    /// </summary>
    private static readonly string[] TypePrefixes = { "AIGoal", "AIAction", "AI" };

    // "AIActionFire" reads "Fire", "AIGoalKillTarget" reads "KillTarget": the view has little room.
    private static string Short(string typeName)
    {
        // The length test keeps a name from being cut to nothing: "AIGoal" fails it for the prefix
        // "AIGoal", then matches "AI" and reads "Goal".
        foreach (var prefix in TypePrefixes)
            if (typeName.StartsWith(prefix, StringComparison.Ordinal) && typeName.Length > prefix.Length) return typeName[prefix.Length..];
        return typeName;
    }

    /// <summary>
    /// Root is the parent of the three lines, so switching it hides them together; Label hangs
    /// under the canvas and has to be switched separately.
    /// </summary>
    private sealed record Marks(SceneNode Root, LineRenderer Cone, LineRenderer Target, LineRenderer Cover, SceneNode Label, UiText Text);
}
