namespace Korvane.Platform.Animation;

/// <summary>
/// A component on the graph's node that joins the IK pass: called once per layer with the IK pass on, after that
/// layer's state behaviours' IK callbacks, to set IK goals and look-at on the graph.
/// </summary>
public interface IAnimatorIKListener
{
    /// <summary>The IK pass of layer <paramref name="layerIndex"/>.</summary>
    void OnAnimatorIK(int layerIndex);
}
