using System.Runtime.ExceptionServices;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Input;
using Korvane.Platform.Scenes;
using Korvane.Platform.Storage;
using Korvane.Platform.Time;

namespace Korvane.Platform;

/// <summary>The phase of the frame the runtime is in (for diagnostics and tests).</summary>
public enum FramePhase
{
    /// <summary>Between frames.</summary>
    Idle,
    /// <summary>Physics steps: OnFixedUpdate, then the physics world, then contact callbacks.</summary>
    Physics,
    /// <summary>Devices or a test script write the virtual input.</summary>
    Input,
    /// <summary>OnStart, then OnUpdate.</summary>
    Update,
    /// <summary>Timed sequences resume.</summary>
    Sequences,
    /// <summary>Animation graphs, root motion and IK.</summary>
    Animation,
    /// <summary>OnLateUpdate (camera, HUD).</summary>
    LateUpdate,
    /// <summary>Deferred destruction, end-of-frame sequences, scene load.</summary>
    EndOfFrame,
    /// <summary>
    /// Between the physics steps and the input of a frame the host runs in two halves (<see cref="Runtime.BeginTick"/>,
    /// <see cref="Runtime.FinishTick"/>): the host's own work, such as showing the last picture.
    /// </summary>
    Host,
}

/// <summary>
/// The game runtime: owns the clock, the virtual input and the scenes, and runs one frame per <see cref="Tick"/>.
/// Headless: it never touches a window or a device; the desktop program (or a test) feeds it.
/// </summary>
public sealed class Runtime
{
    /// <summary>The most physics steps one frame may run; the time debt beyond them is dropped.</summary>
    public const int MaxPhysicsStepsPerFrame = 5;

    private double _fixedAccumulator;
    private Scene? _tickScene;
    private SettingsStore? _settings;
    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Creates a runtime whose scenes draw randomness from <paramref name="seed"/>.</summary>
    public Runtime(int seed = 12345)
    {
        Seed = seed;
        Scenes = new SceneManager(this);
    }

    /// <summary>The frame clock.</summary>
    public GameClock Clock { get; } = new();

    /// <summary>The virtual input the game reads.</summary>
    public VirtualInput Input { get; } = new();

    /// <summary>The scenes.</summary>
    public SceneManager Scenes { get; }

