using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;
using Korvane.Player.Triggers;
using N = Korvane.Player.ThrowAnimNames;

namespace Korvane.Player;

/// <summary>
/// The player's throw system, attached to the states of the throw layer: the throw button takes the selected
/// throwable out (the clip's hand-on event creates it in the hand), holding it aims with the predicted path and sets
/// the distance from the camera's pitch, releasing it throws (the hand-off event lets it fly). While a throw runs it
/// switches the weapon system off and turns the character to the aim, all under <see cref="c_overrideKey"/>.
/// Other systems steer it only through its trigger store: a cover claim ("Cover csmb") on it is what tells it the
/// character is in cover.
/// </summary>
public sealed partial class ThrowCSMB : CustomPlayerSystemSMB, Hud.IHudThrowables
{
    /// <summary>Key of every override this system places.</summary>
    public const string c_overrideKey = "Throw csmb";

    /// <summary>The cover system's key; its claim on this store means the character is in cover.</summary>
    public const string c_coverOverrideKey = "Cover csmb";

    /// <summary>The animation layer this system runs on.</summary>
    public const int c_ThrowLayer = PlayerAnimLayers.Throw;

    private static readonly int EmptyHash = AnimGraph.StringToHash(N.Empty);
    private static readonly int PullOutHash = AnimGraph.StringToHash(N.PullOut);
    private static readonly int ToReadyHash = AnimGraph.StringToHash(N.ToReady);
    private static readonly int ReadyIdleHash = AnimGraph.StringToHash(N.ReadyIdle);
    private static readonly int ThrowHash = AnimGraph.StringToHash(N.Throw);
    private static readonly int ThrowParamHash = AnimGraph.StringToHash(N.ThrowParam);
    private static readonly int ThrowDistanceHash = AnimGraph.StringToHash(N.ThrowDistance);
    private static readonly int ThrowStyleHash = AnimGraph.StringToHash(N.ThrowStyle);
    private static readonly int MirrorThrowHash = AnimGraph.StringToHash(N.MirrorThrow);

    // Layer speeds used while no throw style could be found (a content error that is logged once).
    private static readonly ThrowProps FallbackProps = new();

    /// <summary>The event hub, created when the system is enabled.</summary>
    public ThrowingEvents Events { get; private set; } = new();

    /// <summary>Throw with the right hand instead of the left.</summary>
    public bool UseMirrorThrow { get; set; }

    /// <summary>Index into the character's throwable bags of the selected one; -1 for none.</summary>
    public int CurrentThrowableIndex { get; private set; } = -1;

    /// <summary>Target weight of the throw layer (0 or 1).</summary>
    public int UpperBodyLayerTarget { get; private set; }

    /// <summary>The throw style record of the selected throwable.</summary>
    public ThrowProps? CThrowProps { get; private set; }

    /// <summary>A throw is in progress (from the start to the release).</summary>
    public bool IsThrowing { get; private set; }

    /// <summary>The camera rig's child "TurnTo Reference".</summary>
    public SceneNode? TurnToReference { get; private set; }

    /// <summary>The throwable in the hand, or null.</summary>
    public Exploder? ThrowableInHand => cExploderClone != null && cExploderClone.IsAlive ? cExploderClone : null;

    /// <summary>The direction the next throw goes.</summary>
    public Vec3 ThrowDirection => throwDir;

    /// <inheritdoc />
    public override PlayerSystemKind SystemKind => PlayerSystemKind.Throw;

    private int nextThrowableIndex = -1;
    private PlayerCamera? playerCamera;
    private SceneNode? leftHandHold, rightHandHold2, transform, refTarget;
    private AnimGraph? animator;
    private Vec3 throwDir = Vec3.UnitZ;
    private Exploder? cExploderClone, cExploderPrefab;
    private bool IsChangingThrowable;
    private bool _isThrown, _mirroredAnimDoubleHandOnCall_IsCalled;
    // One throwable is used up per throw, whichever way it ends (thrown, lost in the hand, lost before the release).
    private bool throwableSpent = true;
    private bool missingStyleLogged;
    private int layerWeightsFrame = -1;
    private readonly List<SceneNode> _found = new();

    private bool Trigger(string name) => TriggS?.LastValue.GetTrigger(name) ?? false;

    /// <summary>True while the cover system holds its claim on this store.</summary>
    public bool InCover => TriggS != null && TriggS.IsOverridenWithKey(c_coverOverrideKey);

