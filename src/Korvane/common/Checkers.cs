using Korvane.Platform.Scenes;

namespace Korvane.Common;

/// <summary>Small checks on nodes used by the AI's eyes.</summary>
public static class Checkers
{
    /// <summary>True when <paramref name="transform"/>'s tag equals one of <paramref name="tags"/>; false when either is missing.</summary>
    public static bool IsOneOfTags(SceneNode? transform, IReadOnlyList<string>? tags)
    {
        if (transform == null || tags == null) return false;
        for (int i = 0; i < tags.Count; i++)
            if (transform.Tag == tags[i]) return true;
        return false;
    }

    /// <summary>True when <paramref name="transform"/> is one of the elements of <paramref name="childs"/> (identity; no hierarchy walk).</summary>
    public static bool isChildOf(SceneNode? transform, SceneNode?[]? childs)
    {
        if (transform == null || childs == null) return false;
        for (int i = 0; i < childs.Length; i++)
            if (ReferenceEquals(childs[i], transform)) return true;
        return false;
    }

    /// <summary>
    /// The first node named <paramref name="transformName"/> among <paramref name="baseParent"/> and its active
    /// descendants, in hierarchy order (depth first), or null.
    /// </summary>
    public static SceneNode? FindInChilds(SceneNode? baseParent, string? transformName)
    {
        if (baseParent == null || transformName == null) return null;
        if (baseParent.Name == transformName) return baseParent;
        var children = baseParent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveInHierarchy) continue;
            var found = FindInChilds(child, transformName);
            if (found != null) return found;
        }

        return null;
    }
}
