using Korvane.Platform.Scenes;

namespace Korvane.Player;

/// <summary>Base of the locomotion mode records kept in the locomotion system's override store.</summary>
public abstract class LocomotionParams
{
}

/// <summary>Free, stick-driven locomotion with a style.</summary>
public sealed class LocomoteFreeParams : LocomotionParams
{
    /// <summary>Creates the record.</summary>
    public LocomoteFreeParams(int locomStyleIndex) => LocomStyleIndex = locomStyleIndex;

    /// <summary>The style (negative: the default style).</summary>
    public int LocomStyleIndex { get; set; }
}

/// <summary>Stick-driven strafing while facing a node.</summary>
public sealed class LocomoteStaticParams : LocomotionParams
{
    /// <summary>Creates the record.</summary>
    public LocomoteStaticParams(SceneNode? turnToObject, int locomStyleIndex)
    {
        TurnToObject = turnToObject;
        LocomStyleIndex = locomStyleIndex;
    }

    /// <summary>The node to face.</summary>
    public SceneNode? TurnToObject { get; set; }

    /// <summary>The style.</summary>
    public int LocomStyleIndex { get; set; }
}

/// <summary>Moving with the navigation agent towards a node.</summary>
public sealed class LocomoteWithAgentFreeToTransformParams : LocomotionParams
{
    /// <summary>Creates the record.</summary>
    public LocomoteWithAgentFreeToTransformParams(int locomStyleIndex, SceneNode? moveToTransform, MoveType moveType)
    {
        LocomStyleIndex = locomStyleIndex;
        MoveToTransform = moveToTransform;
        MoveType = moveType;
    }

    /// <summary>The style (negative: the default style).</summary>
    public int LocomStyleIndex { get; set; }

    /// <summary>The destination node.</summary>
    public SceneNode? MoveToTransform { get; set; }

    /// <summary>The gait of the move.</summary>
    public MoveType MoveType { get; set; }
}

/// <summary>Locomotion switched off.</summary>
public sealed class DeactivatedLocomLayerParams : LocomotionParams
{
    /// <summary>Creates the record.</summary>
    public DeactivatedLocomLayerParams(bool deactivateRigidbody) => DeactivateRigidbody = deactivateRigidbody;

    /// <summary>Make the rigid body kinematic while off.</summary>
    public bool DeactivateRigidbody { get; set; }
}
