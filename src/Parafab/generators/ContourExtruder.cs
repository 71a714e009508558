using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>
/// A terraced solid: each step of the profile offsets the plan's outline by its x and lifts it to
/// its y; a straight rise makes a wall, any other step a belt between the two rings, and the last
/// ring gets a flat cap. All pieces are welded into one mesh.
/// </summary>
public class ContourExtruder : ContourMesher
{
    // Summed sideways drift of profile points below which they are skipped as one step.
    public const float DriftLimit = 0.005f;

    public override string GeneratorHandlerTypeName => "ContourExtruderHandler";

    public override void init_parametricObject()
    {
        var po = parametricObject;
        if (po == null) return;
        base.init_parametricObject();
        var shape = po.addParameter(new PFParameter(DataType.Spline, PFParameter.ParameterType.Output, "Output Shape")
        {
            hasInputSocket = false,
            shapeState = ShapeState.Open,
        });
        // The output until inputs are next polled, which makes the mesh the output again.
        P_Output = shape;
    }

    /// <summary>One ring of the weld: its paths, its vertices and where they start in the welded list.</summary>
    private sealed record Ring(List<List<IntPoint>> paths, List<Vector3> verts, int start);

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var prepared = prepareRings();
        if (prepared == null) return null;
        var (ring0, profile, seglen) = prepared.Value;
        var po = parametricObject!;

        var welded = new List<Vector3>(MakeVertsAtElevY(ring0, 0f));
        var tris = new List<int>();
        var prev = new Ring(ring0, new List<Vector3>(welded), 0);
        PolyTree? lastTree = null;
        bool cap = true;
        var p = Vector2.zero;

        for (int i = 1; i < profile.Count; i++)
        {
            float s = 0f;
            var q = p;
            int j = i;
            for (; j < profile.Count; j++)
            {
                q = Pather.IP2Vector2WithPrecision(profile[j]);
                float d = MathF.Abs(q.x - p.x);
                s += d;
                if (Mathf.Approximately(d, 0f) || s > DriftLimit) break;
            }
            i = Math.Min(j, profile.Count - 1);

            List<List<IntPoint>> ringPaths;
            if (Mathf.Approximately(q.x, 0f))
            {
                ringPaths = Pather.clone(prev.paths, Vector2.zero) ?? new List<List<IntPoint>>();
                lastTree = null;
            }
            else
            {
                lastTree = Pather.offsetToPolyTree(prev.paths, q.x - p.x, JoinType.jtMiter);
                ringPaths = Clipper.ClosedPathsFromPolyTree(lastTree);
            }
            if (ringPaths.Count > 0) contourPaths.AddRange(ringPaths);

            var next = new Ring(ringPaths, MakeVertsAtElevY(ringPaths, q.y), welded.Count);
            var piece = Mathf.Approximately(s, 0f)
                ? GenerateCountourExtrudeMesh(i, p.y, q.y, prev.paths)
                : GenerateCountourBeltMesh(i, p.y, q.y, prev.paths, ringPaths, lastTree);
            if (piece == null)
            {
                Log.Warning(FormattableString.Invariant($"{po.Name}: the profile step to point {i} ({q.x}, {q.y}) leaves nothing between the rings (an outward step?); nothing is output"));
                return null;
            }
            welded.AddRange(next.verts);
            weld(piece, prev, next, welded, tris);

            prev = next;
            p = q;
            if (ringPaths.Count == 0 || ringPaths[0].Count == 0)
            {
                cap = false;
                break;
            }
        }

        if (cap) addCap(lastTree, prev, p.y, seglen, welded, tris);

        var mesh = new Mesh();
        mesh.indexFormat = Mesh.IndexFormatFor(welded.Count, mesh.indexFormat);
        var verts = welded.ToArray();
        mesh.vertices = verts;
        mesh.triangles = tris.ToArray();
        mesh.uv = planarUVs(verts);
        mesh.RecalculateBounds();
        mesh.RecalculateNormals();
        mesh.RecalculateTangents();
        return outputMesh(mesh, makeGameObjects, renderToOutputParameter);
    }

    /// <summary>
    /// Adds the piece's triangles through its vertices' places in the weld: a vertex at the lower
    /// ring's height is sought there first, any other in the upper ring (a flat step tries both);
    /// one found in neither is appended where it stands.
    /// </summary>
    private static void weld(Mesh piece, Ring lower, Ring upper, List<Vector3> welded, List<int> tris)
    {
        float lowY = lower.verts.Count > 0 ? lower.verts[0].y : float.NaN;
        addThroughWeld(piece.vertices, piece.triangles, w =>
        {
            int hit = Mathf.Approximately(w.y, lowY) ? indexIn(lower, w) : -1;
            return hit >= 0 ? hit : indexIn(upper, w);
        }, welded, tris);
    }

    /// <summary>
    /// The flat top of the last ring with grid points at the segment length: the last offset region,
    /// or the ring's own outline when it was a copy (or no step was made).
    /// </summary>
    private static void addCap(PolyTree? lastTree, Ring last, float y, long seglen, List<Vector3> welded, List<int> tris)
    {
        var tree = lastTree ?? PathExtrudeMeshGenerator.difference(last.paths, null);
        var capMesh = new PFPolygon().triangulate(tree, new PFTexCoords(), PieceSegmentLength, true, seglen);
        if (capMesh == null || capMesh.vertexCount == 0) return;
        var cv = capMesh.vertices;
        for (int k = 0; k < cv.Length; k++) cv[k] = new Vector3(cv[k].x, y, cv[k].z);
        addThroughWeld(cv, capMesh.triangles, c => indexIn(last, c), welded, tris);
    }

    /// <summary>The welded index of the ring's vertex at v; −1 when the ring has none there.</summary>
    private static int indexIn(Ring ring, Vector3 v)
    {
        int k = GetIndexOfVertInList(ring.verts, v);
        return k >= 0 ? ring.start + k : -1;
    }

    /// <summary>Appends the triangles, each vertex mapped by the lookup or, when it finds none, appended to the weld.</summary>
    private static void addThroughWeld(Vector3[] verts, int[] triangles, Func<Vector3, int> lookup, List<Vector3> welded, List<int> tris)
    {
        var map = new int[verts.Length];
        for (int k = 0; k < verts.Length; k++)
        {
            int hit = lookup(verts[k]);
            if (hit < 0)
            {
                hit = welded.Count;
                welded.Add(verts[k]);
            }
            map[k] = hit;
        }
        foreach (int t in triangles) tris.Add(map[t]);
    }
}
