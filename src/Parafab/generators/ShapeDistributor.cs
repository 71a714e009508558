/*
 * Runs one input shape through the settings pass and writes the result to its own output, then
 * derives statistics and bounds from it. Making or breaking a connection empties the output and
 * marks the object altered in its model, so old paths do not outlive the link they came from.
 */
using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Passes its input on under its own shape settings (the settings pass, unplaced); a connection
/// hands the open or closed state across so both sides agree.
/// </summary>
public class ShapeDistributor : Generator2D, IShape
{
    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Spline, Role.Input, "Input Shape"));
        po.addParameter(new PFParameter(DataType.Spline, Role.Output, "Output Shape"));
    }

    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        base.connectionMadeWith(to_p, from_p);
        var po = parametricObject;
        if (po == null) return;
        // The hook can be called for either end of a link, so the side owned by this object is
        // worked out first.
        bool toIsMine = ReferenceEquals(to_p.parent ?? to_p.parametricObject, po);
        var mine = toIsMine ? to_p : from_p;
        var other = toIsMine ? from_p : to_p;
        // The state travels downstream either way: an open output makes the consumer's parameter
        // open, and a closed source joined to the input makes this output closed.
        if (mine.m_ptype == Role.Output) other.shapeState = mine.shapeState;
        else if (mine.m_ptype == Role.Input && P_Output != null) P_Output.shapeState = other.shapeState;
        clearOutput();
        po.model?.setAltered(po);
    }

    public override void connectionBrokenWith(PFParameter p)
    {
        base.connectionBrokenWith(p);
        clearOutput();
        var po = parametricObject;
        po?.model?.setAltered(po);
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var input = P_Input;
        var src = input?.dependsOn;
        // Without a source the output is left untouched here; the connection hooks do the
        // emptying.
        if (input == null || src == null || P_Output == null) return null;
        preGenerate();
        ShapeSettingsPass.Run(input, src, P_Output);
        deriveStatsETC(P_Output);
        calculateBounds();
        return null;
    }

    public void clearOutput()
    {
        if (P_Output == null) return;
        // The tree must go along with the paths, as a reader that prefers it, such as
        // ShapeChanneler, would still pass on the old shape.
        P_Output.paths = new List<List<PF.Geometry.IntPoint>>();
        P_Output.polyTree = null;
    }
}
