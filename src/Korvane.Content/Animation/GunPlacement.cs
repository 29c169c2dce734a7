using Korvane.Platform.LinearMath;

namespace Korvane.Content.Animation;

/// <summary>Where a gun's grip is in the character's space and how the gun is turned (pitch down, yaw right, roll right, degrees).</summary>
public readonly record struct GunPlacement(Vec3 Position, float Pitch, float Yaw, float Roll)
{
    /// <summary>The gun's rotation.</summary>
    public Quat Rotation => KMath.Euler(Pitch, Yaw, Roll);

    /// <summary>A point given in the gun's space, in the character's space.</summary>
    public Vec3 Transform(Vec3 gunLocal) => Position + Vec3.Transform(gunLocal, Rotation);

    /// <summary>The placement between two others.</summary>
    public static GunPlacement Lerp(GunPlacement a, GunPlacement b, float t) => new(
        Vec3.Lerp(a.Position, b.Position, t), KMath.LerpUnclamped(a.Pitch, b.Pitch, t),
        KMath.LerpUnclamped(a.Yaw, b.Yaw, t), KMath.LerpUnclamped(a.Roll, b.Roll, t));
}
