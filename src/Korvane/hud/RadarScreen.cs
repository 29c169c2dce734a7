using Korvane.Platform.LinearMath;
using Korvane.Platform.Scenes;
using Korvane.Platform.UI;

namespace Korvane.Player.Hud;

/// <summary>
/// Draws the minimap on a screen canvas: a dot for every radar marker on the layer "Radar", placed by its ground
/// offset from the minimap centre and turned with the camera, so up on the minimap is where the camera looks. It
/// stands in for a top-down camera that renders only that layer. Sits on a node with a rectangle (the minimap's disc).
/// </summary>
public sealed class RadarScreen : Component
{
    /// <summary>The radars shown and the colour of each one's dots.</summary>
    public List<(Radar Radar, UiColor Color)> radars = new();

    /// <summary>The node whose yaw turns the minimap (the camera rig), or null for north up.</summary>
    public SceneNode? heading;

    /// <summary>Size of a dot, in canvas units.</summary>
    public float dotSize = 9f;

    [NoClone] private readonly List<UiImage> dots = new();

    /// <summary>The dots shown now (active ones first), for tests and tools.</summary>
    public int ShownDots { get; private set; }

    /// <inheritdoc />
    protected override void OnLateUpdate()
    {
        var rect = RectTransform.Of(Node);
        float radius = MathF.Min(rect.SizeDelta.X, rect.SizeDelta.Y) * 0.5f - dotSize * 0.5f;
        float yaw = heading != null ? KMath.EulerAngles(heading.Rotation).Y : 0f;
        var turn = KMath.Euler(0f, -yaw, 0f);
        int used = 0;
        for (int r = 0; r < radars.Count; r++)
        {
            var (radar, colour) = radars[r];
            if (radar == null || !radar.IsAlive || radar.minimap == null || radar.RadarLayer < 0) continue;
            var centre = radar.minimap.Position;
            float range = radar.switchDistance > 0f ? radar.switchDistance : 1f;
            used = Show(radar.RadarObjects, radar.RadarLayer, centre, range, radius, turn, colour, used);
            used = Show(radar.BorderObjects, radar.RadarLayer, centre, range, radius, turn, colour, used);
        }

        for (int i = used; i < dots.Count; i++)
            if (dots[i].Node.ActiveSelf) dots[i].Node.SetActive(false);
        ShownDots = used;
    }

    private int Show(IReadOnlyList<SceneNode> markers, int layer, Vec3 centre, float range, float radius, Quat turn,
        UiColor colour, int used)
    {
        for (int i = 0; i < markers.Count; i++)
        {
            var m = markers[i];
            if (!m.IsAlive || m.Layer != layer || !m.ActiveInHierarchy) continue;
            var local = KMath.Rotate(turn, new Vec3(m.Position.X - centre.X, 0f, m.Position.Z - centre.Z));
            var at = new Vec2(local.X, local.Z) / range * radius;
            if (at.Length() > radius) at = Vec2.Normalize(at) * radius;
            var dot = Dot(used++);
            dot.Color = colour;
            dot.RectTransform.AnchoredPosition = at;
        }

        return used;
    }

    private UiImage Dot(int index)
    {
        while (dots.Count <= index)
        {
            var node = Scene!.CreateNode("Radar Dot", Node);
            RectTransform.Of(node).Place(new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(dotSize, dotSize));
            dots.Add(node.AddComponent<UiImage>(i =>
            {
                i.Circle = true;
                i.RaycastTarget = false;
            }));
        }

        var dot = dots[index];
        if (!dot.Node.ActiveSelf) dot.Node.SetActive(true);
        return dot;
    }
}
