using Korvane.Platform.Physics;
using Korvane.Platform.Scenes;

namespace Korvane;

// The predicted flight while the throwable is aimed, drawn on its path line, with the landing marker.
public sealed partial class Exploder
{
    [NoClone] private Vec3[]? _path;

    /// <summary>
    /// Predicts the flight a throw would give it now (<see cref="FireDir"/> at <see cref="FireStrength"/>, through
    /// <see cref="ThrowVelocity"/> like the throw itself, under the physics world's gravity and step), draws it on the
    /// path line fading out towards its end, and puts the landing marker where it first meets a surface.
    /// </summary>
    public void SimulatePath()
    {
        var line = lineRenderer;
        var scene = Scene;
        if (line == null || !line.IsAlive || scene == null) return;
        int n = Math.Max(2, lineRend_segmentCount);
        if (_path == null || _path.Length != n) _path = new Vec3[n];

        var world = scene.GetSystem<PhysicsWorld>();
        bool hit = ThrowPath.Predict(world, Node.Position, ThrowVelocity(FireDir, FireStrength), scene.Runtime.Clock.FixedDeltaTime,
            lineRend_segmentScale, pathLayerMask.Value, _path, out var landing);
        _hitObject = hit ? landing.Collider : null;
        if (hit) PredictedLandingPoint = landing.Point;

        line.Enabled = true;
        line.SetPositions(_path);
        line.SetColors(lineRend_nextColor.WithAlpha(1f), lineRend_nextColor.WithAlpha(0f));
        PlaceLandingMarker(hit, landing);
    }

    private void PlaceLandingMarker(bool hit, RaycastHit landing)
    {
        var marker = landingMarker;
        if (marker == null || !marker.IsAlive) return;
        if (!hit)
        {
            marker.SetActive(false);
            return;
        }

        if (marker.Parent == Node) marker.SetParent(null, worldPositionStays: true); // the marker stays on the ground, not in the hand
        marker.Position = landing.Point + landing.Normal * 0.02f;
        marker.Rotation = Platform.LinearMath.KMath.FromToRotation(Vec3.UnitY, landing.Normal);
        marker.SetActive(true);
    }

    private void HideLandingMarker()
    {
        if (landingMarker != null && landingMarker.IsAlive && landingMarker.ActiveSelf) landingMarker.SetActive(false);
    }

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        // A marker taken out from under the throwable would outlive it.
        if (landingMarker != null && landingMarker.IsAlive && landingMarker.Parent != Node) Destroy(landingMarker);
    }
}
