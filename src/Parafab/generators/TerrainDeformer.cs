using Engine;
using PF.Graph;

namespace PF.Generators;

/// <summary>Lays its input on the object's terrain: every vertex rises by the terrain's height under it.</summary>
public class TerrainDeformer : Deformer
{
    /// <summary>No position controls: only the sockets and "amount", which nothing reads.</summary>
    public override void init_parametricObject()
    {
        if (parametricObject is { } po) DeformFrame.AddUnplacedParameters(po);
    }

    /// <summary>
    /// Heights are sampled where each record places its vertex, so copies at different places
    /// take the heights of their own ground. Without a terrain the copies are unchanged.
    /// </summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        var src = DeformFrame.Source(this);
        if (po == null || src == null) return null;
        DeformFrame.Unplaced(po);
        var terrain = Engine.Object.IsAlive(po.terrain) ? po.terrain : null;
        var outputs = DeformFrame.Copies(src, m =>
        {
            var copy = terrain == null
                ? DeformFrame.Copy(m, recalculateNormals: false)
                : DeformFrame.MovedCopy(m, p => new Vector3(p.x, p.y + terrain.SampleHeight(p), p.z));
            return copy.Clone(copy.transMatrix);
        });
        if (src.parent != null) po.m_bounds = src.parent.m_bounds;
        return DeformFrame.Finish(po, outputs, makeGameObjects, isReplica, invert: true);
    }
}
