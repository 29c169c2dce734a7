using System.Globalization;

namespace Korvane.Platform.LinearMath;

/// <summary>A half-line from <see cref="Origin"/> along the unit <see cref="Direction"/>.</summary>
public readonly struct Ray
{
    /// <summary>Creates a ray; <paramref name="direction"/> is normalised (a zero direction stays zero).</summary>
    public Ray(Vec3 origin, Vec3 direction)
    {
        Origin = origin;
        Direction = KMath.Normalize(direction);
    }

    /// <summary>Where the ray starts.</summary>
    public Vec3 Origin { get; }

    /// <summary>The unit direction of the ray (zero only if it was built from a zero direction).</summary>
    public Vec3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> metres along the ray.</summary>
    public Vec3 GetPoint(float distance) => Origin + Direction * distance;

    /// <inheritdoc />
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Ray(origin {Origin}, direction {Direction})");
}
