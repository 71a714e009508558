/*
 * Brings a parametric object up to the current names in place: its generator type first, then the
 * names and kinds of its parameters.
 */
using PF.Graph;

namespace PF.Model;

public partial class PFModel
{
    /// <summary>
    /// Matched against the whole type string; no new name is also an old one, so entry order does
    /// not matter.
    /// </summary>
    private static readonly (string from, string to)[] TypeRenames =
    {
        ("Turtle", "Shape"), ("PairIterator", "PairRepeater"), ("StepIterator", "StepRepeater"),
        ("GridIterator", "GridRepeater"), ("PlanSec", "PlanSweep"), ("ShapeRepeater2D", "GridRepeater2D"),
    };

    private static readonly (string from, string to)[] ParameterRenames =
    {
        ("Input Spline", "Input Shape"), ("shift_x", "Trans_X"), ("shift_y", "Trans_Y"), ("shift_z", "Trans_Z"),
    };

    /// <summary>Replaces legacy type and parameter names in the object; BoundsControl parameters become GeometryControl.</summary>
    public void doAnyDataMigration(PFParametricObject po)
    {
        foreach (var (from, to) in TypeRenames)
            if (po.GeneratorTypeString == from) { po.GeneratorTypeString = to; break; }
        // There is no break here, since one object can hold several old names, such as shift_x and
        // shift_y.
        foreach (var (from, to) in ParameterRenames)
        {
            var p = po.getParameter(from);
            if (p != null) p.Name = to;
        }
        foreach (var p in po.parameters)
            if (p.m_ptype == PFParameter.ParameterType.BoundsControl) p.m_ptype = PFParameter.ParameterType.GeometryControl;
    }
}
