using Engine;

namespace PF.Generators;

/// <summary>
/// Where one item goes: its matrix in the repeater's frame and the scale that its scene-object
/// copy takes. Returned per call so that no placement reads a scale left by another.
/// </summary>
public readonly record struct ItemPlacement(Matrix4x4 Matrix, Vector3 Scale)
{
    public static ItemPlacement Identity => new(Matrix4x4.identity, Vector3.one);

    public static implicit operator Matrix4x4(ItemPlacement p) => p.Matrix;
}
