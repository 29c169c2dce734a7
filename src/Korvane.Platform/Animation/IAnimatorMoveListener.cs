namespace Korvane.Platform.Animation;

/// <summary>
/// A component on the graph's node that takes over root motion: the graph calls <see cref="OnAnimatorMove"/> every
/// frame after the state behaviours' move callbacks, and no longer applies the built-in root motion by itself (the
/// listener reads <see cref="AnimGraph.DeltaPosition"/>, <see cref="AnimGraph.RootPosition"/> and friends, or calls
/// <see cref="AnimGraph.ApplyBuiltinRootMotion"/>).
/// </summary>
public interface IAnimatorMoveListener
{
    /// <summary>Root motion of this frame is ready to be applied.</summary>
    void OnAnimatorMove();
}
