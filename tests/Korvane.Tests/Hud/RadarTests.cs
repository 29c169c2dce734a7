/*
 * Checks how the radar picks between two markers for each tracked object: its own one inside the
 * range, and a rim one beyond it. Load builds a small scene with a Radar and a RadarScreen and
 * returns them in a Yard; the tests then move or kill tracked objects, step the host and look at
 * marker layers and the dot count. Markers are shown and hidden by layer, so a marker node still
 * exists while it is hidden.
 */
using Korvane.Common;
using Korvane.Content.Screens;
using Korvane.Platform;
using Korvane.Platform.Scenes;
using Korvane.Player.Hud;

namespace Korvane.Tests.Hud;

public sealed class RadarTests
{
    private sealed class Yard
    {
        public required HeadlessHost Host { get; init; }
        public required Radar Radar { get; init; }
        public required SceneNode Centre { get; init; }
        public required List<SceneNode> Tracked { get; init; }
        public required RadarScreen Screen { get; init; }
    }

    // Tracked objects at ground level; the minimap centre floats 100 m above the origin, as a mission keeps it.
    private static Yard Load(params Vec3[] positions)
    {
        var host = new HeadlessHost();
        Yard? yard = null;
        host.Load(scene =>
        {
            // Shown compares node layers with the radar's own layer number, so both names are
            // registered before the Radar is created.
            scene.Layers.SetLayerName(PlayerHud.RadarLayer, Radar.RadarLayerName);
            scene.Layers.SetLayerName(PlayerHud.InvisibleLayer, Radar.InvisibleLayerName);
            var centre = scene.CreateNode("Minimap");
            centre.Position = new Vec3(0f, 100f, 0f);
            var tracked = new List<SceneNode>();
            foreach (var p in positions)
            {
                var n = scene.CreateNode("Enemy");
                n.Position = p;
                n.AddComponent<Health>();
                tracked.Add(n);
            }

            var radar = scene.CreateNode("Radar").AddComponent<Radar>(r =>
            {
                // The array keeps the order of the positions given to Load, so index i means the
                // same object in Tracked, RadarObjects and BorderObjects.
                r.trackedObjects = tracked.ToArray();
                r.radarPrefab = HudTemplates.RadarMarker();
                r.switchDistance = 25f;
                r.helpTransform = scene.CreateNode("Help");
                r.minimap = centre;
            });
            var canvas = scene.CreateNode("Canvas");
            canvas.AddComponent<Platform.UI.UiCanvas>();
            var disc = scene.CreateNode("Disc", canvas);
            Platform.UI.RectTransform.Of(disc).Place(new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(150f, 150f));
            var screen = disc.AddComponent<RadarScreen>(s => s.radars.Add((radar, Platform.UI.UiColor.White)));
            yard = new Yard { Host = host, Radar = radar, Centre = centre, Tracked = tracked, Screen = screen };
        });
        host.Step(3);
        return yard!;
    }

    /// <summary>
    /// Marker and picture child must both be on the radar layer; a marker with only one of them
    /// moved counts as hidden.
    /// </summary>
    private static bool Shown(Yard y, SceneNode marker) => marker.Layer == y.Radar.RadarLayer &&
                                                          marker.FindChild(Radar.MarkerPictureName)!.Layer == y.Radar.RadarLayer;

    [Theory]
    [InlineData(10f, true)]
    [InlineData(25f, true)] // exactly at the rim: its own marker
    [InlineData(30f, false)]
    [InlineData(80f, false)]
    public void A_marker_shows_inside_the_range_and_the_rim_marker_beyond_it(float distance, bool inside)
    {
        var y = Load(new Vec3(0f, 0f, distance));
        Assert.Equal(inside, Shown(y, y.Radar.RadarObjects[0]));
        Assert.Equal(!inside, Shown(y, y.Radar.BorderObjects[0]));
        // Exactly one of the two markers shows at any distance, so one object always gives one
        // dot.
        Assert.Equal(1, y.Screen.ShownDots);
        if (!inside)
        {
            var rim = y.Radar.BorderObjects[0].Position;
            // Only X and Z are measured, as the centre is 100 m up. For the object at 80 m the rim
            // marker is still 25 m out, on the same +Z side.
            Assert.Equal(25f, new Vec2(rim.X - y.Centre.Position.X, rim.Z - y.Centre.Position.Z).Length(), 3);
            Assert.True(rim.Z > 0f, "the rim marker points away from the object");
        }
    }

    [Fact]
    public void Measuring_from_the_centre_100m_up_put_every_object_at_the_rim()
    {
        // 10 m away on the ground, but 100 m below the centre: the height must not count.
        var y = Load(new Vec3(6f, 0f, 8f), new Vec3(-3f, 1.5f, -4f));
        Assert.True(Shown(y, y.Radar.RadarObjects[0]));
        Assert.True(Shown(y, y.Radar.RadarObjects[1]));
        Assert.False(Shown(y, y.Radar.BorderObjects[0]));
    }

    [Fact]
    public void An_object_crossing_the_rim_swaps_markers_and_the_rim_marker_keeps_its_last_spot()
    {
        var y = Load(new Vec3(0f, 0f, 40f));
        // The rim marker is the object's child: hidden, it is no longer placed, so it keeps its spot relative to the object.
        var rimSpot = y.Radar.BorderObjects[0].LocalPosition;
        y.Tracked[0].Position = new Vec3(0f, 0f, 20f);
        y.Host.Step(1);
        Assert.True(Shown(y, y.Radar.RadarObjects[0]));
        Assert.False(Shown(y, y.Radar.BorderObjects[0]));
        // The local position is compared because the world position moves 20 m along with the
        // parent.
        Assert.Equal(rimSpot, y.Radar.BorderObjects[0].LocalPosition);
    }

    [Fact]
    public void Dead_soldiers_markers_disappear()
    {
        // One object is inside the range and one beyond it, so both kinds of marker are seen to
        // vanish.
        var y = Load(new Vec3(0f, 0f, 10f), new Vec3(0f, 0f, 50f));
        Assert.Equal(2, y.Screen.ShownDots);
        y.Tracked[0].GetComponent<Health>()!.health = 0f;
        y.Tracked[1].GetComponent<Health>()!.health = 0f;
        y.Host.Step(2);
        Assert.False(Shown(y, y.Radar.RadarObjects[0]) || Shown(y, y.Radar.BorderObjects[0]));
        Assert.False(Shown(y, y.Radar.RadarObjects[1]) || Shown(y, y.Radar.BorderObjects[1]));
        Assert.Equal(0, y.Screen.ShownDots);
    }
}
