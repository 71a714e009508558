/*
 * Maps mesh points onto a spline built from the plan input. Polling supplies turn, twist and the
 * modifier curve; generate refills the plan from its upstream parameter, makes splines of its
 * paths and sends copies of the source meshes through deform along the first one. The plan has to
 * be filled before the splines are built, and the source object recorded on the way also tells
 * getLocalConsumerMatrixPerInputSocket which input to stand up.
 */
using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>Bends meshes along the first path of a plan: a mesh's x runs along the plan and its y and z form the section.</summary>
public class PlanDeformer : Deformer
{
    public const float CornerBreakAngle = 35f;

    public PFParameter? P_Plan;
    public PFParameter? planSrc_p;
    /// <summary>
    /// Set by generate and reset to null when the plan has no source, so a disconnected object is
    /// no longer matched as the plan's.
    /// </summary>
    public PFParametricObject? planSrc_po;
    public PFParameter? P_Turn;
    public PFParameter? P_Twist;
    public PFParameter? P_ModifierCurve;
    public float turn;
    /// <summary>
    /// Degrees per unit of distance along the plan, whereas turn is one angle for the whole length.
    /// </summary>
    public float twist;
    public AnimationCurve? modifierCurve;
    public List<List<IntPoint>>? planPaths;
    public Spline[]? planSplines;

    public override string GeneratorHandlerTypeName => "PlanDeformerHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Spline, Role.Input, "Plan"));
        DeformFrame.AddSockets(po);
        po.addParameter(DataType.Float, "Turn", 0f);
        po.addParameter(DataType.Float, "Twist", 0f);
        // Zero at both keys, so the curve adds no rotation until it is edited.
        po.addParameter(DataType.AnimationCurve, "ModifierCurve").animationCurve =
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(100f, 0f));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Plan = po.getParameter("Plan");
        P_Turn = po.getParameter("Turn");
        P_Twist = po.getParameter("Twist");
        P_ModifierCurve = po.getParameter("ModifierCurve");
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        turn = P_Turn?.val ?? 0f;
        twist = P_Twist?.val ?? 0f;
        modifierCurve = P_ModifierCurve?.animationCurve;
    }

    /// <summary>The placed point carried onto the plan: its x is the distance along it, its y and z the section, turned about the plan.</summary>
    public Vector3 deform(Spline s, Vector3 p)
    {
        var m = s.matrixAtLength(p.x);
        float a = modifierCurve?.Evaluate(p.x) ?? 0f;
        // The three angles add up: at x = 30 with twist 2, turn 10 and a curve value of 0 the
        // section turns by 70 degrees. The rotation is multiplied on the right so that it acts on
        // the section before the plan's matrix places it.
        if (turn != 0f || a != 0f || twist != 0f)
            m = m * Matrix4x4.Rotate(Quaternion.Euler(a + p.x * twist + turn, 0f, 0f));
        // x goes in as 0 because matrixAtLength has already used it; passing it again would count
        // the distance twice.
        return m.MultiplyPoint3x4(new Vector3(0f, p.y, p.z));
    }

    /// <summary>The plan's own settings are applied once, its reverse setting with them.</summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        var plan = P_Plan;
        if (po == null || plan == null) return null;
        planSrc_p = plan.dependsOn;
        if (planSrc_p == null)
        {
            planSrc_po = null;
            return null;
        }
        planSrc_po = planSrc_p.parent;
        // Emptied before the fill so that paths from the previous run do not linger in the plan.
        plan.polyTree = null;
        plan.paths = new List<List<IntPoint>>();
        PFShape.thickenAndOffset(plan, planSrc_p);

        planPaths = plan.getPaths();
        if (planPaths == null || planPaths.Count == 0) return null;
        // Read after the fill, so it reflects the plan's state at that point.
        bool closed = plan.shapeState == ShapeState.Closed;
        // Each spline gets its own copy of the point list, which keeps the plan's paths apart from
        // it.
        planSplines = planPaths.Select(path => new Spline(new List<IntPoint>(path), closed)
        {
            breakAngleCorners = CornerBreakAngle,
            shapeState = plan.shapeState,
        }).ToArray();
        // Further paths get splines too, but the meshes follow this one only.
        var spline = planSplines[0];

        var src = DeformFrame.Source(this);
        if (src == null) return null;
        // Bending changes the direction of faces, so normals carried over from the source would no
        // longer fit.
        var outputs = DeformFrame.Copies(src, m => DeformFrame.MovedCopy(m, p => deform(spline, p), recalculateNormals: true));
        po.finishMultiPFMeshAndOutput(outputs, isReplica);
        setBoundaryFromPFMeshes(outputs);
        // The meshes are output and the boundary set either way; only the building of game objects
        // depends on the flag.
        return makeGameObjects ? po.makeGameObjectsFromPFMeshes(outputs, false, true) : null;
    }

    /// <summary>What feeds the plan lies in the ground plane: it is stood up by 90 degrees about x.</summary>
    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p)
    {
        // The socket name settles it even before generate has recorded a source; the object
        // comparison covers calls that come without the plan's parameter.
        if (input_po != null && (input_p?.m_name == "Plan" || ReferenceEquals(input_po, planSrc_po)))
            return Matrix4x4.Rotate(Quaternion.Euler(90f, 0f, 0f));
        return Matrix4x4.identity;
    }
}
