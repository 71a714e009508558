using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;

namespace PF.Generators;

/// <summary>The record and texture settings the box and plane primitives share.</summary>
internal static class PrimitiveMesh
{
    private static readonly PFTexCoords s_defaultTex = new();

    /// <summary>The object's texture settings, else its model's; an object outside a model still gets a mesh.</summary>
    public static PFTexCoords TexCoordsOf(PFParametricObject po) => po.pfTex ?? po.model?.pfTex ?? s_defaultTex;

    /// <summary>The mesh in the object's own frame, with its material, named after it.</summary>
    public static PFMesh Record(PFParametricObject po, Mesh mesh) => new(mesh, Matrix4x4.identity, po.pfMat?.mat)
    {
        name = po.Name ?? "",
        hasContinuousUV = po.boolValue("hasContinuousUV"),
        makerPO = po,
    };
}
