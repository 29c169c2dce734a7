using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Platform.Animation;

/// <summary>
/// The animation graph of one character: plays an <see cref="AnimGraphAsset"/> on the bones of a
/// <see cref="Skeleton"/> below its node, runs the state behaviours, produces root motion and solves IK.
/// </summary>
/// <remarks>
/// <para>Each frame, in the animation pass (after the update pass and the sequences), the scene's
/// <see cref="AnimationSystem"/> runs every enabled graph, one after the other: transitions of every layer are
/// evaluated; states advance; the state behaviours get their exit, update and enter callbacks (layer by layer); the
/// pose is sampled, blended through the layers and written to the bones; animation events fire; root motion is
/// applied (behaviours' move callbacks, or the built-in root motion, then the node's <see cref="IAnimatorMoveListener"/>s);
/// then the IK pass runs for each layer with the IK pass on (behaviours' IK callbacks, then the node's
/// <see cref="IAnimatorIKListener"/>s), and finally IK and look-at are applied to the bones.</para>
/// <para>A disabled graph (<see cref="Component.Enabled"/> false) runs nothing and leaves the bones where they are, so
/// a ragdoll can drive them; enabling it again resumes where it stopped. A frame of zero game time (paused) runs
/// nothing either.</para>
/// <para>The asset and the skeleton are shared with clones; parameter values, state times and behaviour instances are
/// per graph and built on first use.</para>
/// </remarks>
public sealed partial class AnimGraph : Component
{
    private AnimGraphAsset? _asset;
    private Skeleton? _skeleton;
    private float _speed = 1f;

    [NoClone] private bool _built;
    [NoClone] private bool _bonesBound;
    [NoClone] private AnimGraphAsset? _builtAsset;
    [NoClone] private LayerPlayer[] _layers = Array.Empty<LayerPlayer>();
    [NoClone] private StateBehaviour[] _behaviours = Array.Empty<StateBehaviour>();
    [NoClone] private bool[] _behaviourMoves = Array.Empty<bool>();
    [NoClone] private SceneNode?[] _bones = new SceneNode?[HumanBones.Count];
    [NoClone] private AnimationSystem? _system;
    [NoClone] private float _frameDeltaTime;
    [NoClone] private int _frame;
    [NoClone] private int _lastPass = -1;

    /// <summary>The graph to play. Setting another asset rebuilds the graph: new parameter values and behaviours.</summary>
    public AnimGraphAsset? Asset
    {
        get => _asset;
        set
        {
            if (_asset == value) return;
            _asset = value;
            _built = false;
        }
    }

    /// <summary>The skeleton whose bones the graph animates (none: states, parameters and behaviours still run).</summary>
    public Skeleton? Skeleton
    {
        get => _skeleton;
        set
        {
            if (_skeleton == value) return;
            _skeleton = value;
            _bonesBound = false;
        }
    }

