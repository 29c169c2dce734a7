namespace Korvane.Player;

/// <summary>Tuning of a focus camera (death, weapon modification).</summary>
[Serializable]
public sealed class FocusCameraSerializedFields
{
    /// <summary>Offset of the focus point in the focused node's space.</summary>
    public Vec3 FocusedTransformOffset;

    /// <summary>Offset of the move-to point in the move-to node's space.</summary>
    public Vec3 LerpedTransformOffset;

    /// <summary>Rate of the move towards the move-to point.</summary>
    public float LerpPosSpeed = 5f;

    /// <summary>Rate of the turn towards the focus point.</summary>
    public float LerpRotSpeed = 5f;
}
