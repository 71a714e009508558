using Engine;
using Parafab.Tests.Repeaters;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;

namespace Parafab.Tests.Generators;

/// <summary>A box source generated once and a deformer of the named type fed by it, as the graph connects them.</summary>
internal sealed class DeformerRig
{
    public readonly PFParametricObject Src;
    public readonly PFParametricObject Po;
    public readonly Generator G;

    public DeformerRig(string type, PFModel? model, Vector3? size = null, int meshes = 1, Action<PFParametricObject>? placeSource = null)
    {
        Src = RepeaterFixtures.Source(model, "Src", size, meshes);
        placeSource?.Invoke(Src);
        RepeaterFixtures.PollAll(Src);
        Src.generator!.generate(false, Src, true);
        Po = new PFParametricObject(type, "Def");
        if (model != null)
        {
            Po.model = model;
            model.parametricObjects.Add(Po);
        }
        G = Po.generator!;
        G.init_parametricObject();
        G.pollInputParmetersAndSetUpLocalReferences();
        Po.getParameter("Input Mesh")!.makeDependentOn(SourceOut);
    }

    /// <summary>Feeds the deformer's "Plan" from a 2D source holding the paths (world units, precision 1000).</summary>
    public PFParameter WithPlan(bool closed, params (float x, float y)[][] paths)
    {
        var set = paths.Select(p => p.Select(q => new IntPoint((long)(q.x * 1000), (long)(q.y * 1000))).ToList()).ToList();
        var (_, output) = MesherFixture.Source("Plan", null, set, closed);
        var plan = Po.getParameter("Plan")!;
        plan.makeDependentOn(output);
        plan.shapeState = output.shapeState;
        return plan;
    }

    public PFParameter SourceOut => Src.getParameter("Output Mesh")!;

    public List<PFMesh> Output => Po.getParameter("Output Mesh")!.meshes!;

    public void Set(string name, float v) => Po.getParameter(name)!.val = v;

    public void Set(string name, bool v) => Po.getParameter(name)!.boolval = v;

    /// <summary>A partial pass: the deformer alone polls and generates; the source keeps its records.</summary>
    public GameObject? Generate(bool makeGameObjects = false)
    {
        G.parametersHaveBeenPolled = false;
        G.pollControlValuesFromParmeters();
        return G.generate(makeGameObjects, Po, true);
    }

    /// <summary>Every output vertex where its record places it.</summary>
    public List<Vector3> PlacedOutput() =>
        Output.SelectMany(r => r.mesh!.vertices.Select(v => r.transMatrix.MultiplyPoint3x4(v))).ToList();

    /// <summary>What a pass could disturb in the source's records.</summary>
    public List<(Matrix4x4 m, Vector3[] v, Vector3[] n)> SourceState() =>
        SourceOut.meshes!.Select(r => (r.transMatrix, r.mesh!.vertices, r.mesh.normals)).ToList();
}
