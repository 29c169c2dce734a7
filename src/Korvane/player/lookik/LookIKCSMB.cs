using Korvane.Platform.Animation;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Scenes;

namespace Korvane.Player;

/// <summary>
/// Turns the player's head and upper body towards a point of interest through the graph's look-at: smooths the weight
/// and the look angles, limits them around a reference direction and turns them back into the look-at point. The
/// active target is the winner of <see cref="LookAtTypeDict"/>.
/// </summary>
public sealed class LookIKCSMB : CustomPlayerSystemSMB
{
    private bool lookEnabled;
    private Vec3 lookAtPosition;
    private float headIKTarget;
    private float headAim;
    private LookAtIKProps? cLookProps;
    private Vec3 headPos;
    private SceneNode? currentReferenceTransform;
    private Vec2 tAngles;
    private Vec3 realLookPos;
    private SceneNode? lookAtTransform;
    private SceneNode? character;
    private int lastUpdatedFrame = -1;

    /// <inheritdoc />
    public override PlayerSystemKind SystemKind => PlayerSystemKind.LookIK;

    /// <summary>Extra look angles added to the targets (x vertical, y horizontal), written by the weapon system.</summary>
    public Vec2 AdditionalLookAnglesPlusVertHor { get; set; }

    /// <summary>The look events.</summary>
    public LookIKEvents LookEvents { get; private set; } = new();

    /// <summary>The target store (name "LookIK").</summary>
    public LayersWithDefValue<LookAtParams> LookAtTypeDict { get; private set; } = new(new LookAtParams(0), "LookIK");

    /// <summary>True while a look target is active.</summary>
    public bool IsLookingAt => lookEnabled;

    /// <summary>The smoothed look angles (x horizontal, y vertical), degrees.</summary>
    public Vec2 LookAngles => tAngles;

    /// <summary>The current look-at weight.</summary>
    public float HeadAim => headAim;

    /// <summary>The point handed to the graph's look-at.</summary>
    public Vec3 RealLookPosition => realLookPos;

    /// <summary>The current look tuning.</summary>
    public LookAtIKProps? CurrentProps => cLookProps;

    /// <inheritdoc />
    public override void OnEnabled(AnimGraph graph)
    {
        character = graph.Node;
        LookAtTypeDict = new LayersWithDefValue<LookAtParams>(new LookAtParams(player?.defaultLookAtIKStyleIndex ?? 0), "LookIK");
        LookEvents = new LookIKEvents();
    }

    /// <inheritdoc />
    public override void OnStart()
    {
        lookEnabled = false;
        if (player != null) SetLookAtIKStyle(player.defaultLookAtIKStyleIndex);
        if (cLookProps == null) DisablePlayer("Default cLookProps not found by" + ToString());
    }

    /// <summary>Looks at a node; refused when the node or the reference is missing.</summary>
    public void OverrideLookAtTransform(LookAtTransformParams p, short priority, string id)
    {
        if (p.LookAtTransform == null)
        {
            Log.Info("Lookat object is null, looking at failed");
            return;
        }

        if (p.ReferenceTransform == null)
        {
            Log.Info("Reference look transform is null, looking at failed");
            return;
        }

        OverrideAndSwitch(p, priority, id);
    }

    /// <summary>Looks at a point; refused when the reference is missing.</summary>
    public void OverrideLookAtPosition(LookAtPositionParams p, short priority, string id)
    {
        if (p.ReferenceTransform == null)
        {
            Log.Info("Reference look transform is null, looking at failed");
            return;
        }

        OverrideAndSwitch(p, priority, id);
    }

    /// <summary>Switches looking off under <paramref name="id"/>.</summary>
    public void OverrideToDeactivateLookAt(DeactivatedLookAtParams p, short priority, string id) => OverrideAndSwitch(p, priority, id);

    /// <summary>Releases <paramref name="id"/> (nothing when absent) and switches to the new winner.</summary>
    public void ReleaseOverrideLookAt(string id)
    {
        if (!LookAtTypeDict.IsOverridenWithKey(id)) return;
        LookAtTypeDict.Release(id);
        SwitchTo(LookAtTypeDict.LastValue);
    }

    /// <summary>True when the target store holds <paramref name="key"/>.</summary>
    public bool IsOverridenWithKey(string key) => LookAtTypeDict.IsOverridenWithKey(key);

    /// <summary>False only once the weight has faded out with no target.</summary>
    public bool IsLookAtIKActive() => !(headAim < 0.02f && headIKTarget == 0f);

    /// <summary>The first look style bound to <paramref name="gunStyle"/>, or -1.</summary>
    public int HasBindedLookIKStyleToWeaponStyle(int gunStyle)
    {
        if (player == null) return -1;
        var styles = player.lookAtIKStyles;
        for (int i = 0; i < styles.Count; i++)
            if (styles[i].bindedWeaponStyles.Contains(gunStyle)) return i;
        return -1;
    }

    /// <summary>Takes the look tuning of style <paramref name="index"/> when it exists.</summary>
    public void SetLookAtIKStyle(int index)
    {
        if (player == null) return;
        if (index < 0) index = player.defaultLookAtIKStyleIndex;
        if (index >= 0 && index < player.lookAtIKStyles.Count) cLookProps = player.lookAtIKStyles[index].lookAtProps;
    }

    /// <summary>Moves the current target to a point without a new override.</summary>
    public void SetLookAtPosition(Vec3 position)
    {
        lookAtTransform = null;
        lookAtPosition = position;
    }

