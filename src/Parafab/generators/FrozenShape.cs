using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>
/// A 2D shape that never redraws: its output keeps the paths it holds, and generating it only
/// refreshes the output's statistics and the object's bounds.
/// </summary>
public class FrozenShape : Generator2D, IShape
{
    public override void init_parametricObject()
    {
        base.init_parametricObject();
        parametricObject?.addParameter(new PFParameter(DataType.Spline, PFParameter.ParameterType.Output, "Output Shape"));
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        deriveStatsETC(P_Output);
        calculateBounds();
        return null;
    }
}
