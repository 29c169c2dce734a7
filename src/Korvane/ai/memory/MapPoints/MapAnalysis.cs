using Korvane.Platform.Diagnostics;
using Korvane.Platform.LinearMath;
using Korvane.Platform.Navigation;
using Korvane.Platform.Physics;
using Korvane.ScriptableTools.AISensors;

namespace Korvane.AIGeneralLogic;

/// <summary>
/// The level analysis: samples the walkable navigation mesh on the analyzer's grid and finds the cover spots beside
/// each sample. A sample near a wall gets the spot at the foot of the nearest wall, measured for height (low walls
/// to peek over, high walls to stand behind); where that wall ends within reach to either side, an edge spot a body's
/// width in from its end. Near-duplicate spots found from neighbouring samples are merged, the sample nearest a spot
/// keeping it. Samples in the open get no spot.
/// </summary>
public static class MapAnalysis
{
    private const float MergeCellSize = 0.25f;
    private const float SameFacing = 0.9f; // cosine: spots facing more than ~25 degrees apart are different spots
    private const float CoarseEdgeStep = 0.05f;

    /// <summary>
    /// Analyses the level of <paramref name="physics"/> walkable on <paramref name="mesh"/> with the tuning of
    /// <paramref name="settings"/>; the points are numbered from 0 in sampling order, the spots from 0 level-wide.
    /// </summary>
    public static List<PointData> Run(NavMesh mesh, PhysicsWorld physics, MapAnalyzer settings)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(physics);
        ArgumentNullException.ThrowIfNull(settings);
        var cover = settings.coverCheckParams ?? new MapCoverCheckParams();
        var crouch = settings.coverCrouchCheckParams ?? new MapCrouchCheckParams();
        var probe = new MapWallProbe(physics, cover, crouch);

        var samples = Sample(mesh, physics, settings, cover.rayMask);
        var spots = new SpotSet(settings);
        for (int i = 0; i < samples.Count; i++)
        {
            var sample = samples[i];
            if (!probe.AnythingNear(sample) || !probe.CheckCoverAroundPosition(sample, out var normal, out var ground)) continue;
            var stand = ground + normal * settings.coverStandOffDist;
            if (!spots.Offer(new PointCoverData(normal, stand, probe.RequestCrouch(ground, normal)), i, sample)) continue;

            // A wall end seen from here is seen the same from every sample whose foot point merged into this one.
            AddEdge(probe, settings, spots, i, sample, ground, normal, left: true);
            AddEdge(probe, settings, spots, i, sample, ground, normal, left: false);
        }