    /// <summary>Moves the current target to a node without a new override.</summary>
    public void SetLookAtPosition(SceneNode node)
    {
        lookAtTransform = node;
        lookAtPosition = node.Position;
    }

    private void OverrideAndSwitch(LookAtParams p, short priority, string id)
    {
        LookAtTypeDict.Override(id, priority, p);
        if (LookAtTypeDict.LastId == id) SwitchTo(p);
    }

    private void SwitchTo(LookAtParams p)
    {
        switch (p)
        {
            case LookAtTransformParams t:
                lookAtTransform = t.LookAtTransform;
                currentReferenceTransform = t.ReferenceTransform;
                if (t.LookAtTransform != null)
                {
                    LookEvents.InvokeStartToLookAtObject(t.LookAtTransform);
                    StartLookingAt(t.LookAtTransform.Position);
                }

                break;
            case LookAtPositionParams pos:
                lookAtTransform = null;
                currentReferenceTransform = pos.ReferenceTransform;
                StartLookingAt(pos.LookAtPosition);
                break;
            default:
                // Deactivated, or no target at all.
                lookAtTransform = null;
                StopLooking();
                break;
        }

        SetLookAtIKStyle(p.LookAtStyleIndex);
    }

    private void StartLookingAt(Vec3 position)
    {
        LookEvents.InvokeStartToLookAtPosition(position);
        lookAtPosition = position;
        headIKTarget = 1f;
        lookEnabled = true;
    }

    private void StopLooking()
    {
        LookEvents.InvokeStopLookingAt();
        lookEnabled = false;
        lookAtTransform = null;
        headIKTarget = 0f;
    }

    /// <inheritdoc />
    public override void OnStateEnter(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex) => FrameUpdate(graph);

    /// <inheritdoc />
    public override void OnStateUpdate(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex) => FrameUpdate(graph);

    /// <inheritdoc />
    public override void OnStateIK(AnimGraph graph, AnimStateInfo stateInfo, int layerIndex)
    {
        if (cLookProps == null) return;
        graph.SetLookAtPosition(realLookPos);
        graph.SetLookAtWeight(headAim, cLookProps.slawBodyWeight, cLookProps.slawHeadWeight, 0f, cLookProps.slawClamp);
    }

    private void FrameUpdate(AnimGraph graph)
    {
        var clock = graph.Node.Scene?.Runtime.Clock;
        if (clock == null || clock.FrameCount == lastUpdatedFrame || cLookProps == null) return;
        lastUpdatedFrame = clock.FrameCount;
        Step(graph, clock.DeltaTime);
    }

    /// <summary>One frame of the look computation.</summary>
    internal void Step(AnimGraph graph, float dt)
    {
        var p = cLookProps;
        if (p == null) return;
        if (!lookEnabled && headAim < 0.02f)
        {
            headAim = 0f;
            return;
        }

        if (lookAtTransform != null && lookAtTransform.IsAlive) lookAtPosition = lookAtTransform.Position;

        if (headIKTarget > 0.5f && MathF.Abs(headAim - headIKTarget) < 0.01f) headAim = 1f;
        else if (headIKTarget <= 0.5f && headAim < 0.01f) headAim = 0f;
        headAim = KMath.Lerp(headAim, headIKTarget, dt * (headIKTarget == 1f ? p.headIKSmooth : p.headIKBackSmooth));

        var head = graph.GetBoneTransform(HumanBone.Head);
        headPos = head != null ? head.Position : (character ?? graph.Node).Position;

        var flatDiff = new Vec3(lookAtPosition.X, headPos.Y, lookAtPosition.Z) - headPos;
        var f = KMath.Normalize(flatDiff);
        float d = flatDiff.Length();

        var reference = currentReferenceTransform != null && currentReferenceTransform.IsAlive
            ? currentReferenceTransform
            : character ?? graph.Node;
        var r = reference.Forward;
        var y = KMath.Rotate(KMath.AngleAxis(tAngles.X, Vec3.UnitY), r);

        var rRight = KMath.Rotate(KMath.AngleAxis(90f, Vec3.UnitY), r);
        float h = KMath.Angle(f, r) * KMath.Sign(Vec3.Dot(rRight, f));

        var g = KMath.Normalize(lookAtPosition - headPos);
        float v = KMath.Angle(g, f) * KMath.Sign(Vec3.Dot(g, -Vec3.UnitY));

        // The previous pitch; at ±90° its cosine vanishes, so keep it just inside.
        float a = Math.Clamp(tAngles.Y, -89f, 89f);
        float s = MathF.Sin(a * KMath.Deg2Rad);
        float c = MathF.Sin((90f - a) * KMath.Deg2Rad);

        Vec2 targets;
        float speed;
        if (headIKTarget != 0f)
        {
            targets = new Vec2(h + AdditionalLookAnglesPlusVertHor.Y, v + AdditionalLookAnglesPlusVertHor.X);
            speed = p.angleLerpSpeed;
        }
        else
        {
            targets = Vec2.Zero;
            speed = p.angleLerpBackSpeed;
        }

        tAngles = Vec2.Lerp(tAngles, targets, KMath.Clamp01(dt * speed));
        tAngles = new Vec2(
            Math.Clamp(tAngles.X, -p.maxLookTAngleHorizontal, p.maxLookTAngleHorizontal),
            Math.Clamp(tAngles.Y, -p.maxLookTAngleVertical, p.maxLookTAngleVertical));

        realLookPos = headPos + KMath.Normalize(y) * d + Vec3.UnitY * (-d * s / c);
    }
}
