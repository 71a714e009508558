using Engine;
using PF.Graph;

namespace PF.Generators;

public partial class Repeater
{
    public const string DefaultGridAddress = "node_0_0";

    /// <summary>
    /// Carries a source object to its selected copy by the item matrix of the address, the
    /// indices folded onto what the tools place (beyond the cell count, inside the edge band's
    /// hollow). The bounding shape's object is laid flat on XZ.
    /// </summary>
    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p)
    {
        var caller = input_po;
        if (caller == null) return Matrix4x4.identity;
        if (ReferenceEquals(caller, boundingShapeSrc_po)) return Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(90f, 0f, 0f), Vector3.one);
        var c = ConsumerCorrection(caller, DefaultGridAddress);
        if (!RepeaterAddress.TryParse(caller.selectedConsumerAddress, out var a)) return Matrix4x4.identity;
        int i = RepeaterSpacing.Of(repeaterToolU)?.ClampIndex(a.I) ?? a.I;
        int j = RepeaterSpacing.Of(repeaterToolV)?.ClampIndex(a.J) ?? a.J;
        var source = a.Kind switch
        {
            RepeaterItem.Node => nodeSrc_p,
            RepeaterItem.Cell => cellSrc_p,
            RepeaterItem.SpanU => spanUSrc_p,
            RepeaterItem.SpanV => spanVSrc_p,
            _ => null,
        };
        if (!Feeds(source, caller)) return Matrix4x4.identity;
        return ItemMatrix(a.Kind, i, j).Matrix * c;
    }
}
