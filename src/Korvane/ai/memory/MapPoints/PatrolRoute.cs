using Korvane.Platform.Diagnostics;
using Korvane.Platform.Scenes;

namespace Korvane.AIGeneralLogic;

/// <summary>
/// A designer-placed patrol route: world positions the patrol actions visit in list order or at random.
/// </summary>
public class PatrolRoute : Component
{
    /// <summary>How far down a point looks for the ground.</summary>
    public const float GroundSearchDistance = 500f;

    /// <summary>How far above the ground a settled point sits, so it is not inside the floor.</summary>
    public const float GroundClearance = 0.1f;

    /// <summary>The route's points in world space.</summary>
    public List<Vec3> patrolPoints = new();

    /// <summary>
    /// Settles every point on the ground below it: a ray straight down over 500 m; on a hit the point becomes the hit
    /// point raised by 0.1 m. Points above nothing, and points that are not finite (logged), stay as they are.
    /// </summary>
    public void StickToGround(IRaycastProbe probe)
    {
        ArgumentNullException.ThrowIfNull(probe);
        for (int i = 0; i < patrolPoints.Count; i++)
        {
            var point = patrolPoints[i];
            if (!float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
            {
                Log.Error($"Patrol route on '{Name}': point {i} is not finite; left as it is.");
                continue;
            }

            if (probe.Raycast(point, -Vec3.UnitY, GroundSearchDistance, out var hit))
                patrolPoints[i] = hit + Vec3.UnitY * GroundClearance;
        }
    }
}
