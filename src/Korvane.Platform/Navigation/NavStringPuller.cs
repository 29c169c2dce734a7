namespace Korvane.Platform.Navigation;

/// <summary>
/// Pulls the shortest line through a corridor of polygons (the funnel method): the funnel from the last corner is
/// narrowed portal by portal, and when one side crosses the other, that side's end becomes the next corner. Works on
/// the ground plane; corner heights come from the portals.
/// </summary>
internal static class NavStringPuller
{
    private const float Epsilon = 1e-6f;

    public static void Pull(NavMesh mesh, Vec3 start, Vec3 end, ReadOnlySpan<int> corridor, NavPath path)
    {
        path.ClearCorners();
        path.AddCorner(start);
        int n = corridor.Length;
        if (n <= 1)
        {
            AddDistinct(path, end);
            return;
        }

        Vec3 apex = start, left = start, right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i <= n; i++)
        {
            Vec3 portalLeft, portalRight;
            if (i < n) mesh.GetPortal(corridor[i - 1], corridor[i], out portalLeft, out portalRight);
            else portalLeft = portalRight = end;

            // Right side: tighten when the new right end lies inside the funnel.
            if (Cross(apex, right, portalRight) >= 0f)
            {
                if (Same(apex, right) || Cross(apex, left, portalRight) < 0f)
                {
                    right = portalRight;
                    rightIndex = i;
                }
                else
                {
                    AddDistinct(path, left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            // Left side, the mirror image.
            if (Cross(apex, left, portalLeft) <= 0f)
            {
                if (Same(apex, left) || Cross(apex, right, portalLeft) > 0f)
                {
                    left = portalLeft;
                    leftIndex = i;
                }
                else
                {
                    AddDistinct(path, right);
                    apex = right;
                    apexIndex = rightIndex;
                    right = left = apex;
                    rightIndex = leftIndex = apexIndex;
                    i = apexIndex;
                }
            }
        }
        AddDistinct(path, end);
    }

    /// <summary>Ground-plane cross product of (b - a) and (c - a): positive when c lies left of the ray a → b.</summary>
    private static float Cross(Vec3 a, Vec3 b, Vec3 c) =>
        (b.X - a.X) * (c.Z - a.Z) - (b.Z - a.Z) * (c.X - a.X);

    private static bool Same(Vec3 a, Vec3 b) => MathF.Abs(a.X - b.X) < Epsilon && MathF.Abs(a.Z - b.Z) < Epsilon;

    private static void AddDistinct(NavPath path, Vec3 corner)
    {
        ReadOnlySpan<Vec3> corners = path.Corners;
        if (corners.Length > 0 && Vec3.DistanceSquared(corners[^1], corner) < 1e-8f) return;
        path.AddCorner(corner);
    }
}
