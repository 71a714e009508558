/*
 * Stores four edges as given, without sorting them, and derives its size by subtraction, so left
 * 10 and right 4 give a Width of -6. Equality and hash code use the same four edges, so equal
 * rectangles work as one key in hashed collections.
 */
namespace PF.Geometry;

/// <summary>Integer bounds of paths; top is the smallest Y.</summary>
public struct IntRect : IEquatable<IntRect>
{
    public long left;
    public long top;
    public long right;
    public long bottom;

    public IntRect(long l, long t, long r, long b) { left = l; top = t; right = r; bottom = b; }

    public readonly long Width => right - left;
    public readonly long Height => bottom - top;

    public static bool operator ==(IntRect a, IntRect b) => a.Equals(b);
    public static bool operator !=(IntRect a, IntRect b) => !a.Equals(b);
    public readonly bool Equals(IntRect o) => left == o.left && top == o.top && right == o.right && bottom == o.bottom;
    public override readonly bool Equals(object? obj) => obj is IntRect r && Equals(r);
    public override readonly int GetHashCode() => HashCode.Combine(left, top, right, bottom);
    public override readonly string ToString() => $"({left}, {top}, {right}, {bottom})";
}
