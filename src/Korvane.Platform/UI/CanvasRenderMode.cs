namespace Korvane.Platform.UI;

/// <summary>Where a canvas is drawn.</summary>
public enum CanvasRenderMode
{
    /// <summary>Over the whole window, in reference pixels, on top of the 3D view. Takes pointer input.</summary>
    ScreenSpace,
    /// <summary>
    /// In the 3D world: the canvas node's transform places it, one canvas unit is one node unit (scale the node to
    /// size it) and it is drawn by projecting through the camera. It takes no pointer input.
    /// </summary>
    WorldSpace,
}
