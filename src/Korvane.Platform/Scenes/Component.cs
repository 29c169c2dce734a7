using System.Collections;
using Korvane.Platform.Input;
using Korvane.Platform.Time;

namespace Korvane.Platform.Scenes;

/// <summary>
/// Behaviour or data attached to a <see cref="SceneNode"/>. The runtime calls the lifecycle hooks below; all of them
/// are empty by default, so a component overrides only what it needs (and only components that override
/// <see cref="OnUpdate"/>, <see cref="OnFixedUpdate"/> or <see cref="OnLateUpdate"/> cost anything per frame).
/// </summary>
/// <remarks>
/// Lifecycle: <see cref="OnCreate"/> runs once, the first time the node is active in a scene's hierarchy, even while the
/// component is disabled; every <see cref="OnCreate"/> of one activation runs before any <see cref="OnEnable"/> of it.
/// <see cref="OnStart"/> runs once before the first update. Destruction is deferred to the end of the frame.
/// </remarks>
public abstract class Component
{
    [NoClone] private SceneNode? _node;
    private bool _enabled = true;
    [NoClone] internal ComponentState State;
    [NoClone] internal long Id;
    [NoClone] internal List<Sequence>? Sequences;

    /// <summary>The node this component is attached to. Valid from the moment it is added.</summary>
    public SceneNode Node => _node ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a node.");

    /// <summary>True once the component is attached (its <see cref="Node"/> can be read).</summary>
    public bool IsAttached => _node != null;

    /// <summary>The scene the node lives in, or null for a template.</summary>
    public Scene? Scene => _node?.Scene;

    /// <summary>False once the component (or its node) has been destroyed. References stay valid C# objects; check this.</summary>
    public bool IsAlive => (State & ComponentState.Destroyed) == 0;

    /// <summary>True while the component is enabled, alive, and its node is active in a scene's hierarchy.</summary>
    public bool IsActiveAndEnabled => (State & ComponentState.Live) != 0;

    /// <summary>True once <see cref="OnStart"/> has run.</summary>
    public bool HasStarted => (State & ComponentState.Started) != 0;

    /// <summary>
    /// Whether the component takes part in the frame. Turning it off calls <see cref="OnDisable"/> (if it was live) and
    /// removes it from the update passes; turning it on calls <see cref="OnEnable"/>. Sequences keep running.
    /// </summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _node?.Scene?.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>The frame clock of the scene's runtime. Only valid while the component is in a scene.</summary>
    public GameClock Clock => RequireScene().Runtime.Clock;

    /// <summary>The runtime's virtual input. Only valid while the component is in a scene.</summary>
    public VirtualInput Input => RequireScene().Runtime.Input;

    /// <summary>The scene's seeded random generator. Only valid while the component is in a scene.</summary>
    public Korvane.Platform.LinearMath.GameRandom Random => RequireScene().Random;

    /// <summary>Shortcut for the node's name.</summary>
    public string Name => _node?.Name ?? GetType().Name;

    internal void Attach(SceneNode node) => _node = node;

    /// <summary>Sets the flag with no lifecycle work (cloning a detached template).</summary>
    internal void SetEnabledRaw(bool enabled) => _enabled = enabled;

    internal void MarkDestroyed() => State = (State | ComponentState.Destroyed) & ~ComponentState.Live;

    private Scene RequireScene() =>
        _node?.Scene ?? throw new InvalidOperationException($"{GetType().Name} on '{Name}' is not in a scene.");

    // ---- lifecycle hooks -------------------------------------------------------------------------------

    /// <summary>Once, the first time the node is active in a scene's hierarchy, even while this component is disabled.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Each time the component becomes enabled and active in the hierarchy.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Each time the component stops being enabled and active in the hierarchy.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>Once, before the first <see cref="OnUpdate"/> (and before the first physics step that reaches it).</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Each physics step, before the physics world steps.</summary>
    protected internal virtual void OnFixedUpdate() { }

    /// <summary>Each frame.</summary>
    protected internal virtual void OnUpdate() { }

    /// <summary>Each frame, after the animation pass.</summary>
    protected internal virtual void OnLateUpdate() { }

    /// <summary>When the component or its node is destroyed (only if <see cref="OnCreate"/> ran).</summary>
    protected internal virtual void OnDestroy() { }

    // ---- sequences and delayed calls ---------------------------------------------------------------------

    /// <summary>
    /// Starts a timed sequence owned by this component. It runs at once up to its first wait, and stops when this
    /// component is destroyed or its node is deactivated. Returns null (and logs) if the component is not live.
    /// </summary>
    public Sequence? StartSequence(IEnumerator routine) => RequireScene().Sequences.Start(this, routine);

    /// <summary>Starts the parameterless iterator method <paramref name="methodName"/> of this component as a sequence.</summary>
    public Sequence? StartSequence(string methodName) => RequireScene().Sequences.Start(this, methodName);

    /// <summary>Stops one sequence of this component. Stopping a finished or foreign sequence does nothing.</summary>
    public void StopSequence(Sequence? sequence)
    {
        if (sequence != null && sequence.Owner == this) sequence.Stop();
    }

    /// <summary>Stops every sequence started by method name <paramref name="methodName"/>.</summary>
    public void StopSequence(string methodName) => SequenceScheduler.StopByName(this, methodName);

    /// <summary>Stops every sequence of this component, including pending <see cref="Invoke"/> calls.</summary>
    public void StopAllSequences() => SequenceScheduler.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => RequireScene().Sequences.Invoke(this, methodName, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float repeatRate) =>
        RequireScene().Sequences.Invoke(this, methodName, delay, repeatRate);

    /// <summary>Cancels pending <see cref="Invoke"/> calls of one method, or of all methods when the name is null.</summary>
    public void CancelInvoke(string? methodName = null) => SequenceScheduler.CancelInvoke(this, methodName);

    /// <summary>True while an <see cref="Invoke"/> of <paramref name="methodName"/> (or of any method when null) is pending.</summary>
    public bool IsInvoking(string? methodName = null) => SequenceScheduler.IsInvoking(this, methodName);

    // ---- convenience -----------------------------------------------------------------------------------

    /// <summary>The first component of type <typeparamref name="T"/> on this node.</summary>
    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();

    /// <summary>Instantiates a template into this component's scene.</summary>
    public SceneNode Instantiate(SceneNode template, Vec3 position, Quat rotation, SceneNode? parent = null) =>
        RequireScene().Instantiate(template, position, rotation, parent);

    /// <summary>Destroys a node at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneNode node, float delay = 0f) => RequireScene().Destroy(node, delay);

    /// <summary>Destroys a component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(Component component, float delay = 0f) => RequireScene().Destroy(component, delay);

    /// <inheritdoc />
    public override string ToString() => $"{GetType().Name} on '{Name}'";
}

/// <summary>Lifecycle flags of a component.</summary>
[Flags]
internal enum ComponentState
{
    None = 0,
    Created = 1,
    /// <summary>Enabled, alive and active in a scene's hierarchy: OnEnable has run and OnDisable has not.</summary>
    Live = 2,
    Started = 4,
    Destroyed = 8,
    DestroyQueued = 16,
    InUpdateList = 32,
    InFixedList = 64,
    InLateList = 128,
    InStartQueue = 256,
}
