namespace Korvane.Platform.Scenes;

/// <summary>Builds the content of one scene. Content registers one builder per scene with the <see cref="SceneManager"/>.</summary>
public abstract class SceneBuilder
{
    /// <summary>The scene's name, used by <see cref="SceneManager.Load(string)"/>.</summary>
    public abstract string Name { get; }

    /// <summary>Creates the scene's nodes. Components are created and enabled when this returns, all together.</summary>
    public abstract void Build(Scene scene);

    /// <summary>A builder from a delegate.</summary>
    public static SceneBuilder From(string name, Action<Scene> build) => new DelegateSceneBuilder(name, build);

    private sealed class DelegateSceneBuilder : SceneBuilder
    {
        private readonly Action<Scene> _build;

        public DelegateSceneBuilder(string name, Action<Scene> build)
        {
            Name = name;
            _build = build;
        }

        public override string Name { get; }

        public override void Build(Scene scene) => _build(scene);
    }
}
