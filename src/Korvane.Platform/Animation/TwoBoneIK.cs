namespace Korvane.Platform.Animation;

/// <summary>
/// The analytic two-bone solver (law of cosines): where the middle joint and the end of a two-segment limb go so
/// the end reaches a target, bending in the plane that holds the pole.
/// </summary>
internal static class TwoBoneIK
{
    // Keeps the limb from locking perfectly straight or folding flat, where the bend plane is undefined.
    private const float Slack = 1e-4f;

    /// <param name="root">The limb's root joint (shoulder or hip).</param>
    /// <param name="mid">The middle joint (elbow or knee) as animated.</param>
    /// <param name="end">The end (wrist or ankle) as animated.</param>
    /// <param name="target">Where the end should go.</param>
    /// <param name="pole">A point the middle joint should bend towards.</param>
    /// <param name="newMid">The solved middle joint.</param>
    /// <param name="newEnd">The solved end: the target, or as near as the limb reaches.</param>
    public static bool Solve(Vec3 root, Vec3 mid, Vec3 end, Vec3 target, Vec3 pole, out Vec3 newMid, out Vec3 newEnd)
    {
        newMid = mid;
        newEnd = end;
        float upper = Vec3.Distance(root, mid), lower = Vec3.Distance(mid, end);
        var toTarget = target - root;
        float distance = toTarget.Length();
        if (upper < 1e-5f || lower < 1e-5f || distance < 1e-6f) return false;

        var direction = toTarget / distance;
        float reach = Math.Clamp(distance, MathF.Abs(upper - lower) + Slack, upper + lower - Slack);
        var bend = PerpendicularPart(pole - root, direction);
        if (bend.LengthSquared() < 1e-10f) bend = PerpendicularPart(mid - root, direction);
        if (bend.LengthSquared() < 1e-10f) bend = PerpendicularPart(Vec3.UnitY, direction);
        if (bend.LengthSquared() < 1e-10f) bend = PerpendicularPart(Vec3.UnitZ, direction);
        bend = Vec3.Normalize(bend);

        float cos = Math.Clamp((upper * upper + reach * reach - lower * lower) / (2f * upper * reach), -1f, 1f);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        newMid = root + direction * (upper * cos) + bend * (upper * sin);
        newEnd = root + direction * reach;
        return true;
    }

    private static Vec3 PerpendicularPart(Vec3 v, Vec3 unitAxis) => v - unitAxis * Vec3.Dot(v, unitAxis);
}
