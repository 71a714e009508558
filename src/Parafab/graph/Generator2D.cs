using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// The base of the generators whose output is a 2D shape; an object whose generator derives from
/// it is 2D. It adds the standard position parameters, the 2D local matrix built from them, the
/// shared last steps of a 2D generation (offset and thicken, bounds, statistics) and static path
/// and poly-tree transforms. Output geometry is in integer units at the precision factor.
/// </summary>
public partial class Generator2D : Generator
{
    public PFParameter? P_Trans_X;
    public PFParameter? P_Trans_Y;
    public PFParameter? P_Rot_Z;
    public PFParameter? P_Unified_Scaling;
    public PFParameter? P_Scale_X;
    public PFParameter? P_Scale_Y;
    public PFParameter? P_Flip_X;
    public PFParameter? P_Flip_Y;
    public PFParameter? P_Area;
    public int alignX;
    public int alignY;

    /// <summary>The polled 2D placement: translation in world units, rotation about z in degrees.</summary>
    public float transX;
    public float transY;
    public float rotZ;
    public bool unifiedScaling;
    public float scaleX;
    public float scaleY;
    public bool flipX;
    public bool flipY;

    public override string GeneratorHandlerTypeName => "GeneratorHandler2D";

    public override void initGUIColor()
    {
        GUIColor = new Color(0.75f, 0.65f, 0.8f, 0.9f);
        GUIColorPro = new Color(1f, 0.85f, 1f, 0.8f);
        ThumbnailColor = new Color(0.6f, 0.5f, 0.6f, 1f);
    }

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.resetPositionControls();
        po.addParameter(DataType.Option, Role.PositionControl, "Axis", (int)Axis.Y);
        po.addParameter(DataType.Option, Role.PositionControl, "Align_X", 0);
        po.addParameter(DataType.Option, Role.PositionControl, "Align_Y", 0);
        po.addParameter(DataType.Float, Role.PositionControl, "Trans_X", 0f, -5000f, 5000f);
        po.addParameter(DataType.Float, Role.PositionControl, "Trans_Y", 0f, -5000f, 5000f);
        po.addParameter(DataType.Float, Role.PositionControl, "Rot_Z", 0f, -720f, 720f);
        po.addParameter(DataType.Bool, Role.PositionControl, "Unified_Scaling", true);
        po.addParameter(DataType.Float, Role.PositionControl, "Scale_X", 1f, -500f, 50000f);
        po.addParameter(DataType.Float, Role.PositionControl, "Scale_Y", 1f, -500f, 50000f);
        po.addParameter(DataType.Bool, Role.PositionControl, "Flip_X", false);
        po.addParameter(DataType.Bool, Role.PositionControl, "Flip_Y", false);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        // Objects with neither name keep the protocol's own choice rather than losing their input or output.
        P_Input = po.getParameter("Input Shape", "Node Shape") ?? P_Input;
        P_Output = po.getParameter("Output Shape", "Output Spline") ?? P_Output;
        if (P_Output != null && P_Output.m_name == "Output Spline") P_Output.m_name = "Output Shape";
        P_Area = po.getParameter("Area");
        P_Trans_X = po.getParameter("Trans_X");
        P_Trans_Y = po.getParameter("Trans_Y");
        P_Rot_Z = po.getParameter("Rot_Z");
        P_Unified_Scaling = po.getParameter("Unified_Scaling");
        P_Scale_X = po.getParameter("Scale_X");
        P_Scale_Y = po.getParameter("Scale_Y");
        P_Flip_X = po.getParameter("Flip_X");
        P_Flip_Y = po.getParameter("Flip_Y");
    }

    /// <summary>
    /// Once per pass: gives objects stored without them the scale and flip parameters, reads and
    /// repairs the position values, and builds the local matrices S × (T × R).
    /// </summary>
    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        var po = parametricObject;
        if (po == null) return;

        P_Unified_Scaling = po.getParameter("Unified_Scaling") ?? po.addParameter(DataType.Bool, Role.PositionControl, "Unified_Scaling", true);
        P_Scale_X = po.getParameter("Scale_X") ?? po.addParameter(DataType.Float, Role.PositionControl, "Scale_X", 1f, -500f, 500f);
        P_Scale_Y = po.getParameter("Scale_Y") ?? po.addParameter(DataType.Float, Role.PositionControl, "Scale_Y", 1f, -500f, 500f);
        P_Flip_X = po.getParameter("Flip_X") ?? po.addParameter(DataType.Bool, Role.PositionControl, "Flip_X", false);
        P_Flip_Y = po.getParameter("Flip_Y") ?? po.addParameter(DataType.Bool, Role.PositionControl, "Flip_Y", false);

        if (P_Trans_X != null)
        {
            assertFloatValidity(ValidityType.Translation, P_Trans_X);
            assertFloatValidity(ValidityType.Translation, P_Trans_Y);
            transX = P_Trans_X.val;
            transY = P_Trans_Y?.val ?? 0f;
        }
        if (P_Rot_Z != null)
        {
            assertFloatValidity(ValidityType.Rotation, P_Rot_Z);
            rotZ = P_Rot_Z.val;
        }
        if (P_Scale_X != null)
        {
            assertFloatValidity(ValidityType.Scaling, P_Scale_X);
            assertFloatValidity(ValidityType.Scaling, P_Scale_Y);
            unifiedScaling = P_Unified_Scaling.boolval;
            scaleX = P_Scale_X.val;
            scaleY = P_Scale_Y.val;
            flipX = P_Flip_X.boolval;
            flipY = P_Flip_Y.boolval;
        }
        alignX = P_Align_X?.intval ?? 0;
        alignY = P_Align_Y?.intval ?? 0;

        localTranslationMatrix = Matrix4x4.TRS(new Vector3(transX, transY, 0f), Quaternion.identity, Vector3.one);
        localRotationMatrix = Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, 0f, flipX ? -rotZ : rotZ), Vector3.one);
        localScaleMatrix = Matrix4x4.TRS(Vector3.zero, Quaternion.identity, new Vector3(flipX ? -scaleX : scaleX, flipY ? -scaleY : scaleY, 1f));
        localUnscaledMatrix = localTranslationMatrix * localRotationMatrix;
        _localMatrix = localScaleMatrix * (localTranslationMatrix * localRotationMatrix);
        if (float.IsNaN(_localMatrix.m00) || PFUtilities.GetScale(_localMatrix) == Vector3.zero) _localMatrix = Matrix4x4.identity;
    }

    /// <summary>With unified scaling on, a change of one scale ripples the other to the same value.</summary>
    public override void parameterWasModified(PFParameter p)
    {
        if (P_Unified_Scaling == null || !P_Unified_Scaling.boolval) return;
        if (ReferenceEquals(p, P_Scale_X) && P_Scale_Y != null) P_Scale_Y.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(p.val);
        else if (ReferenceEquals(p, P_Scale_Y) && P_Scale_X != null) P_Scale_X.initiatePARAMETER_Ripple_setFloatValueFromGUIChange(p.val);
    }

    /// <summary>The shared last steps of a 2D generation: offset and thicken the output in place, bounds and statistics.</summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null || !po.isActive || P_Output == null) return null;
        preGenerate();
        P_Output.polyTree = null;
        // The leaf has already placed its paths by the local matrix.
        PFShape.thickenAndOffset(P_Output, P_Output, true);
        calculateBounds();
        deriveStatsETC(P_Output);
        return null;
    }

    /// <summary>Also drops the outputs' trees: a 2D output left with its tree would still read as generated.</summary>
    public override void clearOutputs()
    {
        base.clearOutputs();
        if (AllOutput_Ps == null) return;
        foreach (var p in AllOutput_Ps) p.polyTree = null;
    }

    public override bool hasOutputsReady() => P_Output != null && (P_Output.hasPaths || P_Output.polyTree != null);

    /// <summary>The bounds of the output paths, centred relative to the object's translation; unchanged without paths.</summary>
    public override void calculateBounds()
    {
        var po = parametricObject;
        var paths = P_Output?.getPaths();
        if (po == null || paths == null || paths.Count == 0) return;
        var b = Clipper.GetBounds(paths);
        float precision = Utilities.IntPointPrecision;
        float w = b.right - b.left, h = b.bottom - b.top;
        po.m_bounds = new Bounds(
            new Vector3((b.left + w / 2f) / precision - transX, (b.top + h / 2f) / precision - transY, 0f),
            new Vector3(w / precision, h / precision, 0f));
    }

    /// <summary>The alignment shift of the object's bounds; a missing "Align_Y" reads as 0.</summary>
    public override Vector3 getLocalAlignShifter()
    {
        var po = parametricObject;
        if (P_Align_X == null || po == null) return Vector3.zero;
        var e = po.m_bounds.extents;
        int ax = P_Align_X.intval, ay = P_Align_Y?.intval ?? 0;
        float x = ax == 1 ? e.x : ax == 3 ? -e.x : 0f;
        float y = ay == 1 ? -e.y : ay == 3 ? e.y : 0f;
        return new Vector3(x, y, 0f);
    }

    /// <summary>The alignment shift of a path set in integer units; missing alignment parameters read as 0.</summary>
    public IntPoint getLocalAlignShifterForPaths(List<List<IntPoint>>? paths)
    {
        if (paths == null || paths.Count == 0) return new IntPoint(0, 0);
        var b = Clipper.GetBounds(paths);
        long hw = (b.right - b.left) / 2, hh = (b.bottom - b.top) / 2;
        long cx = b.left + hw, cy = b.top + hh;
        int ax = P_Align_X?.intval ?? 0, ay = P_Align_Y?.intval ?? 0;
        long x = ax switch { 1 => hw - cx, 2 => -cx, 3 => -(cx + hw), _ => 0 };
        long y = ay switch { 3 => hh - cy, 2 => -cy, 1 => -(cy + hh), _ => 0 };
        return new IntPoint(x, y);
    }
}
