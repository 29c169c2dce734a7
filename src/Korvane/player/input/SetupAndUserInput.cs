using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Input;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;
using Korvane.Player;

namespace Korvane;

/// <summary>
/// The player character's input: checks the character's set-up, wires the graph's system behaviours to the input and
/// the attribute hub, and each frame turns the virtual buttons, axes and the look finger into flat flags and axes that
/// the player's systems read in the same frame.
/// </summary>
/// <remarks>
/// Runs after the UI has routed this frame's pointers (the look area and on-screen buttons press their virtual
/// buttons in <see cref="UiCanvas"/>'s update) and before every other game component.
/// </remarks>
[UpdateOrder(UpdateOrderValue)]
public sealed partial class SetupAndUserInput : Component
{
    /// <summary>The update order: after the UI's pointer routing, before the rest of the game.</summary>
    public const int UpdateOrderValue = UiCanvas.PointerRoutingOrder + 1000;

    /// <summary>The right-hand look area; it carries the virtual button "RightSide".</summary>
    public SceneNode? rightSide;

    /// <summary>Multiplier of the look finger's sideways movement.</summary>
    public float sensitivityX = 1f;

    /// <summary>Multiplier of the look finger's vertical movement.</summary>
    public float sensitivityY = 1f;

    /// <summary>Root node of the camera rig (required).</summary>
    public SceneNode? cameraRig;

    /// <summary>Shortest displacement, in screen pixels, that counts as a swipe.</summary>
    public float minSwipeDist = 100f;

    /// <summary>Longest touch, in seconds, that still counts as a swipe.</summary>
    public float maxSwipeTime = 0.5f;

    private bool canGetXY;
    private int mouseTouchId;
    private PlayerAtts? player;
    private AnimGraph? graph;
    private bool systemsWired;
    private readonly List<TouchingScreen> screenTouchesSwipes = new();

    /// <summary>Raised at the end of every input pass in which input was registered.</summary>
    public event Action? onAnyKeyDown;

    /// <summary>The move stick's sideways value (−1 … 1, smoothed by the virtual input).</summary>
    public float Horizontal { get; private set; }

    /// <summary>The move stick's forward value (−1 … 1, smoothed by the virtual input).</summary>
    public float Vertical { get; private set; }

    /// <summary>The look finger's sideways movement this frame, in pixels times <see cref="sensitivityX"/>.</summary>
    public float MouseX { get; private set; }

    /// <summary>The look finger's vertical movement this frame, in pixels times <see cref="sensitivityY"/>.</summary>
    public float MouseY { get; private set; }

    /// <summary>Game time, in seconds, of the last registered input.</summary>
    public float LastInputAt { get; private set; }

    /// <summary>The kind of the last finished touch, by the swipe rule (nothing in the game consumes it).</summary>
    public SwipingType LastSwipe { get; private set; }

    /// <summary>True while a look finger is being tracked.</summary>
    public bool IsTrackingLookFinger => canGetXY;

    /// <summary>The attribute hub on the same node (null when the set-up is broken).</summary>
    public PlayerAtts? Player => player;

    /// <inheritdoc />
    protected override void OnCreate()
    {
        graph = Node.GetComponent<AnimGraph>();
        var pa = Node.GetComponent<PlayerAtts>();
        if (cameraRig != null && graph != null && pa != null)
        {
            player = pa;
            return;
        }

        string message = "(in " + ToString() + ")Missing :";
        if (cameraRig == null) message += "Camera Rig | ";
        if (graph == null) message += "Player Animator | ";
        // Without the hub no system behaviour can run; stopping here beats a failure in every frame.
        if (pa == null) message += "Player Atts | ";
        DisablePlayer(message);
    }

    /// <inheritdoc />
    protected override void OnEnable()
    {
        if (graph == null || player == null) return;
        if (!systemsWired)
        {
            systemsWired = true;
            var behaviours = graph.Behaviours;
            for (int i = 0; i < behaviours.Count && Enabled; i++)
            {
                if (behaviours[i] is not CustomSMB smb) continue;
                smb.userInput = this;
                smb.player = player;
                smb.OnEnabled(graph);
            }
        }

        LastInputAt = Clock.Time;
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        if (graph != null && player != null)
        {
            var behaviours = graph.Behaviours;
            for (int i = 0; i < behaviours.Count && Enabled; i++)
                if (behaviours[i] is CustomSMB smb) smb.OnStart();
        }

        rightSide?.GetComponent<OnScreenButton>()?.ForceRelease();
        StopLookTracking();
    }

    /// <inheritdoc />
    protected override void OnFixedUpdate() => m_ResetButtons = true;

    /// <inheritdoc />
    protected override void OnUpdate() => RunInputPass();

    /// <summary>
    /// True when the platform reports a key or touch pressed this frame, or the look finger moved this frame.
    /// </summary>
    public bool AnyKeyDown() => Input.AnyKeyDown || MouseX != 0f || MouseY != 0f;

    /// <summary>
    /// Switches the player character off for good after a broken set-up: logs, disables the graph, the hub and this
    /// component, and hides the camera rig.
    /// </summary>
    public void DisablePlayer(string errorMessage)
    {
        Log.Info("DISABLED PLAYER");
        Log.Error(errorMessage);
        var g = graph ?? Node.GetComponent<AnimGraph>();
        if (g != null) g.Enabled = false;
        var pa = player ?? Node.GetComponent<PlayerAtts>();
        if (pa != null) pa.Enabled = false;
        cameraRig?.SetActive(false);
        Enabled = false;
    }

    /// <inheritdoc />
    public override string ToString() => Name + " (" + nameof(SetupAndUserInput) + ")";

    private void StopLookTracking()
    {
        canGetXY = false;
        MouseX = 0f;
        MouseY = 0f;
    }
}
