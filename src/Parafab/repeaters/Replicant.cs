using PF.Graph;
using PType = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>Regenerates its prototype with its own control values.</summary>
public class Replicant : Generator3D, IRepeater, IReplica, ICustomNode
{
    /// <summary>An input of this replicant linked to a prototype's output takes the prototype's controls and handles.</summary>
    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        base.connectionMadeWith(to_p, from_p);
        var po = parametricObject;
        var proto = from_p.parent ?? from_p.parametricObject;
        // The same hook runs when this replicant's own output gains a consumer: that is no prototype.
        if (po == null || proto == null || ReferenceEquals(proto, po) || to_p.m_ptype != PType.Input) return;
        if (!ReferenceEquals(to_p.parent ?? to_p.parametricObject, po)) return;
        po.syncControlsOfPTypeWith(PType.PositionControl, proto);
        po.syncControlsOfPTypeWith(PType.TextureControl, proto);
        po.syncControlsOfPTypeWith(PType.BoundsControl, proto);
        po.syncControlsOfPTypeWith(PType.GeometryControl, proto);
        po.syncHandlesWith(proto);
    }
}
