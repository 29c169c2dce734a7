using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>A gun's sound lists; each entry is a sound template, and one is picked at random per play.</summary>
[Serializable]
public sealed class Sounds
{
    /// <summary>Played on every shot.</summary>
    public List<SceneNode> fireSounds = new();

    /// <summary>Played when the gun is drawn.</summary>
    public List<SceneNode> pullOuts = new();

    /// <summary>Played when the gun is holstered.</summary>
    public List<SceneNode> holsters = new();

    /// <summary>Played when the trigger is pulled on an empty clip.</summary>
    public List<SceneNode> dryShots = new();

    /// <summary>Played while reloading.</summary>
    public List<SceneNode> reloads = new();

    /// <summary>Played when aiming starts.</summary>
    public List<SceneNode> aims = new();

    /// <summary>Played when aiming ends.</summary>
    public List<SceneNode> unAims = new();
}
