/*
 * Builds a flat rectangular mesh from the object's sizes and publishes it as the object's output.
 * Setup adds the parameters, polling copies the two side switches into fields, and generation
 * reads those fields, so a changed switch takes effect only after a poll. The finished mesh goes
 * to the output and the boundary whether or not game objects are requested.
 */
using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>A flat rectangle of the object's x and z size, showing its top, its bottom or both.</summary>
public class PlanePrimitive : Primitive
{
    public PFParameter? P_Top;
    public PFParameter? P_Bottom;
    /// <summary>
    /// Both start true, but the first poll overwrites them: with the parameter defaults, top stays
    /// true and bottom becomes false.
    /// </summary>
    public bool top = true;
    public bool bottom = true;

    public override string GeneratorHandlerTypeName => "GeneratorHandler3D";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.MaterialTool, Role.Input, "Material"));
        po.addParameter(DataType.Float, "SizeX", 10f, 0f, 5000f).sizeBindingAxis = Axis.X;
        po.addParameter(DataType.Float, "SizeZ", 10f, 0f, 5000f).sizeBindingAxis = Axis.Z;
        po.addParameter(DataType.Bool, "Top", true);
        po.addParameter(DataType.Bool, "Bottom", false);
        po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Top = po.getParameter("Top");
        P_Bottom = po.getParameter("Bottom");
    }

    public override void pollControlValuesFromParmeters()
    {
        base.pollControlValuesFromParmeters();
        // A missing parameter reads as false, so that side is not shown.
        top = P_Top?.boolval ?? false;
        bottom = P_Bottom?.boolval ?? false;
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        preGenerate();

        var plane = new PFPlaneGenerator { side_x = sizeX, side_y = sizeY, side_z = sizeZ, top = top, bottom = bottom };
        var mesh = new Mesh();
        plane.generate(mesh, PrimitiveMesh.TexCoordsOf(po));
        // Bounds and tangents are computed from the mesh's own data, so both calls must follow the
        // plane generator that fills it.
        mesh.RecalculateBounds();
        mesh.RecalculateTangents();

        var pf_meshes = new List<PFMesh> { PrimitiveMesh.Record(po, mesh) };
        po.finishMultiPFMeshAndOutput(pf_meshes, renderToOutputParameter);
        setBoundaryFromPFMeshes(pf_meshes);
        // Null here only means that no game objects were asked for; the mesh has already been
        // handed to the output.
        return makeGameObjects ? po.makeGameObjectsFromPFMeshes(pf_meshes, false, true) : null;
    }
}
