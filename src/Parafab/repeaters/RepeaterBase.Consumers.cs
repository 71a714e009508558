using Engine;
using PF.Graph;

namespace PF.Generators;

public partial class RepeaterBase
{
    public const string DefaultRowAddress = "node_0";

    /// <summary>
    /// Carries a source object to the copy at which it is edited: the item matrix of the caller's
    /// selected consumer address (node and span U copies here). A caller that has another selected
    /// consumer is shown at "node_0", corrected by its own placement.
    /// </summary>
    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p)
    {
        var caller = input_po;
        if (caller == null) return Matrix4x4.identity;
        var c = ConsumerCorrection(caller, DefaultRowAddress);
        if (!RepeaterAddress.TryParse(caller.selectedConsumerAddress, out var a)) return Matrix4x4.identity;
        if (a.Kind == RepeaterItem.Node && Feeds(nodeSrc_p, caller))
            return localMatrixFromAddress(RepeaterItem.Node, a.I, a.J, 0).Matrix * c;
        if (a.Kind == RepeaterItem.SpanU && Feeds(spanUSrc_p, caller))
            return localMatrixFromAddress(RepeaterItem.SpanU, a.I, a.J, 0).Matrix * c;
        return Matrix4x4.identity;
    }

    /// <summary>The correction that a caller edited elsewhere needs, with its address defaulted.</summary>
    protected Matrix4x4 ConsumerCorrection(PFParametricObject caller, string defaultAddress) =>
        ConsumerAddressing.Correction(caller, parametricObject, defaultAddress);

    protected static bool Feeds(PFParameter? source, PFParametricObject caller) => source != null && ReferenceEquals(source.parent, caller);
}
