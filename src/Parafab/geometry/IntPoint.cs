using System.Globalization;

namespace PF.Geometry;

/// <summary>A point of integer path geometry: world units times <see cref="Utilities.IntPointPrecision"/>.</summary>
public struct IntPoint : IEquatable<IntPoint>
{
    public long X;
    public long Y;

    public IntPoint(long x, long y) { X = x; Y = y; }

    /// <summary>Rounds to the nearest integer, as the clipping library does for float input.</summary>
    public IntPoint(double x, double y) { X = (long)Math.Round(x); Y = (long)Math.Round(y); }

    public IntPoint(IntPoint pt) { X = pt.X; Y = pt.Y; }

    public static bool operator ==(IntPoint a, IntPoint b) => a.X == b.X && a.Y == b.Y;
    public static bool operator !=(IntPoint a, IntPoint b) => a.X != b.X || a.Y != b.Y;

    public readonly bool Equals(IntPoint other) => X == other.X && Y == other.Y;
    public override readonly bool Equals(object? obj) => obj is IntPoint p && Equals(p);
    public override readonly int GetHashCode() => HashCode.Combine(X, Y);
    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture, $"({X}, {Y})");
}
