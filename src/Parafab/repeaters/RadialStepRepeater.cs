using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// A winding stair about the vertical axis: one copy of the node meshes and one of the cell meshes
/// per step, each step turned by the actual step angle and raised by the actual riser, at the
/// radius from the axis. Height, riser, step count and step angle follow each other through the
/// parameters' expression lines.
/// </summary>
public class RadialStepRepeater : StairRepeater
{
    public PFParameter? P_Angle;
    public PFParameter? P_Radius;
    public PFParameter? P_Height;
    public PFParameter? P_Actual_Step_Angle;

    public float angle;
    public float radius;
    public float height;
    public float actual_stepAngle;

    public override string GeneratorHandlerTypeName => "RadialStepRepeaterHandler";

    protected override bool HasCellMesh => true;

    protected override void AddFlightParameters(PFParametricObject po)
    {
        Lines(po.addParameter(DataType.Float, "Angle", 270f), "Actual_Step_Angle=Angle/Steps");
        po.addParameter(DataType.Float, "Radius", 0f);
        Lines(po.addParameter(new PFParameter(DataType.Float, Role.GeometryControl, "Height") { val = 3f, min = 0.01f }),
            "Steps=Height/Riser", "Actual_Riser=Height/Steps");
        Lines(po.addParameter(new PFParameter(DataType.Float, Role.GeometryControl, "Riser") { val = 0.25f, min = 0.01f, max = 100f }),
            "Steps=Height/Riser", "Actual_Riser=Height/Steps");
        Lines(po.addParameter(new PFParameter(DataType.Int, Role.GeometryControl, "Steps") { intval = 12, intmin = 1 }),
            "Actual_Riser=Height/Steps", "Riser=Actual_Riser", "Actual_Step_Angle=Angle/Steps");
        Lines(po.addParameter(DataType.Float, "Actual_Riser", 0.25f), "Height=Actual_Riser*Steps");
        po.addParameter(DataType.Float, "Actual_Step_Angle", 22.5f);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Angle = po.getParameter("Angle");
        P_Radius = po.getParameter("Radius");
        P_Height = po.getParameter("Height");
        P_Actual_Step_Angle = po.getParameter("Actual_Step_Angle");
        if (P_Height != null && !(P_Height.val >= 0.01f)) P_Height.val = 0.01f;
    }

    protected override void PollFlight()
    {
        height = RaisedTo(P_Height, 0.01f, 3f);
        angle = P_Angle?.val ?? 0f;
        radius = P_Radius?.val ?? height;
        RaisedTo(P_Actual_Step_Angle, 0.01f, 0f);
    }

    // One step without its top step leaves no gap to divide the angle by: the whole angle is kept.
    protected override void SpreadOverSteps(int divisor)
    {
        actual_stepAngle = divisor > 0 ? angle / divisor : angle;
        if (P_Actual_Step_Angle != null) P_Actual_Step_Angle.val = actual_stepAngle;
    }

    protected override ItemPlacement StepPlacement(RepeaterItem ri, int i) => localMatrixFromAddress(ri, i, 0, 0);

    /// <summary>
    /// Step i: turned by the step angle times i about the vertical (a cell half a step further),
    /// out at the radius, raised by the riser times (i + 1), jittered, then turned by the
    /// progressive rotation. The index k plays no part; an invalid jitter rotation gives the identity.
    /// </summary>
    public override ItemPlacement localMatrixFromAddress(RepeaterItem ri, int i, int j, int k)
    {
        float s = actual_stepAngle;
        float theta = ri == RepeaterItem.Node ? s * i : s * i + s / 2f;
        var B = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, -theta, 0f), Vector3.one)
              * Matrix4x4.TRS(new Vector3(radius, 0f, 0f), Quaternion.Euler(0f, -90f, 0f), Vector3.one);
        (float ex, float ez) = zAxis ? (0f, s) : (s, 0f);
        var jitter = StepJitter(ex, ez, i, j);
        if (!quaternionIsValid(jitter.Rotation)) return ItemPlacement.Identity;

        var J = jitter.At(new Vector3(0f, actual_riser * (i + 1), 0f));
        var R = Matrix4x4.TRS(Vector3.zero,
            Quaternion.Euler(progressiveRotationX * i, progressiveRotationY * i + 90f, progressiveRotationZ * i), Vector3.one);
        // The copy's scene object takes the same scale as its mesh, so a build matches the preview.
        return new ItemPlacement(J * B * R, jitter.Scale);
    }
}
