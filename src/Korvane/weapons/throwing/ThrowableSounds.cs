using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>The sound templates of a throwable, one list per moment; an empty list plays nothing.</summary>
[Serializable]
public sealed class ThrowableSounds
{
    /// <summary>Taking the throwable out.</summary>
    public List<SceneNode> pulls = new();

    /// <summary>The pin pulled.</summary>
    public List<SceneNode> pins = new();

    /// <summary>The throwing swing.</summary>
    public List<SceneNode> throws = new();

    /// <summary>The explosion.</summary>
    public List<SceneNode> explosions = new();

    /// <summary>Striking something in flight.</summary>
    public List<SceneNode> colliderHits = new();
}
