using Engine;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// A rope hung between two points with some slack: the catenary through them, resampled into
/// equal segments and skinned as a tube. Built as a physical rope, every segment becomes a body
/// with a capsule, chained by soft-limited joints, and the tube is skinned to them.
/// </summary>
public partial class PhysicsRope : Mesher, IReplica, ICustomNode
{
    public PFParameter? P_RigidbodyA;
    public PFParameter? P_RigidbodyB;
    public PFParameter? P_Point1;
    public PFParameter? P_Point2;
    public PFParameter? P_Segs;
    public PFParameter? P_Slack;
    public PFParameter? P_RopeRadius;
    public PFParameter? P_SectionSegs;
    public PFParameter? P_IsPhysical;
    public Rigidbody? rigidbodyA;
    public Rigidbody? rigidbodyB;
    public Vector3 point1;
    public Vector3 point2;
    public int segs;
    public float slack;
    public float ropeRadius = 0.1f;
    public int sectionSegs = 8;
    public bool isPhysical = true;
    public Vector3[]? catenaryPoints;
    public Vector3[]? catenaryPointsEvenSpacing;
    public Matrix4x4[]? evenRibMatrices;
    public Mesh? ropeMesh;
    public List<Rigidbody>? bonesRBs;
    public BoneWeight[]? boneWeights;

    public override string GeneratorHandlerTypeName => "PhysicsRopeHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "RigidBody A"));
        po.addParameter(new PFParameter(DataType.Mesh, Role.Input, "RigidBody B"));
        po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
        po.addParameter(new PFParameter(DataType.MaterialTool, Role.Input, "Material"));
        po.addParameter(new PFParameter(DataType.MaterialTool, Role.Input, "Top Cap Material"));
        po.addParameter(new PFParameter(DataType.MaterialTool, Role.Input, "Bottom Cap Material"));
        po.addParameter(DataType.Vector3, "Point 1").vector3 = new Vector3(0f, 5f, 0f);
        po.addParameter(DataType.Vector3, "Point 2").vector3 = new Vector3(10f, 10f, 0f);
        po.addParameter(DataType.Int, "Segs", 12, 3, 12);
        po.addParameter(DataType.Float, "Slack", 2f, 0f, 60f);
        po.addParameter(DataType.Float, "Rope Radius", 0.25f, 0.01f, 2f);
        po.addParameter(DataType.Int, "Section Segs", 6, 3, 24);
        po.addParameter(DataType.Bool, "IsPhysical", true);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_RigidbodyA = po.getParameter("RigidBody A");
        P_RigidbodyB = po.getParameter("RigidBody B");
        P_Point1 = po.getParameter("Point 1");
        P_Point2 = po.getParameter("Point 2");
        P_Segs = po.getParameter("Segs");
        P_Slack = po.getParameter("Slack");
        P_RopeRadius = po.getParameter("Rope Radius");
        P_SectionSegs = po.getParameter("Section Segs");
        P_IsPhysical = po.getParameter("IsPhysical");
    }

    /// <summary>
    /// The controls with their fallbacks. The body to hang from is not read here: at this point
    /// the source's scene object is the previous build's, which the coming build replaces; the
    /// rope finds it when it makes its own scene objects.
    /// </summary>
    public override void pollControlValuesFromParmeters()
    {
        bool already = parametersHaveBeenPolled;
        base.pollControlValuesFromParmeters();
        if (already) return;
        point1 = P_Point1?.vector3 ?? Vector3.zero;
        point2 = P_Point2?.vector3 ?? Vector3.zero;
        segs = P_Segs?.intval ?? 6;
        slack = P_Slack?.val ?? 1f;
        ropeRadius = P_RopeRadius?.val ?? 0.1f;
        sectionSegs = P_SectionSegs?.intval ?? 6;
        isPhysical = P_IsPhysical?.boolval ?? true;
    }
}
