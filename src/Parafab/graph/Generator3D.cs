using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// The base of the generators whose output is 3D; an object whose generator derives from it is
/// 3D. It adds the standard translation, rotation and scale parameters, the material input, the
/// alignment, the local matrices and the bounds taken from generated meshes.
/// </summary>
public partial class Generator3D : Generator
{
    // A scale this close to 0 is held at this size in the matrix, which must stay invertible.
    private const float MinMatrixScale = 1e-4f;

    public PFParameter? P_MaterialTool;
    public PFParameter? P_Trans_X;
    public PFParameter? P_Trans_Y;
    public PFParameter? P_Trans_Z;
    public PFParameter? P_Rot_X;
    public PFParameter? P_Rot_Y;
    public PFParameter? P_Rot_Z;
    public PFParameter? P_Scale_X;
    public PFParameter? P_Scale_Y;
    public PFParameter? P_Scale_Z;
    public PFParameter? P_Size_X;
    public PFParameter? P_Size_Y;
    public PFParameter? P_Size_Z;
    public int alignX;
    public int alignY;
    public int alignZ;
    public float transX, transY, transZ;
    public float rotX, rotY, rotZ;
    public float scaleX = 1f, scaleY = 1f, scaleZ = 1f;
    public float sizeX = 1f, sizeY = 1f, sizeZ = 1f;

    public Generator3D() => Init();

    public override string GeneratorHandlerTypeName => "GeneratorHandler3D";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.resetPositionControls();
        P_Axis = po.addParameter(DataType.Option, Role.PositionControl, "Axis", (int)Axis.Y);
        foreach (var n in new[] { "Align_X", "Align_Y", "Align_Z" }) po.addParameter(DataType.Option, Role.PositionControl, n, 0);
        foreach (var n in new[] { "Trans_X", "Trans_Y", "Trans_Z" }) po.addParameter(DataType.Float, Role.PositionControl, n, 0f, -5000f, 5000f);
        po.addParameter(DataType.Float, Role.PositionControl, "Rot_X", 0f, -360f, 360f);
        po.addParameter(DataType.Float, Role.PositionControl, "Rot_Y", 0f, -360f, 360f);
        po.addParameter(DataType.Float, Role.PositionControl, "Rot_Z", 0f, -720f, 720f);
        po.addParameter(DataType.Float, Role.PositionControl, "Scale_X", 1f, -100f, 100f);
        po.addParameter(DataType.Float, Role.PositionControl, "Scale_Y", 1f, -100f, 100f);
        P_Scale_Z = po.addParameter(DataType.Float, Role.PositionControl, "Scale_Z", 1f, -100f, 100f);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_MaterialTool = po.getParameter("Material");
        P_Trans_X = po.getParameter("Trans_X");
        P_Trans_Y = po.getParameter("Trans_Y");
        P_Trans_Z = po.getParameter("Trans_Z");
        P_Rot_X = po.getParameter("Rot_X");
        P_Rot_Y = po.getParameter("Rot_Y");
        P_Rot_Z = po.getParameter("Rot_Z");
        P_Scale_X = po.getParameter("Scale_X");
        P_Scale_Y = po.getParameter("Scale_Y");
        P_Scale_Z = po.getParameter("Scale_Z");
        P_Size_X = po.getParameter("SizeX");
        P_Size_Y = po.getParameter("SizeY");
        P_Size_Z = po.getParameter("SizeZ");
    }

    /// <summary>
    /// Once per pass: copies the position values as they are (only "SizeY" is kept at 0.01 or
    /// more), inherits the material and texture records and builds the local matrices.
    /// </summary>
    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        var po = parametricObject;
        if (po == null) return;

        alignX = P_Align_X?.intval ?? 0;
        alignY = P_Align_Y?.intval ?? 0;
        alignZ = P_Align_Z?.intval ?? 0;
        transX = P_Trans_X?.val ?? 0f;
        transY = P_Trans_Y?.val ?? 0f;
        transZ = P_Trans_Z?.val ?? 0f;
        rotX = P_Rot_X?.val ?? 0f;
        rotY = P_Rot_Y?.val ?? 0f;
        rotZ = P_Rot_Z?.val ?? 0f;
        scaleX = P_Scale_X?.val ?? 1f;
        scaleY = P_Scale_Y?.val ?? 1f;
        scaleZ = P_Scale_Z?.val ?? 1f;
        sizeX = P_Size_X?.val ?? 1f;
        sizeY = validateFloatValueWithMin(P_Size_Y, 0.01f, 1f);
        sizeZ = P_Size_Z?.val ?? 1f;

        // Shared records: a later change of the grouper's or model's material reaches this object.
        if (po.pfMat == null) po.pfMat = po.grouper?.pfMat ?? po.model?.pfMat;
        if (po.pfTex == null) po.pfTex = po.model?.pfTex;

        _localMatrix = Matrix4x4.TRS(new Vector3(transX, transY, transZ), Quaternion.Euler(rotX, rotY, rotZ),
            new Vector3(MatrixScale(scaleX), MatrixScale(scaleY), MatrixScale(scaleZ)));
        localMatrixWithAxisRotationAndAlignment = _localMatrix * po.getAxisRotationMatrix() * getLocalAlignMatrix();
    }

    /// <summary>The scale the matrix uses: a non-finite one is 1, and one of (nearly) 0 keeps its sign at a tiny size.</summary>
    private static float MatrixScale(float s)
    {
        if (!float.IsFinite(s)) return 1f;
        if (MathF.Abs(s) >= MinMatrixScale) return s;
        return s < 0f ? -MinMatrixScale : MinMatrixScale;
    }

    public override void connectionBrokenWith(PFParameter p)
    {
        if (p.m_name == "Material" && parametricObject != null) parametricObject.materialTool = null;
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter) => null;

    /// <summary>
    /// The shift that puts the chosen side or centre of the bounds on zero, per axis, with the
    /// alignment codes remapped to the object's axis. Missing parameters read as 0.
    /// </summary>
    public override Vector3 getLocalAlignShifter()
    {
        var po = parametricObject;
        if (po == null) return Vector3.zero;
        axis = (Axis)po.intValue("Axis");
        var c = po.m_bounds.center;
        var e = po.m_bounds.extents;
        var (kx, ky, kz) = AlignCodes(axis, po.intValue("Align_X"), po.intValue("Align_Y"), po.intValue("Align_Z"));
        float x = kx switch { 1 => e.x - c.x, 2 => -c.x, 3 => -c.x - e.x, _ => 0f };
        float y = ky switch { 1 => -c.y - e.y, 2 => -c.y, 3 => e.y - c.y, _ => 0f };
        float z = kz switch { 1 => -c.z - e.z, 2 => -c.z, 3 => e.z - c.z, _ => 0f };
        return new Vector3(x, y, z);
    }

    /// <summary>The codes used for the x, y and z shifts: the alignment parameters as they read on the object's axis.</summary>
    public static (int kx, int ky, int kz) AlignCodes(Axis axis, int aX, int aY, int aZ) => axis switch
    {
        Axis.X => (aZ, aX, aY),
        Axis.NX => (4 - aZ, aX, 4 - aY),
        Axis.Z => (aX, 4 - aZ, 4 - aY),
        Axis.NZ => (aX, aZ, aY),
        _ => (aX, aY, aZ),
    };
}
