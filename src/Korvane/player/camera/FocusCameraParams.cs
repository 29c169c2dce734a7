using Korvane.Platform.Scenes;

namespace Korvane.Player;

/// <summary>A focus camera: fly to a node or point and look at a node or point.</summary>
public sealed class FocusCameraParams : CameraModderParamsBase
{
    /// <summary>Moves towards <paramref name="lerpTo"/> and looks at <paramref name="focus"/>.</summary>
    public FocusCameraParams(FocusCameraSerializedFields fields, SceneNode lerpTo, SceneNode focus)
    {
        FocusSerializedFields = fields;
        LerpToTransform = lerpTo;
        FocusTransform = focus;
        IsLerpingToTransform = true;
        IsFocusingAtTransform = true;
    }

    /// <summary>Moves towards <paramref name="lerpTo"/> and looks at <paramref name="focusPosition"/>.</summary>
    public FocusCameraParams(FocusCameraSerializedFields fields, SceneNode lerpTo, Vec3 focusPosition)
    {
        FocusSerializedFields = fields;
        LerpToTransform = lerpTo;
        FocusPosition = focusPosition;
        IsLerpingToTransform = true;
    }

    /// <summary>Moves towards <paramref name="lerpToPosition"/> and looks at <paramref name="focusPosition"/>.</summary>
    public FocusCameraParams(FocusCameraSerializedFields fields, Vec3 lerpToPosition, Vec3 focusPosition)
    {
        FocusSerializedFields = fields;
        LerpToPosition = lerpToPosition;
        FocusPosition = focusPosition;
    }

    /// <summary>The tuning.</summary>
    public FocusCameraSerializedFields FocusSerializedFields { get; set; }

    /// <summary>The node to move towards.</summary>
    public SceneNode? LerpToTransform { get; set; }

    /// <summary>The node to look at.</summary>
    public SceneNode? FocusTransform { get; set; }

    /// <summary>The point to move towards.</summary>
    public Vec3 LerpToPosition { get; set; }

    /// <summary>The point to look at.</summary>
    public Vec3 FocusPosition { get; set; }

    /// <summary>True when moving towards <see cref="LerpToTransform"/>.</summary>
    public bool IsLerpingToTransform { get; set; }

    /// <summary>True when looking at <see cref="FocusTransform"/>.</summary>
    public bool IsFocusingAtTransform { get; set; }
}
