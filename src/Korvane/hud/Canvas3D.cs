using Korvane.Common;
using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Player.Hud;

/// <summary>
/// The player's heads-up display drawn in the world: a small canvas beside the character's head that turns with the
/// camera and scales with its distance. It shows the gun, its ammunition and the throwable (pictures, names, rolling
/// counters), the health with a background tint, and the information texts the player's systems print. It only reads
/// game state.
/// </summary>
public sealed partial class Canvas3D : Component, IInformationTextCanvas
{
    /// <summary>How fast the canvas follows its target spot.</summary>
    public float positionLerpSpeed = 7f;

    /// <summary>Moves, turns and scales the canvas with the camera; off leaves it where content put it.</summary>
    public bool useCamDistanceResizer = true;

    /// <summary>Camera distance at which the canvas reaches <see cref="maxScale"/>.</summary>
    public float maxScaleAtDist = 2.5f;

    /// <summary>The largest scale.</summary>
    public float maxScale = 0.005f;

    /// <summary>Camera distance at (and below) which the canvas has <see cref="minScale"/>.</summary>
    public float minScaleAtDist = 0.75f;

    /// <summary>The smallest scale.</summary>
    public float minScale = 0.002f;

    /// <summary>The template of a screen information text.</summary>
    public SceneNode? informationTextPrefab;

    /// <summary>The template of a world information text.</summary>
    public SceneNode? worldInformationTextPrefab;

    /// <summary>Uniform scale of a world information text.</summary>
    public float worldInfoTextScale = 0.05f;

    /// <summary>Shows the health number.</summary>
    public bool showPlayerHealth = true;

    /// <summary>Tints the background images from <see cref="zeroColor"/> to <see cref="maxColor"/> with health.</summary>
    public bool changeHudColorFromToWithHealth = true;

    /// <summary>Background colour at no health.</summary>
    public UiColor zeroColor = UiColor.White;

    /// <summary>Background colour at full health.</summary>
    public UiColor maxColor = UiColor.White;

    /// <summary>Offset to the camera's right while the camera is over the right shoulder.</summary>
    public float rightFix;

    /// <summary>Offset to the camera's left while the camera is over the left shoulder.</summary>
    public float leftFix;

    /// <summary>Offset upwards.</summary>
    public float upFix;

    /// <summary>The bone the canvas follows.</summary>
    public HumanBone bone = HumanBone.Head;

    [NoClone] private readonly List<UiGraphic> backgroundImages = new();
    [NoClone] private PlayerCamera? playerCamera;
    [NoClone] private SceneNode? cameraRig;
    [NoClone] private SceneNode? followBone;
    [NoClone] private PlayerAtts? hub;
    [NoClone] private WeaponCSMB? weaponSystem;
    [NoClone] private IHudThrowables? throwables;
    [NoClone] private ThrowCSMB? throwSystem;
    [NoClone] private Health? health;
    [NoClone] private bool started;
    [NoClone] private bool reportedZeroMax;
    [NoClone] private bool placed;

    [NoClone] private string toPrintTotalAmmo = "000";
    [NoClone] private string toPrintCurrentClip = "00";
    [NoClone] private string toPrintSecTotalAmmo = "000";
    [NoClone] private string toPrintSecCurrentClip = "00";
    [NoClone] private string toPrintThrowableCount = "00";

    [NoClone] private SceneNode? infoTextParentPanel;
    [NoClone] private List<Small3dHudInfoText> infoTexts = new();
    [NoClone] private List<Small3dHudInfoText> worldInfoTexts = new();
    [NoClone] private Vec3 targetPosition;

    /// <summary>The screen information texts on show.</summary>
    public IReadOnlyList<Small3dHudInfoText> InfoTexts => infoTexts;

    /// <summary>The world information texts on show.</summary>
    public IReadOnlyList<Small3dHudInfoText> WorldInfoTexts => worldInfoTexts;

    /// <summary>The magazine string waiting for (or shown after) the counter's roll.</summary>
    public string ToPrintCurrentClip => toPrintCurrentClip;

