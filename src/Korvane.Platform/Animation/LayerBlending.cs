namespace Korvane.Platform.Animation;

/// <summary>How a layer's pose combines with the layers below it.</summary>
public enum LayerBlending
{
    /// <summary>The layer's pose replaces the pose below on its masked bones, by the layer weight.</summary>
    Override,
    /// <summary>The layer's pose, taken as a difference from its motion's first frame, is added on top.</summary>
    Additive,
}