    /// <inheritdoc />
    public override void OnEnabled(AnimGraph graph)
    {
        Events = new ThrowingEvents();
        TriggS = new LayersWithDefValue<SystemTrigger>(new ThrowSystemTriggers(), "");
        animator = graph;
        transform = graph.Node;
        var rig = userInput?.cameraRig;
        playerCamera = rig?.GetComponent<PlayerCamera>();
        TurnToReference = rig?.FindDescendant(PlayerNodeNames.TurnToReference);
        refTarget = FindTagged(rig, PlayerNodeNames.TargetTag);
        leftHandHold = FindTagged(transform, PlayerNodeNames.LeftHandHoldTag)?.FindChild(PlayerNodeNames.PosRotFixer);
        rightHandHold2 = FindTagged(transform, PlayerNodeNames.RightHandHoldTag)?.FindChild(PlayerNodeNames.PosRotFixer2);

        if (rightHandHold2 == null) Log.Info("PosRotFixer2 not found, mirrored throw wont work properly...");
        var hub = player;
        if (hub == null || leftHandHold == null || playerCamera == null)
        {
            DisablePlayer("Needed transform not found in " + ToString());
            return;
        }

        hub.onIsHandOnBomb += HandOnBomb;
        hub.onIsHandOffBomb += HandOffBomb;

        // The grant of shop item 5 belongs to the mission set-up, which tops the first bag up once it knows the
        // bags; this system only carries what it is given.
        var bags = hub.throwableBag ??= new List<ThrowableBag>();
        bags.RemoveAll(b => b == null || b.haveCount <= 0 || b.throwablePrefab == null || !b.throwablePrefab.IsAlive);
        int first = hub.defaultThrowableIndex;
        CurrentThrowableIndex = nextThrowableIndex = first >= 0 && first < bags.Count ? first : -1;
        if (CurrentThrowableIndex != -1) SetThrowable(CurrentThrowableIndex);
    }

    private SceneNode? FindTagged(SceneNode? root, string tag)
    {
        if (root == null) return null;
        _found.Clear();
        root.FindDescendantsWithTag(tag, _found, includeInactive: true);
        return _found.Count == 0 ? null : _found[^1];
    }

    // ---- HUD getters ----

    /// <summary>The selected bag's count, 0 when none is selected.</summary>
    public int GetThrowableCount() => SelectedBag()?.haveCount ?? 0;

    /// <summary>The selected throwable's HUD picture.</summary>
    public Platform.UI.UiSprite? GetThrowableSprite() => SelectedBag()?.throwablePrefab?.hudImage;

    /// <summary>The selected throwable's name, "" when none.</summary>
    public string GetThrowableName() => SelectedBag()?.throwablePrefab?.throwableName ?? "";

    /// <summary>Whether any bag holds a throwable.</summary>
    public bool HaveAnyThrowable() => FirstFilledBag() >= 0;

    /// <summary>Whether a throwable is selected.</summary>
    public bool HaveAThrowableSelected() => CurrentThrowableIndex != -1;

    /// <summary>The trigger "Indicator Press" is on and the throw button is held.</summary>
    public bool IndicatorTrigger() => Trigger(ThrowSystemTriggers.ct_IndicatorPress) && userInput != null && userInput.m_ThrowPress;

    /// <summary>True below 0.002.</summary>
    public static bool AtMinEpsilon(float t) => t < 0.002f;

    /// <summary>True below 0.998.</summary>
    public static bool AtMaxEpsilon(float t) => t < 0.998f;

    private ThrowableBag? SelectedBag()
    {
        var bags = player?.throwableBag;
        int i = CurrentThrowableIndex;
        return bags != null && i >= 0 && i < bags.Count ? bags[i] : null;
    }

    private int FirstFilledBag()
    {
        var bags = player?.throwableBag;
        if (bags == null) return -1;
        for (int i = 0; i < bags.Count; i++)
            if (bags[i] != null && bags[i].haveCount > 0)
                return i;
        return -1;
    }

    /// <summary>
    /// Gives the character <paramref name="count"/> throwables of <paramref name="type"/>: the first bag of that kind
    /// (a new one holding at most <paramref name="max"/> when there is none) holds that many from now on, and it is
    /// selected when nothing is. For the set-up of a level (the yard, a mission's grant of owned grenades), which may
    /// come after this system was enabled; a grant of nothing, or without a template, changes nothing.
    /// </summary>
    public void GrantThrowables(Exploder? type, int count, int max)
    {
        var hub = player;
        if (hub == null || type == null || count <= 0) return;
        var bags = hub.throwableBag ??= new List<ThrowableBag>();
        int index = -1;
        for (int i = 0; i < bags.Count && index < 0; i++)
            if (bags[i]?.throwablePrefab == type)
                index = i;
        if (index < 0)
        {
            bags.Add(new ThrowableBag(type, 0, Math.Max(max, count)));
            index = bags.Count - 1;
        }

        bags[index].haveCount = count;
        if (CurrentThrowableIndex == -1) SetThrowable(index);
    }

    /// <summary>
    /// Selects bag <paramref name="index"/>: its template, the throw style it asks for (or the default one) and its
    /// "Throw Style". An index out of range is logged and changes nothing.
    /// </summary>
    public void SetThrowable(int index)
    {
        var bags = player?.throwableBag;
        if (bags == null || index < 0 || index >= bags.Count || bags[index]?.throwablePrefab == null)
        {
            Log.Info("Wrong index throwable");
            return;
        }

        IsChangingThrowable = false;
        CurrentThrowableIndex = nextThrowableIndex = index;
        var template = bags[index].throwablePrefab!;
        cExploderPrefab = template;
        var styles = player!.throwingStyles;
        int style = template.throwStyleIndex != -1 && template.throwStyleIndex >= 0 && template.throwStyleIndex < styles.Count
            ? template.throwStyleIndex
            : player.defaultThrowStyleIndex;
        if (style >= 0 && style < styles.Count && styles[style] != null) CThrowProps = styles[style].throwProps;
        else if (!missingStyleLogged)
        {
            missingStyleLogged = true;
            Log.Error($"{this}: throw style {style} is not in the list of {styles.Count}.");
        }

        animator?.SetFloat(ThrowStyleHash, template.throwStyle);
    }
}
