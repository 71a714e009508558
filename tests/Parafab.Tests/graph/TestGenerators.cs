using Engine;
using PF.Generators;
using PF.Graph;
using PF.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Graph;

/// <summary>Test-only generators standing in for the real meshers, shapes and tools.</summary>
internal static class TestGenerators
{
    /// <summary>An object of the model driven by the given generator, with a mesh input and output.</summary>
    public static PFParametricObject Make(PFModel? model, string name, Generator g, bool withInput = true)
    {
        var po = new PFParametricObject("", name);
        po.m_generator = g;
        g.setParametricObject(po);
        g.init_parametricObject();
        if (withInput) po.addParameter(new PFParameter(DataType.Mesh, ParameterType.Input, "Input Mesh"));
        po.addParameter(new PFParameter(g is Generator2D ? DataType.Spline : DataType.Mesh, ParameterType.Output,
            g is Generator2D ? "Output" : "Output Mesh"));
        g.pollInputParmetersAndSetUpLocalReferences();
        if (model != null)
        {
            model.parametricObjects.Add(po);
            po.model = model;
        }
        return po;
    }

    /// <summary>
    /// Gives the object the 3D position parameters at their defaults, "Axis" first (the 3D base
    /// adds them already); without withAxis or withScale those parameters are taken away.
    /// </summary>
    public static void AddPosition3D(PFParametricObject po, bool withAxis = true, bool withScale = true)
    {
        if (withAxis) SetOrAdd(po, DataType.Option, "Axis", (int)PF.Geometry.Axis.Y);
        else Remove(po, "Axis");
        foreach (var n in new[] { "Trans_X", "Trans_Y", "Trans_Z", "Rot_X", "Rot_Y", "Rot_Z" }) SetOrAdd(po, n, 0f);
        foreach (var n in new[] { "Scale_X", "Scale_Y", "Scale_Z" })
            if (withScale) SetOrAdd(po, n, 1f);
            else Remove(po, n);
        po.generator!.pollInputParmetersAndSetUpLocalReferences();
    }

    /// <summary>Sets the position parameter's value, adding it when the object has none.</summary>
    public static PFParameter SetOrAdd(PFParametricObject po, string name, float value)
    {
        var p = po.getParameter(name) ?? po.addParameter(DataType.Float, ParameterType.PositionControl, name, 0f, -5000f, 5000f);
        p.val = value;
        return p;
    }

    public static PFParameter SetOrAdd(PFParametricObject po, DataType type, string name, int value)
    {
        var p = po.getParameter(name) ?? po.addParameter(type, ParameterType.PositionControl, name, value);
        p.intval = value;
        return p;
    }

    private static void Remove(PFParametricObject po, string name) => po.parameters.RemoveAll(p => p.Name == name);
}

/// <summary>Makes one unit cube at its object's placement; notes each run.</summary>
internal sealed class CubeMaker : Generator3D
{
    public List<string>? runs;
    public float size = 1f;

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject!;
        runs?.Add(po.Name!);
        preGenerate();
        var list = new List<PFMesh> { new(PrimitiveMeshes.Cube(size)) { makerPO = po } };
        po.finishMultiPFMeshAndOutput(list, renderToOutputParameter);
        return makeGameObjects ? po.makeGameObjectsFromPFMeshes(P_Output?.meshes, false, true) : null;
    }
}

/// <summary>Re-places the meshes of its input as its own output, like a deformer that changes nothing.</summary>
internal sealed class PassMesher : Generator3D
{
    public List<string>? runs;

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject!;
        runs?.Add(po.Name!);
        preGenerate();
        var list = new List<PFMesh>();
        foreach (var src in P_Input?.dependsOn?.meshes ?? new List<PFMesh>())
        {
            var c = src.Clone(src.transMatrix);
            c.makerPO = po;
            list.Add(c);
        }
        po.finishMultiPFMeshAndOutput(list, renderToOutputParameter);
        return makeGameObjects ? po.makeGameObjectsFromPFMeshes(P_Output?.meshes, false, true) : null;
    }
}

/// <summary>A 2D object with the position parameters of the 2D base, lying on no axis.</summary>
internal sealed class FlatShape : Generator2D
{
    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject!;
        TestGenerators.SetOrAdd(po, DataType.Option, "Axis", 0);
    }
}
