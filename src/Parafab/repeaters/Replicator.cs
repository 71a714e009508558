using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Regenerates a prototype once per polygon of its plan: each polygon is fed to the prototype's
/// plan source alone, and the prototype's height is set from noise at the polygon's centre and
/// from its area, so small polygons stand tall and large ones low. The prototype and its plan
/// source get their own paths and height back afterwards.
/// </summary>
public class Replicator : Generator3D, IReplicator
{
    public static readonly string[] HeightNames = { "Height", "SizeY" };
    public static readonly PerlinSettings HeightNoise = PerlinSettings.Defaults with { octaveCount = 1, frequency = 0.05 };

    public PFParameter? P_Plan;
    public PFParameter? planSrc_p;
    public PFParametricObject? planSrc_po;
    public PFParameter? P_PrototypePlan;
    public PFParameter? prototypePlanSrc_p;
    public PFParametricObject? prototypePlanSrc_po;
    public PFParameter? P_Prototype;
    public PFParameter? prototypeSrc_p;
    public PFParametricObject? prototypeSrc_po;
    public List<List<IntPoint>>? planPaths;
    public Spline[]? planSplines;

    /// <summary>The coherent noise the heights sample; see <see cref="PerlinSource"/>.</summary>
    public PerlinSampler noise = PerlinSource.Default;

    public override string GeneratorHandlerTypeName => "ReplicatorHandler";

    public override void init_parametricObject()
    {
        var po = parametricObject;
        if (po != null)
        {
            po.addSplineParameter("Plan");
            po.addSplineParameter("PrototypePlan");
            po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "Prototype"));
            P_Output = po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
        }
        base.init_parametricObject();
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Plan = po.getParameter("Plan");
        P_PrototypePlan = po.getParameter("PrototypePlan");
        P_Prototype = po.getParameter("Prototype");
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        prototypeSrc_p = getUpstreamSourceParameter(P_Prototype);
        prototypeSrc_po = prototypeSrc_p?.parent;
    }

    /// <summary>
    /// The height of the copy on a polygon of signed area a (world units × 10⁶) with noise n:
    /// about 103 + 5n for a tiny polygon, falling toward 3 + 5n as the area grows.
    /// </summary>
    public static float height(double n, double a) => (float)(n * 5.0 + (Math.Exp(a / 1e9 * -0.1) * 100.0 + 3.0));

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        if (po == null || !po.isActive || P_PrototypePlan == null || P_Prototype == null || P_Plan == null) return null;
        preGenerate();

        planSrc_p = P_Plan.dependsOn;
        planSrc_po = planSrc_p?.parent;
        P_Plan.polyTree = null;
        P_Plan.paths = new List<List<IntPoint>>();
        if (planSrc_p != null) PFShape.thickenAndOffset(P_Plan, planSrc_p);
        planPaths = P_Plan.getPaths();
        if (planPaths == null || planPaths.Count == 0) return null;

        prototypePlanSrc_p = P_PrototypePlan.dependsOn;
        prototypeSrc_p = P_Prototype.dependsOn;
        var proto = prototypeSrc_po;
        if (prototypePlanSrc_p == null || prototypeSrc_p == null || proto == null) return null;
        prototypePlanSrc_po = prototypePlanSrc_p.parent;

        // With merged meshes there is nothing to parent the prototype's objects to: the copies
        // are collected without scene objects and merged at the end.
        bool perCopyObjects = makeGameObjects && !po.combineMeshes;
        var container = perCopyObjects ? ParafabUtils.createPFGameObject(po.Name ?? "", po, "") : null;
        var heightParameter = HeightNames.Select(n => proto.getParameter(n)).FirstOrDefault(p => p != null);
        var pf_meshes = new List<PFMesh>();
        bool done = false;
        try
        {
            using (LendPlanAndHeight(proto, prototypePlanSrc_p, heightParameter))
                foreach (var path in planPaths)
                    if (path != null) pf_meshes.AddRange(CopyOn(path, proto, heightParameter, perCopyObjects, container));
            done = true;
        }
        finally
        {
            if (!done && container != null) Engine.Object.DestroyImmediate(container);
        }

        po.finishMultiPFMeshAndOutput(pf_meshes, renderToOutputParameter);
        setBoundaryFromPFMeshes(pf_meshes);
        if (!makeGameObjects) return null;
        var result = container ?? po.makeGameObjectsFromPFMeshes(pf_meshes, true, true);
        ScenePose.Apply(result, po.localMatrix, po.getLocalScaleAxisRotated());
        return result;
    }

    /// <summary>The prototype's plan source and height are lent for the loop and put back on every way out.</summary>
    private static PrototypeLoan LendPlanAndHeight(PFParametricObject proto, PFParameter planSource, PFParameter? heightParameter)
    {
        var paths = planSource.paths;
        var tree = planSource.polyTree;
        float? h = heightParameter?.val;
        return new PrototypeLoan(proto, () =>
        {
            planSource.paths = paths;
            planSource.polyTree = tree;
            if (heightParameter != null && h is { } v) proto.initiateRipple_setFloatValueFromGUIChange(heightParameter.Name ?? "", v);
        });
    }

    /// <summary>One regeneration of the prototype on the polygon; its fresh meshes, as it placed them.</summary>
    private List<PFMesh> CopyOn(List<IntPoint> path, PFParametricObject proto, PFParameter? heightParameter, bool makeGameObjects, GameObject? container)
    {
        var planSource = prototypePlanSrc_p!;
        // The path alone: a poly tree on the source would be read before its paths.
        planSource.polyTree = null;
        planSource.paths = new List<List<IntPoint>> { new(path) };

        var one = new List<List<IntPoint>> { path };
        var c = Utilities.IntPt2Vec3(Utilities.getCenter(one), 0f);
        // In world units, so the height does not change with the path scale of the pass.
        double a = Utilities.signedPathArea(path) * 1e6;
        double n = noise(c.x, c.y, c.z, HeightNoise);
        if (heightParameter != null) proto.initiateRipple_setFloatValueFromGUIChange(heightParameter.Name ?? "", height(n, a));
        proto.repollControlValues();
        proto.setAltered();
        foreach (var d in planSource.dependents.ToArray())
            d?.parent?.setAltered();

        proto.temporaryOutputMeshes = null;
        var go = proto.generateOutputNow(makeGameObjects, parametricObject, false, false);
        if (go != null)
        {
            if (container != null) go.transform.SetParent(container.transform, false);
            else Engine.Object.DestroyImmediate(go);
        }
        var copies = new List<PFMesh>();
        foreach (var m in proto.temporaryOutputMeshes ?? new List<PFMesh>())
            if (m != null) copies.Add(m.Clone(m.transMatrix));
        return copies;
    }

    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p)
    {
        if (input_po == null || planSrc_po == null || !ReferenceEquals(input_po, planSrc_po)) return Matrix4x4.identity;
        float sx = P_Plan?.flipX == true ? -1f : 1f;
        return Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(90f, 0f, 0f), new Vector3(sx, 1f, 1f));
    }
}