        return spots.Build(samples);
    }

    // The wall ends to the spot's left (seen with the back to the wall) when the wall behind stops there.
    private static void AddEdge(MapWallProbe probe, MapAnalyzer settings, SpotSet spots, int owner, Vec3 sample, Vec3 ground,
        Vec3 normal, bool left)
    {
        var along = left ? AISensorCoverFinder.TurnLeft(normal) : AISensorCoverFinder.TurnRight(normal);
        if (!FindWallEnd(probe, settings, ground, normal, along, out float end)) return;
        var edgeGround = ground + along * (end - settings.edgeCoverInset);

        // The wall must cover a body's width on the inner side of the spot too: the end of a wall seen head on is
        // too narrow for an edge spot.
        if (!probe.WallBehind(edgeGround, normal, settings.rayLength)
            || !probe.WallBehind(edgeGround - along * settings.edgeCoverInset, normal, settings.rayLength))
            return;
        var spot = new PointCoverData(normal, edgeGround + normal * settings.coverStandOffDist, probe.RequestCrouch(edgeGround, normal))
        {
            isEdge = true,
            isLeftEdge = left,
        };
        spots.Offer(spot, owner, sample);
    }

    // Walks along the wall in coarse steps until the wall behind is gone, then halves the last step down to the
    // analyzer's edge step.
    private static bool FindWallEnd(MapWallProbe probe, MapAnalyzer settings, Vec3 ground, Vec3 normal, Vec3 along, out float end)
    {
        end = 0f;
        float reach = settings.sideEdgeRayMaxDistance, ray = settings.rayLength;
        float precision = MathF.Max(settings.coverEdgeCheckStep, 0.0005f);
        float step = MathF.Max(CoarseEdgeStep, precision);
        float wall = 0f;
        float gone = -1f;
        for (float t = step; t <= reach + 1e-4f; t += step)
        {
            if (probe.WallBehind(ground + along * t, normal, ray))
            {
                wall = t;
                continue;
            }

            gone = t;
            break;
        }

        if (gone < 0f) return false;
        while (gone - wall > precision)
        {
            float middle = (wall + gone) * 0.5f;
            if (probe.WallBehind(ground + along * middle, normal, ray)) wall = middle;
            else gone = middle;
        }

        end = wall;
        return true;
    }

    // Grid nodes inside the analysed extent on each walkable polygon (half-open, so shared edges give one sample),
    // set on the ground below them.
    private static List<Vec3> Sample(NavMesh mesh, PhysicsWorld physics, MapAnalyzer settings, int groundMask)
    {
        var samples = new List<Vec3>();
        float space = settings.checkSpace;
        if (!(space > 0f) || !float.IsFinite(space))
        {
            Log.Error($"Map analysis: the grid spacing {space} is not a positive number; using 0.5 m.");
            space = 0.5f;
        }

        var start = settings.checkStartPoint;
        float minX = start.X - MathF.Abs(settings.maxDistanceX), maxX = start.X + MathF.Abs(settings.maxDistanceX);
        float minZ = start.Z - MathF.Abs(settings.maxDistanceZ), maxZ = start.Z + MathF.Abs(settings.maxDistanceZ);
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            var polygon = mesh.GetPolygon(p);
            if (polygon.Max.X <= minX || polygon.Min.X > maxX || polygon.Max.Z <= minZ || polygon.Min.Z > maxZ) continue;
            float low = MathF.Min(polygon.Min.Y, polygon.Max.Y), high = MathF.Max(polygon.Min.Y, polygon.Max.Y);

            // Nodes of the polygon's bounds that lie on it; one on an edge belongs to one of the two polygons there.
            long firstX = (long)MathF.Ceiling((MathF.Max(polygon.Min.X, minX) - start.X) / space);
            long firstZ = (long)MathF.Ceiling((MathF.Max(polygon.Min.Z, minZ) - start.Z) / space);
            for (long kx = firstX; ; kx++)
            {
                float x = start.X + kx * space;
                if (!(x < polygon.Max.X) || x > maxX) break;
                for (long kz = firstZ; ; kz++)
                {
                    float z = start.Z + kz * space;
                    if (!(z < polygon.Max.Z) || z > maxZ) break;
                    if (!mesh.PolygonOwns(p, x, z)) continue;
                    samples.Add(Ground(mesh, physics, groundMask, x, z, low, high, polygon.Centre.Y));
                }
            }
        }

        return samples;
    }

    private static Vec3 Ground(NavMesh mesh, PhysicsWorld physics, int mask, float x, float z, float low, float high, float centre)
    {
        var top = new Vec3(x, high + 0.5f, z);
        if (physics.Raycast(top, -Vec3.UnitY, out var hit, high - low + 1f, mask, QueryTriggerInteraction.Ignore)
            && hit.RigidBody is null && hit.Point.Y >= low - 0.3f && hit.Point.Y <= high + 0.3f)
            return hit.Point;
        return mesh.SamplePosition(new Vec3(x, centre, z), high - low + 0.5f, out var onMesh) ? onMesh.Position : new Vec3(x, centre, z);
    }

    /// <summary>The spots found so far, merged by kind (plain or edge) within the analyzer's removal distances.</summary>
    private sealed class SpotSet(MapAnalyzer settings)
    {
        private readonly List<(PointCoverData Spot, int Owner, float OwnerDistance)> _spots = new();
        private readonly Dictionary<(int, int), List<int>> _cells = new();

        // False when the spot merged into one already found.
        public bool Offer(PointCoverData spot, int owner, Vec3 sample)
        {
            float limit = spot.isEdge ? settings.closeCoverEdgeRemovalDist : settings.closeCoverRemovalDist;
            var position = spot.CoverPosition;
            float distance = Vec3.Distance(position, sample);
            var (cx, cz) = Cell(position);
            for (int dx = -1; dx <= 1; dx++)
            for (int dz = -1; dz <= 1; dz++)
            {
                if (!_cells.TryGetValue((cx + dx, cz + dz), out var list)) continue;
                foreach (int index in list)
                {
                    var (other, otherOwner, otherDistance) = _spots[index];
                    if (other.isEdge != spot.isEdge || other.isLeftEdge != spot.isLeftEdge) continue;
                    if (Vec3.Distance(other.CoverPosition, position) >= limit) continue;
                    if (Vec3.Dot(other.CoverNormal, spot.CoverNormal) < SameFacing) continue;
                    if (distance < otherDistance) _spots[index] = (other, owner, distance);
                    return false;
                }
            }

            if (!_cells.TryGetValue((cx, cz), out var cell)) _cells[(cx, cz)] = cell = new List<int>();
            cell.Add(_spots.Count);
            _spots.Add((spot, owner, distance));
            return true;
        }

        public List<PointData> Build(List<Vec3> samples)
        {
            var points = new List<PointData>(samples.Count);
            for (int i = 0; i < samples.Count; i++) points.Add(new PointData(i, samples[i], null));
            for (int i = 0; i < _spots.Count; i++)
            {
                var (spot, owner, _) = _spots[i];
                spot.coverUniqueNo = i;
                points[owner].possibleCovers!.Add(spot);
            }

            return points;
        }

        private static (int, int) Cell(Vec3 p) => ((int)MathF.Floor(p.X / MergeCellSize), (int)MathF.Floor(p.Z / MergeCellSize));
    }
}