    /// <summary>The carried string waiting for (or shown after) the counter's roll.</summary>
    public string ToPrintTotalAmmo => toPrintTotalAmmo;

    /// <summary>The throwable string waiting for (or shown after) the counter's roll.</summary>
    public string ToPrintThrowableCount => toPrintThrowableCount;

    /// <summary>The throwables the counter reads (set when the throw system is there).</summary>
    public IHudThrowables? Throwables
    {
        get => throwables;
        set
        {
            throwables = value;
            if (started) SetThrowableDisplay();
        }
    }

    /// <inheritdoc />
    protected override void OnStart()
    {
        toPrintTotalAmmo = "000";
        toPrintCurrentClip = "00";
        toPrintSecTotalAmmo = "000";
        toPrintSecCurrentClip = "00";
        toPrintThrowableCount = "00";
        infoTexts = new List<Small3dHudInfoText>();
        worldInfoTexts = new List<Small3dHudInfoText>();

        var playerNode = Scene!.FindWithTag(PlayerNodeNames.PlayerTag);
        hub = playerNode?.GetComponent<PlayerAtts>();
        if (hub == null)
        {
            Log.Error("Needed reference not found..." + ToString());
            Node.SetActive(false);
            return;
        }

        health = playerNode!.GetComponent<Health>();
        cameraRig = playerNode.GetComponent<SetupAndUserInput>()?.cameraRig;
        playerCamera = cameraRig?.GetComponent<PlayerCamera>();
        BindWidgets();
        BindCatchers();
        SetInitialDigits();
        TryBindWeaponSystem();
        TryBindThrowSystem();
        FillAll();
        followBone = hub.Graph?.GetBoneTransform(bone) ?? playerNode.GetComponent<AnimGraph>()?.GetBoneTransform(bone);
        BindHealthDisplay();
        started = true;
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (weaponSystem != null) Unsubscribe(weaponSystem.Events);
        if (throwSystem != null)
        {
            throwSystem.Events.UnsubscribeOnSwitch(OnThrowableSwitch);
            throwSystem.Events.UnsubscribeOnThrowableExit(OnThrowableExit);
        }

        UnbindCatchers();
    }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        if (!started) return;
        // The weapon system comes to life with the character's graph, which may be after this canvas started.
        if (weaponSystem == null && TryBindWeaponSystem()) FillAll();
        if (throwSystem == null && TryBindThrowSystem()) SetThrowableDisplay();
        UpdateHealth();
        float dt = Clock.DeltaTime;
        TickInfoTexts(infoTexts, dt);
        TickInfoTexts(worldInfoTexts, dt);
        Place(dt);
    }

    private bool TryBindWeaponSystem()
    {
        if (weaponSystem != null || hub == null) return weaponSystem != null;
        weaponSystem = hub.WeaponSystem();
        if (weaponSystem == null) return false;
        Subscribe(weaponSystem.Events);
        return true;
    }

    private bool TryBindThrowSystem()
    {
        if (throwSystem != null || hub == null) return throwSystem != null;
        throwSystem = hub.ThrowSystem();
        if (throwSystem == null) return false;
        throwSystem.Events.SubscribeOnSwitch(OnThrowableSwitch);
        throwSystem.Events.SubscribeOnThrowableExit(OnThrowableExit);
        throwables ??= throwSystem;
        return true;
    }

    private void Subscribe(WeaponEvents events)
    {
        events.onWeaponFire += OnFire;
        events.onReloadDone += OnReload;
        events.onWeaponPullOut += OnWeaponPullOut;
        events.onWeaponSwitch += OnWeaponChange;
        events.onDropWeapon += OnWeaponChange;
        events.onWeaponCollect += OnWeaponCollect;
        events.onSupplyCollect += SetAllCounts;
    }

    private void Unsubscribe(WeaponEvents events)
    {
        events.onWeaponFire -= OnFire;
        events.onReloadDone -= OnReload;
        events.onWeaponPullOut -= OnWeaponPullOut;
        events.onWeaponSwitch -= OnWeaponChange;
        events.onDropWeapon -= OnWeaponChange;
        events.onWeaponCollect -= OnWeaponCollect;
        events.onSupplyCollect -= SetAllCounts;
    }

    private void BindHealthDisplay()
    {
        if (!showPlayerHealth)
        {
            healthText?.Node.Parent?.SetActive(false);
            return;
        }

        if (healthText == null || !changeHudColorFromToWithHealth) return;
        backgroundImages.Clear();
        // Plain images and rounded panels alike: both are the HUD's backing pictures.
        foreach (var image in Node.GetComponentsInChildren<UiGraphic>())
            if (image is UiImage or UiPanel && image.Enabled && image.Node.Name.Contains(HudNodeNames.BackgroundMarker, StringComparison.Ordinal))
                backgroundImages.Add(image);
    }

    [NoClone] private float shownHealth = float.NaN;
    [NoClone] private string? shownHealthText;

    private void UpdateHealth()
    {
        if (!showPlayerHealth || healthText == null || health == null) return;
        // Overkill takes health below zero; a read-out of "-36" means nothing to the player.
        float value = float.IsFinite(health.health) ? MathF.Max(0f, health.health) : 0f;
        // Formatting makes a new string: only when the read-out would change (or something else wrote the text).
        if (value != shownHealth || !ReferenceEquals(healthText.Text, shownHealthText))
        {
            shownHealth = value;
            shownHealthText = value.ToString("0", System.Globalization.CultureInfo.InvariantCulture);
            healthText.Text = shownHealthText;
        }

        if (!changeHudColorFromToWithHealth || backgroundImages.Count == 0) return;
        var colour = UiColor.Lerp(zeroColor, maxColor, HealthFraction(value));
        for (int i = 0; i < backgroundImages.Count; i++) backgroundImages[i].Color = colour;
    }

    // A character without a positive maximum health is a content mistake: say so once and tint by alive or dead.
    private float HealthFraction(float value)
    {
        float max = health!.maxHealth;
        if (max > 0f && float.IsFinite(max)) return value / max;
        if (!reportedZeroMax)
        {
            reportedZeroMax = true;
            Log.Error($"{ToString()}: the player's maximum health is {max}; the HUD tint shows full for a living player.");
        }

        return value > 0f ? 1f : 0f;
    }

    private void Place(float dt)
    {
        if (!useCamDistanceResizer || cameraRig == null || followBone == null || !followBone.IsAlive) return;
        bool rightShoulder = playerCamera == null || playerCamera.currentOffset.X >= 0f;
        targetPosition = followBone.Position + cameraRig.Right * (rightShoulder ? rightFix : -leftFix) + Vec3.UnitY * upFix;
        // The first placement lands at once: the canvas must not fly in from wherever the level put it.
        Node.Position = placed ? KMath.Lerp(Node.Position, targetPosition, dt * positionLerpSpeed) : targetPosition;
        placed = true;
        var own = KMath.EulerAngles(Node.Rotation);
        var rigAngles = KMath.EulerAngles(cameraRig.Rotation);
        Node.Rotation = KMath.Euler(own.X, rigAngles.Y, own.Z);
        float span = maxScaleAtDist - minScaleAtDist;
        float distance = Vec3.Distance(cameraRig.Position, Node.Position);
        float t = span != 0f ? Math.Clamp((distance - minScaleAtDist) / span, 0f, 1f) : 1f;
        float scale = minScale + (maxScale - minScale) * t;
        Node.LocalScale = new Vec3(scale, scale, scale);
    }

    /// <summary>An information text on show.</summary>
    public sealed class Small3dHudInfoText
    {
        /// <summary>The text's animation (its fade).</summary>
        public IHudAnimator? animator;

        /// <summary>The text widget.</summary>
        public UiText? textComp;

        /// <summary>Seconds left before it fades.</summary>
        public float Timer;

        /// <summary>The id it was printed under.</summary>
        public string Id = "";

        /// <summary>True once it started fading.</summary>
        public bool IsDisabled;
    }
}
