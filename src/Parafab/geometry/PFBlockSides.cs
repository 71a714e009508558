/*
 * Six independent flags that PFBoxGenerator reads to skip unwanted faces; a default value has them
 * all off.
 */
namespace PF.Geometry;

/// <summary>Which faces a block builder emits.</summary>
public readonly record struct PFBlockSides
{
    public bool Left { get; init; }
    public bool Right { get; init; }
    public bool Top { get; init; }
    public bool Bottom { get; init; }
    public bool Front { get; init; }
    public bool Back { get; init; }

    /// <summary>
    /// The argument order differs from the property order above, so positional bools are easily
    /// swapped.
    /// </summary>
    public PFBlockSides(bool front, bool back, bool left, bool right, bool top, bool bottom)
    {
        Front = front; Back = back; Left = left; Right = right; Top = top; Bottom = bottom;
    }

    public static PFBlockSides All => new(true, true, true, true, true, true);
}
