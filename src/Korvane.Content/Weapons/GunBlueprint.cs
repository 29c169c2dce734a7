using Korvane.Platform.LinearMath;

namespace Korvane.Content.Weapons;

/// <summary>
/// The measures of a gun that the hands and aim poses depend on, in the gun's own space: the origin is the centre
/// of the right hand's grip, +Z points down the barrel, +Y up.
/// </summary>
public sealed record GunBlueprint(
    GunKind Kind,
    string Name,
    int Style,
    Vec3 Muzzle,
    float SightHeight,
    float StockBack,
    Vec3 LeftHandlePosition,
    Quat LeftHandleRotation,
    Vec3 ClipSeat,
    Vec3 ClipSeatAngles)
{
    /// <summary>The blueprint of <paramref name="kind"/>.</summary>
    public static GunBlueprint Of(GunKind kind) => kind switch
    {
        GunKind.Pistol => new(kind, "Pistol", GunStyles.Pistol, new Vec3(0f, 0.055f, 0.175f), 0.085f, 0f,
            new Vec3(-0.05f, -0.035f, -0.005f), Axes(new Vec3(0f, 1f, -0.35f), new Vec3(0f, 0.3f, 1f)),
            new Vec3(0f, 0.012f, -0.012f), new Vec3(-16f, 0f, 0f)),
        GunKind.Shotgun => new(kind, "Shotgun", GunStyles.Rifle, new Vec3(0f, 0.07f, 0.78f), 0.115f, -0.34f,
            LongGunHandle(0.36f), PalmUpRotation, new Vec3(0f, 0.02f, 0.1f), Vec3.Zero),
        GunKind.SniperRifle => new(kind, "Sniper Rifle", GunStyles.Rifle, new Vec3(0f, 0.07f, 0.98f), 0.155f, -0.36f,
            LongGunHandle(0.3f), PalmUpRotation, new Vec3(0f, 0.02f, 0.09f), Vec3.Zero),
        GunKind.RocketLauncher => new(kind, "Rocket Launcher", GunStyles.Launcher, new Vec3(0f, 0.1f, 0.68f), 0.19f, -0.42f,
            new Vec3(-0.06f, -0.005f, 0.27f), PalmUpRotation, new Vec3(0f, 0.1f, 0.62f), Vec3.Zero),
        _ => new(kind, "Rifle", GunStyles.Rifle, new Vec3(0f, 0.075f, 0.66f), 0.13f, -0.33f,
            LongGunHandle(0.27f), PalmUpRotation, new Vec3(0f, 0.025f, 0.115f), new Vec3(10f, 0f, 0f)),
    };

    // The left hand under a handguard: palm up, thumb along the barrel, fingers wrapping up the right side.
    private static readonly Quat PalmUpRotation = Axes(new Vec3(-1f, 0.3f, -0.1f), Vec3.UnitZ);

    private static Vec3 LongGunHandle(float z) => new(-0.06f, 0.018f, z);

    // A hand rotation from its +Y axis (wrist towards the fingers' root, i.e. against the fingers) and its +Z (thumb).
    private static Quat Axes(Vec3 y, Vec3 z)
    {
        y = Vec3.Normalize(y);
        var forward = Vec3.Normalize(z - y * Vec3.Dot(z, y));
        return KMath.LookRotation(forward, y);
    }
}
