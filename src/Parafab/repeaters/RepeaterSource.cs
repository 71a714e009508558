using Engine;
using PF.Graph;
using PF.Model;

namespace PF.Generators;

/// <summary>
/// One source that a repeater copies: the output parameter it reads, that parameter's object and
/// mesh list, and the scene object made once per pass as the prototype of the copies' scene
/// objects (none when scene objects are not asked for).
/// </summary>
public sealed record RepeaterSource(PFParameter Output, PFParametricObject Object, List<PFMesh>? Meshes, GameObject? Prototype)
{
    /// <summary>The source generator's frame: its local matrix with axis rotation and alignment.</summary>
    public Matrix4x4 Frame => Object.generator?.localMatrixWithAxisRotationAndAlignment ?? Matrix4x4.identity;

    /// <summary>The source generator's local matrix without axis rotation and alignment.</summary>
    public Matrix4x4 UnrotatedFrame => Object.generator?._localMatrix ?? Matrix4x4.identity;
}
