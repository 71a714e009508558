using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// One copy of the "Mesh" input at a distance along the plan, in the plan's frame there. The
/// distance is a length or a fraction of the plan's length; switching between the two converts
/// the stored value so the copy keeps its place.
/// </summary>
public class PlanPlacer : RepeaterBase
{
    public const string ItemAddress = "_1";

    public PFParameter? P_Plan;
    public PFParameter? planSrc_p;
    public PFParametricObject? planSrc_po;
    public PFParameter? P_Distance;
    public float distance;
    public PFParameter? P_AsPercentage;
    public bool asPercentage;
    public List<List<IntPoint>>? planPaths;
    public List<PFMesh>? pf_meshes;
    public Spline? planCurve;
    public Matrix4x4 localPlacement_mx = Matrix4x4.identity;

    public override string GeneratorHandlerTypeName => "PlanPlacerHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addSplineParameter("Plan");
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "Mesh"));
        po.addParameter(DataType.Float, "Distance", 0f, 0f, 100f);
        po.addParameter(DataType.Bool, "As Percentage", false);
        P_Output = po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Plan = po.getParameter("Plan");
        P_Node = po.getParameter("Mesh");
        P_Distance = po.getParameter("Distance");
        P_AsPercentage = po.getParameter("As Percentage");
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        planSrc_p = getUpstreamSourceParameter(P_Plan);
        planSrc_po = planSrc_p?.parent;
        nodeSrc_p = getUpstreamSourceParameter(P_Node);
        nodeSrc_po = nodeSrc_p?.parent;
        distance = P_Distance?.val ?? 0f;
        asPercentage = P_AsPercentage?.boolval ?? false;
    }

    /// <summary>The plan input takes its source's open or closed state, which the curve is made by.</summary>
    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        base.connectionMadeWith(to_p, from_p);
        if (to_p == null || from_p == null) return;
        var (input, source) = ReferenceEquals(to_p.parent, parametricObject) ? (to_p, from_p) : (from_p, to_p);
        if (input.Name == "Plan") input.shapeState = source.shapeState;
    }

    public override void connectionBrokenWith(PFParameter p)
    {
        base.connectionBrokenWith(p);
        if (P_Plan != null)
        {
            P_Plan.polyTree = null;
            P_Plan.paths = new List<List<IntPoint>>();
        }
        if (p.Name != "Mesh" && p.Name != "Plan") return;
        if (p.Name == "Mesh") nodeSrc_po = null;
        else planSrc_po = null;
        var output = parametricObject?.getParameter("Output Mesh");
        if (output != null) output.meshes = null;
    }

    /// <summary>Converts the stored distance when "As Percentage" flips, so the copy stays where it stood.</summary>
    public override void parameterWasModified(PFParameter p)
    {
        if (p.Name != "As Percentage") return;
        bool wasFraction = asPercentage;
        Log.Info("AsPercentage: " + (wasFraction ? "True" : "False"));
        float length = planCurve?.length ?? 0f;
        // Without a plan of some length there is nothing to convert by; a division would give infinity.
        if (planCurve == null || !(length > 0f) || P_Distance == null) return;
        distance = wasFraction ? distance * length : distance / length;
        P_Distance.val = distance;
    }

    /// <summary>The placement distance: a fraction of the length or a length, clamped to the plan.</summary>
    public static float placementDistance(float distance, bool asPercentage, float length)
    {
        if (!(length > 0f) || !float.IsFinite(distance)) return 0f;
        float d = asPercentage ? distance * length : distance;
        return Math.Clamp(d, 0f, length);
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        preGenerate();
        pf_meshes = new List<PFMesh>();

        var plan = P_Plan;
        if (plan == null) return null;
        planSrc_p = plan.dependsOn;
        planSrc_po = planSrc_p?.parent;
        // The paths go too: a source that has emptied would otherwise leave the last plan in place.
        plan.polyTree = null;
        plan.paths = new List<List<IntPoint>>();
        if (planSrc_p != null) PFShape.thickenAndOffset(plan, planSrc_p);
        if (plan.reverse) plan.doReverse();

        planPaths = plan.getPaths();
        if (planPaths == null || planPaths.Count == 0 || planPaths[0] == null || planPaths[0].Count == 0) return null;

        // A copy: the spline drops a repeated closing point from the list it is given.
        planCurve = new Spline(new List<IntPoint>(planPaths[0]), plan.shapeState == ShapeState.Closed, 60f, 60f, true, false);
        float d = placementDistance(distance, asPercentage, planCurve.length);
        localPlacement_mx = planCurve.matrixAtLength(d);

        using var pass = new RepeaterPass(po, makeGameObjects, initiator_po, isReplica);
        pass.placer.boundsInUnrotatedFrame = true;
        var source = pass.Source(nodeSrc_p, placedItself: true);
        if (source == null) return null;
        nodeSrc_po = source.Object;
        // Only copies need a container: a combined build returns the merged object instead.
        pass.MakeContainer();
        if (source.Prototype is { } own && pass.placer.container is { } container)
        {
            // The source's own scene object is placed, not copied: it keeps its name and address.
            var p = localPlacement_mx * source.Frame;
            own.transform.SetParent(container.transform, false);
            own.transform.localRotation = PFUtilities.QuaternionFromMatrix(p);
            own.transform.localPosition = PFUtilities.GetPosition(p);
        }
        pass.placer.Place(ItemAddress, new ItemPlacement(localPlacement_mx, Vector3.one), source with { Prototype = null });
        pf_meshes = pass.placer.meshes;
        return pass.Finish(po.localMatrix);
    }

    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p)
    {
        if (input_po == null) return Matrix4x4.identity;
        if (planSrc_po != null && ReferenceEquals(input_po, planSrc_po))
            return Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(90f, 0f, 0f), Vector3.one);
        return localPlacement_mx;
    }
}
