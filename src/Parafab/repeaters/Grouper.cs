using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Gathers the meshes of its groupees and of its mesh inputs into one output, placed by its own
/// matrix, and sizes itself to what it gathered.
/// </summary>
public class Grouper : Organizer
{
    public override string GeneratorHandlerTypeName => "GrouperHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.useMeshInputs = true;
        po.meshInputs = new List<PFParameter>();
        po.addParameter(new PFParameter(DataType.MaterialTool, Role.Input, "Material"));
        AddSizeParameters(po);
        po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
    }

    /// <summary>"SizeX", "SizeY" and "SizeZ", bound to the size along their axis.</summary>
    internal static void AddSizeParameters(PFParametricObject po)
    {
        var axes = new[] { Axis.X, Axis.Y, Axis.Z };
        var names = new[] { "SizeX", "SizeY", "SizeZ" };
        for (int i = 0; i < 3; i++)
            po.addParameter(DataType.Float, Role.GeometryControl, names[i], 4f, 0f, 50f).sizeBindingAxis = axes[i];
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        inputs = parametricObject?.getAllInputMeshParameters();
    }

    /// <summary>With one connected mesh input the group takes the size of that source at once.</summary>
    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        base.connectionMadeWith(to_p, from_p);
        var po = parametricObject;
        if (po == null || from_p == null) return;
        pollInputParmetersAndSetUpLocalReferences();
        var meshIns = po.getAllInputMeshParameters();
        if (meshIns.Count != 1 || meshIns[0].dependsOn?.parent is not { } src) return;
        var size = src.m_bounds.size;
        if (po.getParameter("SizeX") is { } sx) sx.val = size.x;
        if (po.getParameter("SizeY") is { } sy) sy.val = size.y;
        if (po.getParameter("SizeZ") is { } sz) sz.val = size.z;
    }

    /// <summary>Kept for callers of the generator protocol; the group sizes itself in every generation.</summary>
    public void setControlSizeToSumOfBoundsMeshes() { }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        preGenerate();
        po.useMeshInputs = true;
        po.meshInputs ??= new List<PFParameter>();

        foreach (var sp in po.getAllInputShapes())
        {
            sp.polyTree = null;
            PFShape.thickenAndOffset(sp, isReplica ? sp.dependsOn : sp);
        }

        var gathering = new Gathering(po, makeGameObjects, initiator_po, isReplica);
        foreach (var input in po.getAllInputMeshParameters())
            if (input.dependsOn != null) Gather(gathering, input.dependsOn);

        // All altered groupees first: one may feed another, and each is taken as it now stands.
        var groupees = po.Groupees.ToArray();
        foreach (var g in groupees)
            if (g != null) RegenerateIfAltered(g, initiator_po, true);
        foreach (var g in groupees)
            if (g != null && g.is3D() && g.shouldRenderSelf(true)) Take(gathering, g, g.generator?.P_Output);

        FinishOutput(gathering);
        return Result(gathering);
    }
}
