using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>
/// Sweeps a 2D section along a free 3D curve: every section sample is placed in the frame of
/// every curve sample and neighbours are joined into a quad grid (a tube, rail or ribbon).
/// </summary>
public class CurveSweeper3 : MesherExtruded, ICustomNode
{
    public PFParameter? P_Curve;
    public PFParameter? path3DSrc_p;
    public PFParametricObject? path3DSrc_po;
    public PFParameter? P_Section;
    public PFParameter? sectionSrc_p;
    public PFParametricObject? sectionSrc_po;

    public override string GeneratorHandlerTypeName => "CurveSweeperHandler";

    public override void init_parametricObject()
    {
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Curve3D, PFParameter.ParameterType.Input, "Curve3D"));
        po.addSplineParameter("Section");
        addSweepParameters(po);
        base.init_parametricObject();
        addDepthHandle(po);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Curve = po.getParameter("Curve3D");
        P_Section = po.getParameter("Section");
        if (P_Section != null) sectionSrc_p = P_Section.dependsOn;
        if (sectionSrc_p != null) sectionSrc_po = sectionSrc_p.parent;
    }

    public override void pollControlValuesFromParmeters()
    {
        bool already = parametersHaveBeenPolled;
        base.pollControlValuesFromParmeters();
        if (already) return;
        path3DSrc_p = P_Curve?.dependsOn;
        if (path3DSrc_p != null) path3DSrc_po = path3DSrc_p.parent;
    }

    // The section's own open or closed state says whether it gets a closing segment.
    protected override bool adoptsShapeOnConnection => true;

    public override void connectionBrokenWith(PFParameter p)
    {
        base.connectionBrokenWith(p);
        if (p.Name == "Curve3D") path3DSrc_po = null;
        else if (p.Name == "Section") sectionSrc_po = null;
        else return;
        emptyOutputMeshes();
    }

    /// <summary>The section stands on the section handle (mirrored when flipped); anything else sits as it is.</summary>
    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p)
    {
        if (sectionSrc_po == null || !ReferenceEquals(input_po, sectionSrc_po)) return Matrix4x4.identity;
        var scale = P_Section?.flipX == true ? new Vector3(-1f, 1f, 1f) : Vector3.one;
        return sectionHandleTransform * Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(90f, 0f, 0f), scale);
    }

    /// <summary>The section handle at the curve's second sample, turned −90° about X from its frame; the identity without one.</summary>
    public void setSectionHandleTransform()
    {
        var curve = path3DSrc_po?.curve3D;
        var samples = curve?.derivedPathPoints;
        if (curve == null || curve.controlPoints.Count < 2 || samples == null || samples.Count < 2)
        {
            sectionHandleTransform = Matrix4x4.identity;
            return;
        }
        var s = samples[1];
        sectionHandleTransform = Matrix4x4.TRS(s.position, s.rotation * Quaternion.Euler(-90f, 0f, 0f), Vector3.one);
    }

    /// <summary>
    /// Fills the mesh with the section placed at every curve sample: vertex i·n + j is section
    /// sample j in curve sample i's frame, and each drawn section segment gives two triangles per
    /// curve segment. Nothing without both curves.
    /// </summary>
    public void Extrude(Mesh mesh, Curve3D? curve, Curve2D? section)
    {
        var rails = curve?.derivedPathPoints;
        if (rails == null || section == null) return;
        var samples = section.derivedCurvePoints;
        var lines = section.lines;
        int m = rails.Count, n = samples.Count;
        var verts = new Vector3[m * n];
        var uvs = new Vector2[m * n];
        for (int i = 0; i < m; i++)
            for (int j = 0; j < n; j++)
            {
                verts[i * n + j] = rails[i].LocalToWorld(samples[j].position);
                uvs[i * n + j] = new Vector2(rails[i].u, samples[j].u);
            }

        int pairs = lines.Count / 2;
        var tris = new int[pairs * Math.Max(0, m - 1) * 6];
        int t = 0;
        for (int s = 0; s + 1 < m; s++)
            for (int k = 0; k + 1 < lines.Count; k += 2)
            {
                int a = lines[k], b = lines[k + 1];
                tris[t++] = n * (s + 1) + a; tris[t++] = n * s + a; tris[t++] = n * s + b;
                tris[t++] = n * s + b; tris[t++] = n * (s + 1) + b; tris[t++] = n * (s + 1) + a;
            }
        mesh.indexFormat = Mesh.IndexFormatFor(verts.Length, mesh.indexFormat);
        mesh.vertices = verts;
        mesh.normals = Enumerable.Repeat(Vector3.one, verts.Length).ToArray();
        mesh.uv = uvs;
        mesh.triangles = tris;
    }

    /// <summary>
    /// Sweeps the section source's first path along the curve source's curve. The output is emptied
    /// first, so a failed check leaves no old mesh downstream; a section source without paths
    /// sweeps nothing.
    /// </summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        emptyOutputMeshes();
        var curve = path3DSrc_po?.curve3D;
        if (curve == null || curve.controlPoints.Count < 2 || P_Section == null) return null;

        Curve2D? section = null;
        var first = sectionSrc_p?.getPaths()?.FirstOrDefault();
        if (first != null && first.Count > 0)
            section = new Curve2D(new List<IntPoint>(first), P_Section.shapeState == ShapeState.Closed, 60f, false);

        pf_meshes = new List<PFMesh>();
        preGenerate();
        setSectionHandleTransform();

        var mesh = new Mesh();
        Extrude(mesh, curve, section);
        mesh.RecalculateNormals();
        mesh.RecalculateBounds();
        return outputMesh(mesh, makeGameObjects, true);
    }
}
