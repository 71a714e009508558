using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>
/// What the contour and building extruders share: a closed plan whose outline is ring 0, a profile
/// whose points give the later rings, their inputs, consumer frames, the ring vertices and the
/// pieces between rings.
/// </summary>
public abstract class ContourMesher : MesherExtruded
{
    // Squared distance under which two vertices are the same point of the weld.
    public const float SameVertexSquared = 1e-7f;

    // Integer outline length that leaves piece outlines as they are when triangulated.
    public const long PieceSegmentLength = 1000000;

    public static int cleanPolygonPrecision = 2;

    public PFParameter? P_Section;
    public PFParameter? sectionSrc_p;
    public PFParametricObject? sectionSrc_po;
    public List<List<IntPoint>> contourPaths = new();
    public List<Spline> countourSplines = new();

    public override void init_parametricObject()
    {
        var po = parametricObject;
        if (po == null) return;
        base.init_parametricObject();
        po.addSplineParameter("Plan");
        po.addSplineParameter("Section");
        po.addParameter(new PFParameter(DataType.MaterialTool, PFParameter.ParameterType.Input, "Material"));
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Plan = po.getParameter("Plan");
        P_Section = po.getParameter("Section");
    }

    // A profile read as closed would be filled into a region by the shared shape step and lose its steps.
    protected override bool adoptsShapeOnConnection => true;

    public override PFParameter? getPreferredInputParameter() => P_Section ?? parametricObject?.getParameter("Section");

    public override void connectionBrokenWith(PFParameter p)
    {
        base.connectionBrokenWith(p);
        if (p.Name == "Plan") planSrc_po = null;
        else if (p.Name == "Section") sectionSrc_po = null;
        else return;
        var o = getPreferredOutputParameter();
        if (o != null) o.meshes = new List<PFMesh>();
    }

    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p) =>
        sectionSweepConsumerMatrix(input_po, P_Section, sectionSrc_po);

    /// <summary>Every point of every path, in order, at height y (path y → z), in world units.</summary>
    public static List<Vector3> MakeVertsAtElevY(List<List<IntPoint>>? paths, float y)
    {
        var verts = new List<Vector3>();
        if (paths == null) return verts;
        foreach (var path in paths)
            if (path != null)
                foreach (var ip in path)
                    verts.Add(new Vector3(Pather.IntPoint2Float(ip.X), y, Pather.IntPoint2Float(ip.Y)));
        return verts;
    }

    /// <summary>The first vertex within the weld distance of v; −1 when there is none.</summary>
    public static int GetIndexOfVertInList(List<Vector3>? verts, Vector3 v)
    {
        if (verts == null) return -1;
        for (int i = 0; i < verts.Count; i++)
            if ((verts[i] - v).sqrMagnitude < SameVertexSquared) return i;
        return -1;
    }

    /// <summary>
    /// The region between the outer and the inner rings, its outer edge at b and its inner edge at
    /// e; none when nothing lies between them (the inner ring is the larger).
    /// </summary>
    public static Mesh? GenerateCountourBeltMesh(int index, float b, float e, List<List<IntPoint>>? outer, List<List<IntPoint>>? inner, PolyTree? tree)
    {
        var region = PathExtrudeMeshGenerator.difference(outer, inner);
        var mesh = new PFPolygon().triangulate(region, new PFTexCoords(), PieceSegmentLength, false, Mesher.NoSegmenting);
        if (mesh == null || mesh.vertexCount == 0) return null;

        var innerPts = new List<Vector2>();
        if (inner != null)
            foreach (var path in inner) innerPts.AddRange(Pather.path2Vector2Array(path));
        var v = mesh.vertices;
        for (int i = 0; i < v.Length; i++)
        {
            float y = b;
            var xz = new Vector2(v[i].x, v[i].z);
            foreach (var q in innerPts)
                if ((q - xz).sqrMagnitude < SameVertexSquared)
                {
                    y = e;
                    break;
                }
            v[i] = new Vector3(v[i].x, y, v[i].z);
        }
        mesh.vertices = v;
        return mesh;
    }

    /// <summary>The vertical walls of the paths from b up to e.</summary>
    public static Mesh GenerateCountourExtrudeMesh(int index, float b, float e, List<List<IntPoint>>? paths) =>
        PathExtrudeMeshGenerator.generateSidesMesh(paths, null, e, b);

    /// <summary>
    /// The input checks and the rings' start shared by both extruders: empties the output, fills
    /// plan and profile from their sources and segments the plan into ring 0, which starts
    /// <see cref="contourPaths"/>. None (the output left empty) when an input is missing.
    /// </summary>
    protected (List<List<IntPoint>> ring0, List<IntPoint> profile, long seglen)? prepareRings()
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        emptyOutputMeshes();
        pf_meshes = new List<PFMesh>();
        preGenerate();

        var plan = P_Plan;
        var section = P_Section;
        if (plan == null || section == null) return null;
        if (planSrc_p == null || planSrc_po == null || !planSrc_po.isActive) return null;
        sectionSrc_p = section.dependsOn;
        if (sectionSrc_p == null) return null;
        sectionSrc_po = sectionSrc_p.parent;
        if (!sectionSrc_p.hasPaths && sectionSrc_p.polyTree == null) return null;

        plan.polyTree = null;
        PFShape.thickenAndOffset(plan, planSrc_p);
        var planPaths = plan.getClonePaths();
        if (planPaths == null || planPaths.Count == 0) return null;
        section.polyTree = null;
        PFShape.thickenAndOffset(section, sectionSrc_p);
        var secPaths = section.getPaths();
        if (secPaths == null || secPaths.Count == 0 || secPaths[0] == null || secPaths[0].Count == 0) return null;

        long seglen = segmentLength(plan, planPaths, NoSegmenting);
        var ring0 = Pather.segmentPaths(planPaths, seglen, true);
        contourPaths = new List<List<IntPoint>>(ring0);
        return (ring0, secPaths[0], seglen);
    }

    /// <summary>Planar texture coordinates over the vertices' bounds, scaled and shifted by the object's settings.</summary>
    protected Vector2[] planarUVs(Vector3[] verts)
    {
        var tex = po_pfTex ?? texCoordsOf(parametricObject);
        var uvs = new Vector2[verts.Length];
        if (verts.Length == 0) return uvs;
        var b = new Bounds(verts[0], Vector3.zero);
        foreach (var v in verts) b.Encapsulate(v);
        float du = tex.scale.x * b.size.x, dv = tex.scale.y * b.size.z;
        for (int i = 0; i < verts.Length; i++)
        {
            // A side of no size (or no scale) gives the shift alone rather than a division by zero.
            float u = du != 0f ? (verts[i].x - b.min.x) / du : 0f;
            float w = dv != 0f ? (verts[i].z - b.min.z) / dv : 0f;
            uvs[i] = new Vector2(tex.shift.x + u, tex.shift.y + w);
        }
        return uvs;
    }
}
