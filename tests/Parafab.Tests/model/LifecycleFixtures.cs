using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using static PF.Graph.PFParameter;

namespace Parafab.Tests.Model;

/// <summary>A 2D square of the given side in world units, drawn at the integer scale current when it runs.</summary>
internal sealed class SquareShape : Generator2D
{
    public float side = 2f;

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var output = P_Output;
        if (output == null) return null;
        long s = (long)(side * Utilities.IntPointPrecision);
        output.polyTree = null;
        output.paths = new List<List<IntPoint>> { new() { new(0, 0), new(s, 0), new(s, s), new(0, s) } };
        return null;
    }
}

/// <summary>A thin slab as wide and deep as the paths of its "Input Shape", read at the current integer scale.</summary>
internal sealed class SlabMaker : Generator3D
{
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject!;
        preGenerate();
        var paths = po.getParameter("Input Shape")?.dependsOn?.getPaths();
        if (paths == null || paths.Count == 0) return null;
        long minX = long.MaxValue, maxX = long.MinValue, minY = long.MaxValue, maxY = long.MinValue;
        foreach (var path in paths)
            foreach (var p in path)
            {
                minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X);
                minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y);
            }
        float pr = Utilities.IntPointPrecision;
        var mesh = PrimitiveMeshes.Box(new Vector3((maxX - minX) / pr, 0.1f, (maxY - minY) / pr));
        po.finishMultiPFMeshAndOutput(new List<PFMesh> { new(mesh) { makerPO = po } }, renderToOutputParameter);
        return makeGameObjects ? po.makeGameObjectsFromPFMeshes(P_Output?.meshes, false, true) : null;
    }
}

/// <summary>Helpers shared by the life-cycle and build tests.</summary>
internal static class LifecycleFixtures
{
    /// <summary>A 2D square feeding a slab through "Input Shape".</summary>
    public static (PFParametricObject shape, PFParametricObject slab) SquareAndSlab(PFModel m, string prefix = "")
    {
        var shape = Parafab.Tests.Graph.TestGenerators.Make(m, prefix + "Square", new SquareShape(), withInput: false);
        var slab = Parafab.Tests.Graph.TestGenerators.Make(m, prefix + "Slab", new SlabMaker(), withInput: false);
        slab.addParameter(new PFParameter(DataType.Spline, ParameterType.Input, "Input Shape"));
        slab.generator!.pollInputParmetersAndSetUpLocalReferences();
        slab.getParameter("Input Shape")!.makeDependentOn(shape.getParameter("Output")!);
        shape.generator!.pollInputParmetersAndSetUpLocalReferences();
        return (shape, slab);
    }

    /// <summary>The world-space size of a mesh's bounds placed by a matrix.</summary>
    public static Vector3 WorldSize(Mesh mesh, Matrix4x4 m) => WorldBox(mesh, m).size;

    /// <summary>The world-space box around a mesh's bounds placed by a matrix.</summary>
    public static (Vector3 center, Vector3 size) WorldBox(Mesh mesh, Matrix4x4 m)
    {
        var b = mesh.bounds;
        var min = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var max = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var c = b.center + Vector3.Scale(b.extents, new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
            var w = m.MultiplyPoint3x4(c);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return ((min + max) * 0.5f, max - min);
    }
}
