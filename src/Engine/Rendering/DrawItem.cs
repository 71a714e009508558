namespace Engine;

/// <summary>One sub-mesh to draw with a matrix and a material, as the draw pass hands it to a device.</summary>
public readonly record struct DrawItem(Mesh Mesh, int SubMesh, Matrix4x4 Matrix, Material? Material, int Layer, int SortingOrder = 0)
{
    /// <summary>True when the matrix mirrors (a negative scale): its triangles show their back, so culling flips.</summary>
    public bool Reflects => Matrix.determinant < 0f;
}
