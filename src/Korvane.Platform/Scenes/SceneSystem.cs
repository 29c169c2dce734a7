namespace Korvane.Platform.Scenes;

/// <summary>
/// A per-scene service (physics world, animation, navigation, render model, audio …) that the frame calls at fixed
/// points. Created on first use by <see cref="Scene.GetSystem{T}"/>; systems run in ascending <see cref="Order"/>.
/// </summary>
public abstract class SceneSystem
{
    private Scene? _scene;

    /// <summary>The scene this system serves.</summary>
    public Scene Scene => _scene ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene.");

    /// <summary>Where this system runs among the scene's systems in each phase; smaller first.</summary>
    public virtual int Order => 0;

    internal void Attach(Scene scene) => _scene = scene;

    /// <summary>Called once when the system is created for its scene.</summary>
    protected internal virtual void OnAttached() { }

    /// <summary>Each physics step, after every component's OnFixedUpdate (the physics world steps here).</summary>
    protected internal virtual void OnFixedStep(float fixedDeltaTime) { }

    /// <summary>Each frame, after the update pass and the sequences (the animation graphs run here).</summary>
    protected internal virtual void OnAnimationPass(float deltaTime) { }

    /// <summary>Each frame, after the late-update pass (render-model simulation, audio positions).</summary>
    protected internal virtual void OnLateFrame(float deltaTime) { }

    /// <summary>When the scene is unloaded.</summary>
    protected internal virtual void OnUnload() { }
}
