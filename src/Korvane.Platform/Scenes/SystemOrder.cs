namespace Korvane.Platform.Scenes;

/// <summary>
/// Where each of the runtime's scene systems runs within a frame phase (smaller first). Every system has an order of
/// its own, so the frame never depends on which system a scene happened to create first.
/// </summary>
public static class SystemOrder
{
    /// <summary>The physics world steps first in each physics step.</summary>
    public const int Physics = -200;

    /// <summary>Navigation agents move their nodes before the animation graphs read them.</summary>
    public const int Navigation = -100;

    /// <summary>Animation graphs: transitions, states, root motion and IK.</summary>
    public const int Animation = 0;

    /// <summary>Game services that act on the posed bodies after the animation pass (delayed hits and the like).</summary>
    public const int AfterAnimation = 50;

    /// <summary>Sound emitters follow their nodes after the late updates moved them.</summary>
    public const int Audio = 100;

    /// <summary>The UI lays its canvases out after the late updates wrote the texts.</summary>
    public const int UI = 200;

    /// <summary>The render model reads the final transforms last.</summary>
    public const int Render = 1000;
}
