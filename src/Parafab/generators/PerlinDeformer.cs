using Engine;
using PF.Graph;

namespace PF.Generators;

/// <summary>
/// Raises the parts of its input above the ground by the engine's 2D noise over x and z, in the
/// source's own unplaced frame. Makes no scene objects.
/// </summary>
public class PerlinDeformer : Generator3D, IDeformer
{
    public const float GroundHeight = 0.01f;

    /// <summary>No position controls: only the sockets and "amount".</summary>
    public override void init_parametricObject()
    {
        if (parametricObject is { } po) DeformFrame.AddUnplacedParameters(po);
    }

    /// <summary>
    /// Each copy is placed by T·G⁻¹·A⁻¹·L⁻¹, undoing the source's own placement, and is a deep
    /// copy: the source's engine meshes are shared and must not be raised with it.
    /// </summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        var src = DeformFrame.Source(this);
        if (po == null || src == null) return null;
        DeformFrame.Unplaced(po);
        float a = po.floatValue("amount");
        var s = src.parent;
        var l = s?.getLocalTransformMatrix() ?? Matrix4x4.identity;
        var axis = s?.getAxisRotationMatrix() ?? Matrix4x4.identity;
        var g = s?.generator?.getLocalAlignMatrix() ?? Matrix4x4.identity;
        var unplace = g.inverse * axis.inverse * l.inverse;
        var outputs = DeformFrame.Copies(src, m =>
        {
            var copy = m.Clone();
            copy.transMatrix = m.transMatrix * unplace;
            copy.m_drawMeshMatrix = copy.transMatrix;
            var v = copy.mesh!.vertices;
            for (int i = 0; i < v.Length; i++)
                if (v[i].y >= GroundHeight) v[i].y += a * 0.5f * Mathf.PerlinNoise(v[i].x, v[i].z);
            copy.mesh.vertices = v;
            copy.mesh.RecalculateBounds();
            return copy;
        });
        if (s != null) po.m_bounds = s.m_bounds;
        po.finishMultiPFMeshAndOutput(outputs, isReplica);
        return null;
    }
}
