using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// The hand-edited 3D curve: generation only refreshes the derived samples of the object's
/// curve3D, which consumers read directly; the output parameter carries no geometry.
/// </summary>
public class FreeCurve3D : Generator, ICustomNode
{
    public override string GeneratorHandlerTypeName => "FreeCurve3DHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        parametricObject?.addParameter(new PFParameter(DataType.Curve3D, Role.Output, "Output Curve3D") { hasInputSocket = false, shapeState = ShapeState.Open });
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        P_Output = parametricObject?.getParameter("Output Curve3D") ?? P_Output;
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null) return null;
        po.curve3D ??= new Curve3D();
        po.curve3D.segs = 20;
        po.curve3D.DerivePoints();
        return null;
    }
}