    /// <summary>
    /// The persistent settings of the game (named integers). Created on first use in the user's data folder (or the
    /// folder named by KORVANE_DATA_DIR); hosts and tests may set their own before that.
    /// </summary>
    public SettingsStore Settings
    {
        get => _settings ??= SettingsFactory?.Invoke() ?? new SettingsStore();
        set => _settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// A per-runtime object of type <typeparamref name="T"/>, made on first use, that outlives scene loads: state the
    /// game hands from one scene to the next (which screen a menu opens on, which mission a launch asked for) without
    /// process-wide statics, so runtimes side by side never see each other's.
    /// </summary>
    public T Service<T>() where T : class, new()
    {
        if (_services.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var made = new T();
        _services[typeof(T)] = made;
        return made;
    }

    /// <summary>Makes the settings store on first use (hosts point it at a folder of their own).</summary>
    public Func<SettingsStore>? SettingsFactory { get; set; }

    /// <summary>True once the game asked to quit; the host ends its loop after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the program after this frame (the menu's quit button).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The seed of the scenes' random generators.</summary>
    public int Seed { get; }

    /// <summary>What the frame is doing now.</summary>
    public FramePhase Phase
    {
        get => _phase;
        private set
        {
            Timings?.Enter(value);
            _phase = value;
        }
    }

    private FramePhase _phase;

    /// <summary>When set, the frames record where their time goes (benchmarks and profiling; null in play).</summary>
    public Diagnostics.FrameTimings? Timings { get; set; }

    /// <summary>The number of physics steps the last frame ran.</summary>
    public int LastFramePhysicsSteps { get; private set; }

    /// <summary>
    /// Called in the input phase of every frame to write this frame's buttons, axes and touches (the desktop devices,
    /// or a test script).
    /// </summary>
    public Action<VirtualInput>? InputProvider { get; set; }

    /// <summary>
    /// When true, an exception thrown by a component propagates out of <see cref="Tick"/> (tests). When false (the
    /// game), it is logged with the component and hook and the frame goes on.
    /// </summary>
    public bool StrictExceptions { get; set; }

    /// <summary>The number of component exceptions caught so far.</summary>
    public int ExceptionCount { get; private set; }

    /// <summary>
    /// Runs one frame of <paramref name="realDeltaSeconds"/> real seconds, in this order: clock; physics steps; input;
    /// starts and updates; sequences; animation; late updates; destruction, end-of-frame sequences and scene load.
    /// </summary>
    public void Tick(float realDeltaSeconds)
    {
        BeginTick(realDeltaSeconds);
        FinishTick();
    }

    /// <summary>True between <see cref="BeginTick"/> and <see cref="FinishTick"/>.</summary>
    public bool TickInProgress { get; private set; }

    /// <summary>
    /// Runs the first half of a frame, the clock and the physics steps, which read nothing of this frame's input; the
    /// host then does its own work (shows the last picture while the physics ran beside its drawing) and calls
    /// <see cref="FinishTick"/>. The two halves run exactly what <see cref="Tick"/> runs. A frame left unfinished is
    /// finished first.
    /// </summary>
    public void BeginTick(float realDeltaSeconds)
    {
        if (TickInProgress)
        {
            Log.Error("A frame began before the last one was finished; finishing it first.");
            FinishTick();
        }

        var scene = Scenes.ActiveScene;

        // 1. Time. The clock clamps hitches and bad deltas.
        Clock.BeginFrame(realDeltaSeconds);

        // 2. Physics. Starts come first so a component added last frame is initialised before its first step.
        Phase = FramePhase.Physics;
        RunPhysics(scene);
        // Only a frame whose physics got through is left to finish (a strict test's exception ends the frame).
        _tickScene = scene;
        TickInProgress = true;
        Phase = FramePhase.Host;
    }

    /// <summary>Runs the rest of the frame <see cref="BeginTick"/> began: input, updates, animation, late work, end of frame.</summary>
    public void FinishTick()
    {
        if (!TickInProgress)
        {
            Log.Error("FinishTick was called with no frame begun; nothing to finish.");
            return;
        }

        var scene = _tickScene;
        _tickScene = null;
        TickInProgress = false;

        // 3. Input. Edges of the previous frame expire here, then devices write this frame's state.
        Phase = FramePhase.Input;
        Input.BeginFrame(Clock.FrameCount, Clock.UnscaledDeltaTime);
        InputProvider?.Invoke(Input);

        if (scene != null)
        {
            // 4. Starts, then updates (in update order).
            Phase = FramePhase.Update;
            scene.Lifecycle.RunStarts();
            scene.Lifecycle.Update.Run(static c => c.OnUpdate(), requireStarted: true, this, nameof(Component.OnUpdate));

            // 5. Sequences waiting on frames and time.
            Phase = FramePhase.Sequences;
            scene.Sequences.ResumeFrameWaits();

            // 6. Animation (graphs, root motion, IK), through the scene's systems.
            Phase = FramePhase.Animation;
            RunSystems(scene, static (s, dt) => s.OnAnimationPass(dt), Clock.DeltaTime);

            // 7. Late updates (camera, HUD), then late system work (render model, audio positions).
            Phase = FramePhase.LateUpdate;
            scene.Lifecycle.LateUpdate.Run(static c => c.OnLateUpdate(), requireStarted: true, this, nameof(Component.OnLateUpdate));
            RunSystems(scene, static (s, dt) => s.OnLateFrame(dt), Clock.DeltaTime);

            // 8. Deferred destruction, then end-of-frame sequences, then a pending scene load.
            Phase = FramePhase.EndOfFrame;
            scene.ProcessDestroyQueue();
            scene.Sequences.ResumeEndOfFrame();
            // End-of-frame sequences may destroy objects too (a fade that removes its panel); a second pass removes
            // them this frame, so nothing they destroy is still seen by the physics steps or updates of the next one.
            scene.ProcessDestroyQueue();
        }

        Phase = FramePhase.EndOfFrame;
        Scenes.ApplyPendingLoad();
        Phase = FramePhase.Idle;
    }

    private void RunPhysics(Scene? scene)
    {
        LastFramePhysicsSteps = 0;
        if (Clock.TimeScale <= 0f) return; // paused: no steps, and no debt builds up
        float step = Clock.FixedDeltaTime;
        if (!(step > 0f)) return;
        _fixedAccumulator += Clock.DeltaTime;
        double frameStart = Clock.TimeAsDouble - Clock.DeltaTime;
        while (_fixedAccumulator >= step && LastFramePhysicsSteps < MaxPhysicsStepsPerFrame)
        {
            _fixedAccumulator -= step;
            LastFramePhysicsSteps++;
            if (scene == null) continue;
            if (LastFramePhysicsSteps == 1) scene.Lifecycle.RunStarts();
            Clock.FixedTimeAsDouble = Math.Max(Clock.FixedTimeAsDouble + step, frameStart);
            Clock.InFixedStep = true;
            try
            {
                scene.Lifecycle.FixedUpdate.Run(static c => c.OnFixedUpdate(), requireStarted: true, this,
                    nameof(Component.OnFixedUpdate));
                RunSystems(scene, static (s, dt) => s.OnFixedStep(dt), step);
            }
            finally
            {
                Clock.InFixedStep = false;
            }
        }

        // A long frame leaves more debt than five steps can pay: drop it rather than spiral.
        if (_fixedAccumulator >= step) _fixedAccumulator %= step;
    }

    private void RunSystems(Scene scene, Action<SceneSystem, float> phase, float dt)
    {
        var systems = scene.Systems;
        for (int i = 0; i < systems.Count; i++)
        {
            long start = Timings != null ? System.Diagnostics.Stopwatch.GetTimestamp() : 0;
            try
            {
                phase(systems[i], dt);
            }
            catch (Exception e)
            {
                // Strict mode hands the exception to the caller (a component's, already logged, passes through here).
                if (StrictExceptions) ExceptionDispatchInfo.Capture(e).Throw();
                ExceptionCount++;
                Log.Error($"Scene system {systems[i].GetType().Name} failed in {Phase}", e);
            }
            Timings?.AddSystem(systems[i], System.Diagnostics.Stopwatch.GetTimestamp() - start);
        }
    }

    /// <summary>Handles an exception thrown by a component hook: logs it, or rethrows it when strict.</summary>
    internal void ReportException(Exception e, Component component, string hook)
    {
        ExceptionCount++;
        Log.Error($"{component} threw in {hook}", e);
        if (StrictExceptions) ExceptionDispatchInfo.Capture(e).Throw();
    }
}
