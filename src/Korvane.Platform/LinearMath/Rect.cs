using System.Globalization;

namespace Korvane.Platform.LinearMath;

/// <summary>
/// A 2D rectangle for UI layout: the corner (<see cref="X"/>, <see cref="Y"/>) with the smallest coordinates, and a
/// <see cref="Width"/> and <see cref="Height"/>. It does not care which way Y points; the UI model decides that.
/// </summary>
public struct Rect
{
    /// <summary>Creates a rectangle from its smallest corner and its size.</summary>
    public Rect(float x, float y, float width, float height)
    {
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    /// <summary>Creates a rectangle from its smallest corner and its size.</summary>
    public Rect(Vec2 position, Vec2 size) : this(position.X, position.Y, size.X, size.Y)
    {
    }

    /// <summary>The rectangle spanning from (<paramref name="xMin"/>, <paramref name="yMin"/>) to (<paramref name="xMax"/>, <paramref name="yMax"/>).</summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>The smallest X coordinate.</summary>
    public float X { get; set; }

    /// <summary>The smallest Y coordinate.</summary>
    public float Y { get; set; }

    /// <summary>The extent along X.</summary>
    public float Width { get; set; }

    /// <summary>The extent along Y.</summary>
    public float Height { get; set; }

    /// <summary>The smallest corner (<see cref="X"/>, <see cref="Y"/>).</summary>
    public readonly Vec2 Position => new(X, Y);

    /// <summary>The size (<see cref="Width"/>, <see cref="Height"/>).</summary>
    public readonly Vec2 Size => new(Width, Height);

    /// <summary>The centre point.</summary>
    public readonly Vec2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>The smallest X coordinate (same as <see cref="X"/>).</summary>
    public readonly float XMin => X;

    /// <summary>The largest X coordinate.</summary>
    public readonly float XMax => X + Width;

    /// <summary>The smallest Y coordinate (same as <see cref="Y"/>).</summary>
    public readonly float YMin => Y;

    /// <summary>The largest Y coordinate.</summary>
    public readonly float YMax => Y + Height;

    /// <summary>
    /// True when <paramref name="point"/> lies inside: the smallest edges count as inside and the largest do not, so two
    /// rectangles that share an edge never both claim a point on it.
    /// </summary>
    public readonly bool Contains(Vec2 point) =>
        point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    /// <summary>True when the two rectangles share some area (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMin < XMax && other.XMax > XMin && other.YMin < YMax && other.YMax > YMin;

    /// <inheritdoc />
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"Rect(x {X}, y {Y}, width {Width}, height {Height})");
}
