using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>
/// Skins one surface through a stack of outlines: the first path of each connected spline input
/// lies flat at height 2 × its input number, and neighbouring outlines are joined by a greedy
/// zipper of triangles.
/// </summary>
public class Lofter : Mesher, ICustomNode
{
    // Height between the outlines of neighbouring inputs.
    public const float RingSpacing = 2f;

    /// <summary>The spline inputs in parameter order; apart from the base's cache of preferred inputs.</summary>
    public new List<PFParameter>? inputs;
    public List<int> shiftIndices = new();

    public override string GeneratorHandlerTypeName => "LofterHandler";

    public override void init_parametricObject()
    {
        var po = parametricObject;
        if (po == null) return;
        base.init_parametricObject();
        po.useSplineInputs = true;
        po.splineInputs = new List<PFParameter>();
        var shape = po.addParameter(new PFParameter(DataType.Spline, PFParameter.ParameterType.Output, "Output Shape")
        {
            hasInputSocket = false,
            shapeState = ShapeState.Open,
        });
        // The output until inputs are next polled, which makes the mesh the output again.
        P_Output = shape;
    }

    public override void pollControlValuesFromParmeters()
    {
        bool already = parametersHaveBeenPolled;
        base.pollControlValuesFromParmeters();
        if (already) return;
        inputs = parametricObject?.getAllInputSplineParameters();
    }

    /// <summary>The index in the lofted vertex list of a ring's vertex.</summary>
    public int getIndex(int ring, int vertex) => vertex + shiftIndices[ring];

    /// <summary>Every input sits flat and 20 units below the object's origin.</summary>
    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p) =>
        Matrix4x4.TRS(new Vector3(0f, -20f, 0f), Quaternion.Euler(90f, 0f, 0f), Vector3.one);

    /// <summary>
    /// Lays each connected input's outline at its height and zips neighbouring outlines together.
    /// A connected input followed by an unconnected one ends the pass with no output.
    /// </summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        if (po == null || !po.isActive || inputs == null || inputs.Count == 0) return null;
        emptyOutputMeshes();
        pf_meshes = new List<PFMesh>();
        preGenerate();

        // One start per input, connected or not, so a ring is found by its input number.
        var outlines = new List<List<IntPoint>?>();
        var verts = new List<Vector3>();
        shiftIndices = new List<int>();
        for (int k = 0; k < inputs.Count; k++)
        {
            shiftIndices.Add(verts.Count);
            var outline = outlineOf(inputs[k]);
            outlines.Add(outline);
            if (outline != null) verts.AddRange(Utilities.path2Vec3s(outline, Axis.Y, RingSpacing * k));
        }

        var tris = new List<int>();
        for (int r = 0; r < inputs.Count - 1;)
        {
            if (outlines[r] == null)
            {
                r += 2;
                continue;
            }
            if (outlines[r + 1] == null) return null;
            zip(r, outlines[r]!, outlines[r + 1]!, tris);
            r++;
        }

        var mesh = new Mesh();
        mesh.indexFormat = Mesh.IndexFormatFor(verts.Count, mesh.indexFormat);
        mesh.vertices = verts.ToArray();
        mesh.uv = new Vector2[verts.Count];
        mesh.triangles = tris.ToArray();
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        mesh.RecalculateBounds();
        return outputMesh(mesh, makeGameObjects, true);
    }

    /// <summary>
    /// The first path of the input's source, prepared by the shared shape step; none when the input
    /// is not connected (a connected source without paths gives an empty outline).
    /// </summary>
    private static List<IntPoint>? outlineOf(PFParameter input)
    {
        if (input.dependsOn == null) return null;
        var src = getUpstreamSourceParameter(input) ?? input.dependsOn;
        input.polyTree = null;
        PFShape.thickenAndOffset(input, src);
        return input.getPaths()?.FirstOrDefault(p => p != null) ?? new List<IntPoint>();
    }

    /// <summary>
    /// Joins the lower outline P of ring r to the upper Q of ring r + 1: at each step the shorter
    /// diagonal decides which outline advances; the lower one does once Q has no further point.
    /// Neither outline's closing edge is joined.
    /// </summary>
    private void zip(int r, List<IntPoint> P, List<IntPoint> Q, List<int> tris)
    {
        if (P.Count < 2 || Q.Count == 0) return;
        int p = 0, q = 0;
        // Each step advances one outline, so this many steps join both all the way.
        int steps = P.Count + Q.Count;
        for (int t = 0; t < steps && p < P.Count - 1; t++)
        {
            tris.Add(getIndex(r, p));
            tris.Add(getIndex(r + 1, q));
            bool upper = q + 1 < Q.Count && Pather.DistanceSquared(P[p], Q[q + 1]) < Pather.DistanceSquared(Q[q], P[p + 1]);
            if (upper) tris.Add(getIndex(r + 1, ++q));
            else tris.Add(getIndex(r, ++p));
        }
    }
}
