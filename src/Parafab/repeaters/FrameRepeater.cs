using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// A repeater carrying frame parameters (profile and plan splines, lengths, bays, margin,
/// thickness) that no generation reads yet; it places the one row of the repeater base at the
/// identity, counted by its U tool.
/// </summary>
public class FrameRepeater : Repeater
{
    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addSplineParameter("Profile Spline");
        po.addSplineParameter("Plan Spline");
        po.addParameter(DataType.Bool, "isFramed", true);
        foreach (var (name, val, axis) in new[] { ("len_X", 10f, Axis.X), ("len_Y", 0f, Axis.Y), ("len_Z", 10f, Axis.Z) })
            po.addParameter(DataType.Float, Role.BoundsControl, name, val, 0f, 100f).sizeBindingAxis = axis;
        foreach (var name in new[] { "bay_X", "bay_Y", "bay_Z" })
            po.addParameter(DataType.Float, name, 3f, 0.1f, 10f);
        po.addParameter(DataType.Float, "margin", 0.05f, 0.01f, 1f);
        po.addParameter(DataType.Float, "thick", 0.1f, 0.01f, 1f);
    }
}
