using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>A place on a modifiable gun where a part is fitted, with the parts it accepts.</summary>
public sealed class PartHolder
{
    /// <summary>Builds a holder with no compatible parts yet.</summary>
    public PartHolder(string name, PartHolderTypes partHolderType, SceneNode? holderTransform, bool allowEmpty)
    {
        this.name = name;
        this.partHolderType = partHolderType;
        this.holderTransform = holderTransform;
        this.allowEmpty = allowEmpty;
    }

    /// <summary>The holder's name in the modification view.</summary>
    public string name;

    /// <summary>The holder's kind.</summary>
    public PartHolderTypes partHolderType;

    /// <summary>Where the camera looks while this holder is focused.</summary>
    public SceneNode? holderTransform;

    /// <summary>Whether the holder may stay without a part.</summary>
    public bool allowEmpty;

    /// <summary>The parts this holder takes, with the pose each sits at.</summary>
    public List<CompatiblePart> compatibleParts = new();
}
