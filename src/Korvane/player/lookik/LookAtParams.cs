using Korvane.Platform.Scenes;

namespace Korvane.Player;

/// <summary>No look target, with a style (a negative index means the default look style).</summary>
public class LookAtParams
{
    /// <summary>Creates the record.</summary>
    public LookAtParams(int lookAtStyleIndex) => LookAtStyleIndex = lookAtStyleIndex;

    /// <summary>The look style.</summary>
    public int LookAtStyleIndex { get; set; }
}

/// <summary>Look at a node, with angles measured from a reference node's forward.</summary>
public sealed class LookAtTransformParams : LookAtParams
{
    /// <summary>Creates the record.</summary>
    public LookAtTransformParams(int lookAtStyleIndex, SceneNode? lookAtTransform, SceneNode? referenceTransform)
        : base(lookAtStyleIndex)
    {
        LookAtTransform = lookAtTransform;
        ReferenceTransform = referenceTransform;
    }

    /// <summary>The node to look at.</summary>
    public SceneNode? LookAtTransform { get; set; }

    /// <summary>The node whose forward is the zero direction of the look angles.</summary>
    public SceneNode? ReferenceTransform { get; set; }
}

/// <summary>Look at a point, with angles measured from a reference node's forward.</summary>
public sealed class LookAtPositionParams : LookAtParams
{
    /// <summary>Creates the record.</summary>
    public LookAtPositionParams(int lookAtStyleIndex, Vec3 lookAtPosition, SceneNode? referenceTransform)
        : base(lookAtStyleIndex)
    {
        LookAtPosition = lookAtPosition;
        ReferenceTransform = referenceTransform;
    }

    /// <summary>The point to look at.</summary>
    public Vec3 LookAtPosition { get; set; }

    /// <summary>The node whose forward is the zero direction of the look angles.</summary>
    public SceneNode? ReferenceTransform { get; set; }
}

/// <summary>Look-at switched off.</summary>
public sealed class DeactivatedLookAtParams : LookAtParams
{
    /// <summary>Creates the record.</summary>
    public DeactivatedLookAtParams(int lookAtStyleIndex) : base(lookAtStyleIndex)
    {
    }
}
