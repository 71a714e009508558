/*
 * Builds a box mesh from a parametric object's sizes and six face switches. The switches are
 * declared as Bool parameters, looked up by name into the P_ fields, then copied into plain bools
 * that generate hands to PFBoxGenerator together with the inherited sizes. The lookup has to run
 * before the values are polled, because a switch whose field is still null reads as off. The
 * finished mesh goes to the object's output and boundary, and to a scene object only on request.
 */
using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>A box of the object's size standing on its origin, each of its six faces switchable.</summary>
public class BoxPrimitive : Primitive
{
    public PFParameter? P_Front;
    public PFParameter? P_Back;
    public PFParameter? P_Left;
    public PFParameter? P_Right;
    public PFParameter? P_Top;
    public PFParameter? P_Bottom;
    /// <summary>
    /// These defaults hold only until pollControlValuesFromParmeters first runs, which overwrites
    /// all six; a box generated before that has every face.
    /// </summary>
    public bool front = true;
    public bool back = true;
    public bool right = true;
    public bool left = true;
    public bool top = true;
    public bool bottom = true;

    public override string GeneratorHandlerTypeName => "GeneratorHandler3D";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.MaterialTool, Role.Input, "Material"));
        po.addParameter(DataType.Float, "SizeX", 1f, 0f, 5000f).sizeBindingAxis = Axis.X;
        po.addParameter(DataType.Float, "SizeY", 1f, 0f, 5000f).sizeBindingAxis = Axis.Y;
        po.addParameter(DataType.Float, "SizeZ", 1f, 0f, 5000f).sizeBindingAxis = Axis.Z;
        // pollInputParmetersAndSetUpLocalReferences looks the switches up by these same strings,
        // so a name must change in both places.
        foreach (var n in new[] { "Front", "Back", "Left", "Right", "Top", "Bottom" })
            po.addParameter(DataType.Bool, n, true);
        po.addParameter(new PFParameter(DataType.Mesh, Role.Output, "Output Mesh"));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Front = po.getParameter("Front");
        P_Back = po.getParameter("Back");
        P_Left = po.getParameter("Left");
        P_Right = po.getParameter("Right");
        P_Top = po.getParameter("Top");
        P_Bottom = po.getParameter("Bottom");
    }

    public override void pollControlValuesFromParmeters()
    {
        base.pollControlValuesFromParmeters();
        // A missing switch reads as off, as a bool parameter's value does.
        front = P_Front?.boolval ?? false;
        back = P_Back?.boolval ?? false;
        left = P_Left?.boolval ?? false;
        right = P_Right?.boolval ?? false;
        top = P_Top?.boolval ?? false;
        bottom = P_Bottom?.boolval ?? false;
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        // Leaves before preGenerate and the output step, so this method does not touch the
        // existing output of an inactive object.
        if (po == null || !po.isActive) return null;
        preGenerate();

        var box = new PFBoxGenerator(sizeX, sizeY, sizeZ)
        {
            front = front, back = back, left = left, right = right, top = top, bottom = bottom,
        };
        var mesh = new Mesh();
        box.generate(mesh, PrimitiveMesh.TexCoordsOf(po));
        // Bounds and tangents are derived from the mesh data box.generate has just written, so
        // both calls must follow it.
        mesh.RecalculateBounds();
        mesh.RecalculateTangents();

        var pf_meshes = new List<PFMesh> { PrimitiveMesh.Record(po, mesh) };
        po.finishMultiPFMeshAndOutput(pf_meshes, renderToOutputParameter);
        setBoundaryFromPFMeshes(pf_meshes);
        // The output and boundary are already set here, so null with makeGameObjects false means
        // no scene object was wanted, not that generation failed.
        if (!makeGameObjects) return null;

        // The mesh is made in the object's own frame; the scene object carries the placement.
        var go = po.makeGameObjectsFromPFMeshes(pf_meshes, true, true);
        go.transform.localRotation = PFUtilities.QuaternionFromMatrix(localMatrixWithAxisRotationAndAlignment);
        go.transform.localPosition = PFUtilities.GetPosition(localMatrixWithAxisRotationAndAlignment);
        // Rotation and position come from the matrix, but scale is asked of the object itself.
        go.transform.localScale = po.getLocalScale();
        return go;
    }
}
