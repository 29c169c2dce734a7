using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>
/// The surface table on the effects holder: one <see cref="TagProps"/> per scene tag, searched in list order, giving
/// the bullet holes, hit effects, hit sounds and footstep effects of each surface and how much bullet power it absorbs.
/// </summary>
public sealed class Decals : Component
{
    /// <summary>The surface entries, searched in order (the first entry of a tag wins).</summary>
    public List<TagProps> TagList = new();

    /// <summary>
    /// The bullet-hit lookup for a surface tag: a hit effect, a bullet hole and a hit sound drawn at random from the
    /// entry (in that order; an empty list gives none) and the entry's power decrease. A tag that is not in the table
    /// gives nothing and absorbs no power; an entry that copies another tag uses that entry (one level only), and when
    /// that entry is missing the results stay empty.
    /// </summary>
    public void GetAllNormalShot(string? tag, out SceneNode? decal, out SceneNode? fx, out SceneNode? hitSound,
        out float piercePower)
    {
        decal = null;
        fx = null;
        hitSound = null;
        piercePower = 0f;
        var entry = Find(tag);
        if (entry == null) return;
        if (entry.copyAllFromOtherTag)
        {
            entry = Find(entry.otherTagName);
            if (entry == null) return;
        }

        fx = RandomOf(entry.bulletHitEffects);
        decal = RandomOf(entry.bulletHoles);
        hitSound = RandomOf(entry.bulletHitSounds);
        piercePower = entry.bulletPowerDecreaser;
    }

    /// <summary>A random footstep effect of the entry for <paramref name="tag"/> (aliases are not followed), or null.</summary>
    public SceneNode? getRandomFootStepFx(string? tag) => RandomOf(Find(tag)?.footStepFx);

    private TagProps? Find(string? tag)
    {
        if (tag == null || TagList == null) return null;
        for (int i = 0; i < TagList.Count; i++)
        {
            var entry = TagList[i];
            if (entry != null && entry.tagName == tag) return entry;
        }

        return null;
    }

    // An empty (or missing) list yields nothing instead of an out-of-range pick.
    private SceneNode? RandomOf(List<SceneNode>? list)
    {
        if (list == null || list.Count == 0) return null;
        return list[Random.Range(0, list.Count)];
    }
}