    /// <summary>Playback speed of the whole graph (1 by default; a value that is not finite is refused).</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsFinite(value)) _speed = value;
            else Log.Error($"{this}: speed {value} refused.");
        }
    }

    /// <summary>
    /// Whether the built-in root motion moves the character by itself when nothing else takes it over (on by default;
    /// see <see cref="ApplyBuiltinRootMotion"/>).
    /// </summary>
    public bool ApplyRootMotion { get; set; } = true;

    /// <summary>True while the graph runs: enabled, active in the scene, and built from its current asset.</summary>
    internal bool IsRunning => IsActiveAndEnabled && _built && _builtAsset == _asset;

    [field: NoClone] internal float[] FloatValues { get; private set; } = Array.Empty<float>();

    [field: NoClone] internal int[] IntValues { get; private set; } = Array.Empty<int>();

    /// <summary>
    /// The 32-bit hash of a parameter, state, tag or transition name, the same on every run; keep hashes of names used
    /// every frame in fields or constants.
    /// </summary>
    public static int StringToHash(string name) => NameHash.Of(name);

    // ---- lifecycle -------------------------------------------------------------------------------------

    /// <inheritdoc />
    protected internal override void OnCreate() => EnsureBuilt();

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        EnsureBuilt();
        _system = Scene?.GetSystem<AnimationSystem>();
        _system?.Register(this);
    }

    /// <inheritdoc />
    protected internal override void OnDisable()
    {
        _system?.Unregister(this);
        _system = null;
    }

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        _system?.Unregister(this);
        _system = null;
    }

    /// <summary>Finds the bone nodes again (after the character's hierarchy was rebuilt).</summary>
    public void RebindBones()
    {
        _bonesBound = false;
        EnsureBuilt();
    }

    private void EnsureBuilt()
    {
        if (!_built || _builtAsset != _asset) Build();
        if (!_bonesBound && IsAttached) BindBones();
    }

    private void BindBones()
    {
        _bonesBound = true;
        _bones = _skeleton != null ? _skeleton.Resolve(Node) : new SceneNode?[HumanBones.Count];
        InitIKGoals();
    }

    private void Build()
    {
        _built = true;
        _builtAsset = _asset;
        var asset = _asset;
        if (asset == null)
        {
            _layers = Array.Empty<LayerPlayer>();
            _behaviours = Array.Empty<StateBehaviour>();
            _behaviourMoves = Array.Empty<bool>();
            FloatValues = Array.Empty<float>();
            IntValues = Array.Empty<int>();
            _damp = Array.Empty<float>();
            return;
        }

        BuildParameters(asset);
        BuildBehaviours(asset);
        // Layers that follow another come second: the layer they follow (never itself synced) may come later.
        var defs = asset.Layers;
        _layers = new LayerPlayer[defs.Length];
        for (int i = 0; i < defs.Length; i++)
            if (defs[i].SyncedLayer < 0) _layers[i] = new LayerPlayer(this, defs[i], null);
        for (int i = 0; i < defs.Length; i++)
            if (defs[i].SyncedLayer >= 0) _layers[i] = new LayerPlayer(this, defs[i], _layers[defs[i].SyncedLayer]);

        AllocatePoseBuffers(asset);
    }

    private void BuildBehaviours(AnimGraphAsset asset)
    {
        var factories = asset.BehaviourFactories;
        _behaviours = new StateBehaviour[factories.Length];
        _behaviourMoves = new bool[factories.Length];
        for (int i = 0; i < factories.Length; i++)
        {
            StateBehaviour? b = null;
            try
            {
                b = factories[i]();
            }
            catch (Exception e)
            {
                Log.Error($"{this}: a state behaviour of '{asset.Name}' failed to construct: {e.Message}");
            }

            b ??= new NullBehaviour();
            b.Graph = this;
            _behaviours[i] = b;
            _behaviourMoves[i] = BehaviourTypeInfo.OverridesMove(b.GetType());
        }
    }

    // Stands in for a behaviour whose factory failed, so indices stay valid.
    private sealed class NullBehaviour : StateBehaviour
    {
    }

    // ---- the frame -------------------------------------------------------------------------------------

    /// <summary>
    /// Runs one frame of the graph; called by <see cref="AnimationSystem"/> in the animation pass
    /// <paramref name="pass"/> (a graph re-enabled during the pass that ran it already does not run twice).
    /// </summary>
    internal void Tick(float deltaTime, int pass)
    {
        if (pass == _lastPass) return;
        _lastPass = pass;
        EnsureBuilt();
        if (!(deltaTime > 0f) || !IsRunning) return;
        float dt = deltaTime * _speed;
        _frameDeltaTime = dt;
        _frame++;
        BeginRootMotionFrame();

        var layers = _layers;
        for (int i = 0; i < layers.Length; i++) layers[i].Evaluate();
        for (int i = 0; i < layers.Length; i++) layers[i].Advance(dt);
        for (int i = 0; i < layers.Length && IsRunning; i++) layers[i].DeliverCallbacks();
        if (!IsRunning) return;

        RefreshAllWeights();
        EvaluatePose();
        ComputeRootMotion();
        FireClipEvents();
        if (!IsRunning) return;

        RunRootMotion();
        if (!IsRunning) return;
        RunIK();
    }

    // ---- helpers for the layers ------------------------------------------------------------------------

    /// <summary>The effective speed of a state: its speed times its multiplier parameter.</summary>
    internal float SpeedOf(StateDefinition state) =>
        state.Speed * (state.SpeedParameter >= 0 ? FloatValues[state.SpeedParameter] : 1f);

    internal AnimStateInfo InfoOf(PlaySlot slot)
    {
        var state = slot.State;
        if (state == null) return default;
        float multiplier = state.SpeedParameter >= 0 ? FloatValues[state.SpeedParameter] : 1f;
        bool loop = state.Motion?.EventClip(slot.Weights)?.IsLooping ?? false;
        return new AnimStateInfo(state, slot.Time, slot.Length, loop, state.Speed, multiplier);
    }

    private LayerPlayer? Layer(int layerIndex, string caller)
    {
        EnsureBuilt();
        if ((uint)layerIndex < (uint)_layers.Length) return _layers[layerIndex];
        if (!_reportedBadLayer)
        {
            _reportedBadLayer = true;
            Log.Error($"{this}: {caller} asked for layer {layerIndex}, but the graph has {_layers.Length}.");
        }

        return null;
    }

    [NoClone] private bool _reportedBadLayer;
}
