using Korvane.Common;
using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane;

/// <summary>
/// Puts a marker on the minimap for each tracked object (as a rule the enemies). The minimap shows only the layer
/// "Radar": markers are shown or hidden by moving them between "Radar" and "Invisible". An object farther than
/// <see cref="switchDistance"/> from the minimap centre is shown by a second marker pinned to the rim in its direction.
/// </summary>
/// <remarks>
/// Distances are measured on the ground plane: the minimap centre floats high above the player, and a distance that
/// counted that height put every object at the rim. A tracked character that died loses both markers.
/// </remarks>
public sealed class Radar : Component
{
    /// <summary>The layer the minimap shows.</summary>
    public const string RadarLayerName = "Radar";

    /// <summary>The layer of hidden markers.</summary>
    public const string InvisibleLayerName = "Invisible";

    /// <summary>The child of a marker template that carries its picture.</summary>
    public const string MarkerPictureName = "Marker Picture";

    /// <summary>The objects to mark.</summary>
    public SceneNode[] trackedObjects = Array.Empty<SceneNode>();

    /// <summary>The marker template (with its picture child <see cref="MarkerPictureName"/>).</summary>
    public SceneNode? radarPrefab;

    /// <summary>The rim's radius, in world units.</summary>
    public float switchDistance = 30f;

    /// <summary>A helper node used only to compute directions.</summary>
    public SceneNode? helpTransform;

    /// <summary>The minimap centre (kept above the player by the mission).</summary>
    public SceneNode? minimap;

    [NoClone] private readonly List<SceneNode> radarObjects = new();
    [NoClone] private readonly List<SceneNode> borderObjects = new();
    [NoClone] private readonly List<Health?> healths = new();
    [NoClone] private int radarLayer = -1, invisibleLayer = -1;

    /// <summary>The position markers, index-aligned with <see cref="trackedObjects"/>.</summary>
    public IReadOnlyList<SceneNode> RadarObjects => radarObjects;

    /// <summary>The rim markers, index-aligned with <see cref="trackedObjects"/>.</summary>
    public IReadOnlyList<SceneNode> BorderObjects => borderObjects;

    /// <summary>The layer index of "Radar" (-1 when the scene has none).</summary>
    public int RadarLayer => radarLayer;

    /// <inheritdoc />
    protected override void OnStart()
    {
        radarLayer = Scene!.Layers.NameToLayer(RadarLayerName);
        invisibleLayer = Scene.Layers.NameToLayer(InvisibleLayerName);
        if (radarLayer < 0 || invisibleLayer < 0 || radarPrefab == null || minimap == null)
        {
            Log.Error($"{ToString()}: needs the layers \"{RadarLayerName}\" and \"{InvisibleLayerName}\", a marker template and a minimap centre; the radar is off.");
            Enabled = false;
            return;
        }

        foreach (var tracked in trackedObjects)
        {
            if (tracked == null) continue;
            var marker = Instantiate(radarPrefab, tracked.Position, Quat.Identity, tracked);
            var rim = Instantiate(radarPrefab, tracked.Position, Quat.Identity, tracked);
            radarObjects.Add(marker);
            borderObjects.Add(rim);
            healths.Add(tracked.GetComponent<Health>() ?? tracked.GetComponentInParent<Health>());
        }
    }

    /// <inheritdoc />
    protected override void OnFixedUpdate()
    {
        if (minimap == null || !minimap.IsAlive) return;
        var centre = minimap.Position;
        for (int i = 0; i < radarObjects.Count; i++)
        {
            var marker = radarObjects[i];
            var rim = borderObjects[i];
            if (!marker.IsAlive || !rim.IsAlive) continue; // its object went away with them
            var health = healths[i];
            if (health != null && health.health <= 0f)
            {
                SetLayer(rim, invisibleLayer);
                SetLayer(marker, invisibleLayer);
                continue;
            }

            var flat = new Vec3(marker.Position.X - centre.X, 0f, marker.Position.Z - centre.Z);
            float d = flat.Length();
            if (d > switchDistance)
            {
                var direction = flat / d;
                if (helpTransform != null)
                {
                    helpTransform.Position = new Vec3(centre.X, marker.Position.Y, centre.Z);
                    helpTransform.LookAt(helpTransform.Position + direction);
                    direction = helpTransform.Forward;
                }

                rim.Position = new Vec3(centre.X, marker.Position.Y, centre.Z) + direction * switchDistance;
                SetLayer(rim, radarLayer);
                SetLayer(marker, invisibleLayer);
            }
            else
            {
                SetLayer(rim, invisibleLayer);
                SetLayer(marker, radarLayer);
            }
        }
    }

    private static void SetLayer(SceneNode marker, int layer)
    {
        marker.Layer = layer;
        var picture = marker.FindChild(MarkerPictureName);
        if (picture != null) picture.Layer = layer;
    }
}
