using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>
/// The scene's effects holder: the node tagged <see cref="Tag"/> that carries the surface table (<see cref="Decals"/>)
/// and the sound registry (<see cref="AudiosBeingPlayedMGR"/>), and under which shells, holes and tracers hang.
/// </summary>
public static class EffectsHolder
{
    /// <summary>The tag of the effects holder.</summary>
    public const string Tag = "EnvFx";

    /// <summary>
    /// The effects holder of <paramref name="scene"/>, or null (said once in the log, naming <paramref name="askedBy"/>):
    /// a scene without one shows no surface effects and nobody hears its sounds.
    /// </summary>
    public static SceneNode? Find(Scene? scene, object askedBy)
    {
        var node = scene?.FindWithTag(Tag);
        if (node == null) Log.Error($"{askedBy}: no node tagged \"{Tag}\" in the scene; its effects and sounds are skipped.");
        return node;
    }

    /// <summary>The surface table on the effects holder, or null (said once in the log).</summary>
    public static Decals? FindDecals(Scene? scene, object askedBy)
    {
        var node = Find(scene, askedBy);
        if (node == null) return null;
        var decals = node.GetComponent<Decals>();
        if (decals == null) Log.Error($"{askedBy}: the \"{Tag}\" node '{node.Name}' has no Decals surface table.");
        return decals;
    }

    /// <summary>The sound registry on the effects holder, or null (said once in the log).</summary>
    public static AudiosBeingPlayedMGR? FindAudioRegistry(Scene? scene, object askedBy)
    {
        var node = Find(scene, askedBy);
        if (node == null) return null;
        var registry = node.GetComponent<AudiosBeingPlayedMGR>();
        if (registry == null) Log.Error($"{askedBy}: the \"{Tag}\" node '{node.Name}' has no AudiosBeingPlayedMGR sound registry.");
        return registry;
    }
}
