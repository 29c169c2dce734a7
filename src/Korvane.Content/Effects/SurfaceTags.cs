using Korvane.Platform.Scenes;

namespace Korvane.Content.Effects;

/// <summary>The scene tags of the surfaces the surface table knows; level geometry and bodies are tagged with these.</summary>
public static class SurfaceTags
{
    /// <summary>The fallback surface; untagged geometry uses it.</summary>
    public const string Default = "Default";

    /// <summary>Walls, floors, barriers.</summary>
    public const string Concrete = "Concrete";

    /// <summary>Containers, vehicles, barrels.</summary>
    public const string Metal = "Metal";

    /// <summary>Crates, pallets, planks.</summary>
    public const string Wood = "Wood";

    /// <summary>Earth, sand, sandbags.</summary>
    public const string Dirt = "Dirt";

    /// <summary>Characters' body parts.</summary>
    public const string Flesh = "Flesh";

    /// <summary>Every surface with its own effects, in table order.</summary>
    public static readonly IReadOnlyList<string> All = new[] { Default, Concrete, Metal, Wood, Dirt, Flesh };

    /// <summary>The tag of a node nobody tagged; the table sends it to <see cref="Default"/>.</summary>
    public const string Untagged = SceneNode.Untagged;
}
