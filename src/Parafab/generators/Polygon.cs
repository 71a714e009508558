using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>
/// Fills a 2D shape with flat caps: the mesher's pass with the shape as plan and no section, so
/// only the top cap and, when switched on, the bottom cap are made.
/// </summary>
public class Polygon : Mesher
{
    public override string GeneratorHandlerTypeName => "PolygonHandler";

    public override void init_parametricObject()
    {
        var po = parametricObject;
        if (po == null) return;
        po.addSplineParameter("Input Shape");
        po.addParameter(new PFParameter(DataType.MaterialTool, PFParameter.ParameterType.Input, "Material"));
        po.addParameter(DataType.Bool, "Top Cap", true);
        po.addParameter(DataType.Bool, "Bottom Cap", true);
        base.init_parametricObject();
        po.boolValue("Bottom Cap", false);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        P_Plan = parametricObject?.getParameter("Input Shape");
    }

    public override void connectionBrokenWith(PFParameter p)
    {
        base.connectionBrokenWith(p);
        if (p.Name != "Input Shape") return;
        planSrc_po = null;
        clearOutput();
    }

    public override PFParameter? getPreferredInputParameter() => P_Plan ?? parametricObject?.getParameter("Input Shape");

    /// <summary>The shape lies flat (turned 90° about X); other inputs stand the other way.</summary>
    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p) =>
        flatPlanConsumerMatrix(input_po);

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        if (po == null || !po.isActive || planSrc_p == null || planSrc_po == null) return null;
        pf_meshes = new List<PFMesh>();
        preGenerate();

        var plan = P_Plan;
        if (plan == null) return null;
        plan.polyTree = null;
        PFShape.thickenAndOffset(plan, planSrc_p);

        var go = generateFirstPass(initiator_po, makeGameObjects, plan, null, Matrix4x4.identity, renderToOutputParameter, true);
        po.finishMultiPFMeshAndOutput(pf_meshes, renderToOutputParameter);
        setBoundaryFromPFMeshes(pf_meshes);
        return go;
    }
}
