using System.Diagnostics.CodeAnalysis;
using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>
/// The shared part of the generators that carve a closed 2D shape into their object's terrain
/// instead of making a mesh: the shape input, the saved first heights every carve writes from (so
/// generations never accumulate), and the test of a terrain sample against the shape.
/// </summary>
public abstract class TerrainCarver : Mesher, ITerrainer
{
    // The terrain data the saved heights were taken from; none until this generator takes them.
    private TerrainData? m_memorizedFrom;

    public override string GeneratorHandlerTypeName => "PolygonHandler";

    /// <summary>The default of "Height".</summary>
    protected abstract float defaultHeight { get; }

    public override void init_parametricObject()
    {
        var po = parametricObject;
        if (po == null) return;
        po.addSplineParameter("Input Shape");
        po.addParameter(new PFParameter(DataType.MaterialTool, PFParameter.ParameterType.Input, "Material"));
        base.init_parametricObject();
        po.addParameter(DataType.Float, PFParameter.ParameterType.GeometryControl, "Height", defaultHeight, 0f, 1000f);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        P_Plan = parametricObject?.getParameter("Input Shape");
    }

    public override PFParameter? getPreferredInputParameter() => P_Plan ?? parametricObject?.getParameter("Input Shape");

    /// <summary>
    /// Losing the shape also empties the prepared plan: a carve after the disconnection must see no
    /// shape, not the last one it was given.
    /// </summary>
    public override void connectionBrokenWith(PFParameter p)
    {
        base.connectionBrokenWith(p);
        if (p.Name != "Input Shape") return;
        planSrc_po = null;
        planSrc_p = null;
        clearOutput();
        P_Plan?.clearAllPaths();
    }

    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p) =>
        flatPlanConsumerMatrix(input_po);

    /// <summary>Carves when the object has a terrain; never makes meshes or scene objects.</summary>
    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool renderToOutputParameter)
    {
        var po = parametricObject;
        if (po == null || terrainData == null) return null;
        preGenerate();
        carveTerrain();
        return null;
    }

    public abstract void carveTerrain();

    /// <summary>The data of the object's terrain while that terrain exists; none otherwise.</summary>
    protected TerrainData? terrainData
    {
        get
        {
            var t = parametricObject?.terrain;
            return Engine.Object.IsAlive(t) ? t!.terrainData : null;
        }
    }

    /// <summary>Saves the whole height map of the object's terrain into the object's heightsOrig.</summary>
    public void memorizeTerrain()
    {
        var po = parametricObject;
        var data = terrainData;
        if (po == null || data == null) return;
        int n = data.heightmapResolution;
        po.heightsOrig = data.GetHeights(0, 0, n, n);
        m_memorizedFrom = data;
        heightsWereMemorized();
    }

    /// <summary>Called after the saved heights were taken (again): anything laid over the old ones is void.</summary>
    protected virtual void heightsWereMemorized() { }

    /// <summary>
    /// The saved heights of the object's terrain, taken first when there are none, when they no
    /// longer match the map's resolution, or when this generator took them from other terrain data.
    /// </summary>
    protected float[,]? savedHeights(TerrainData data)
    {
        var po = parametricObject;
        if (po == null) return null;
        int n = data.heightmapResolution;
        var saved = po.heightsOrig;
        bool stale = saved == null || saved.GetLength(0) != n || saved.GetLength(1) != n
            || (m_memorizedFrom != null && !ReferenceEquals(m_memorizedFrom, data));
        if (stale) memorizeTerrain();
        // Saved heights kept from an earlier generator of this object belong to this data from now on.
        else m_memorizedFrom ??= data;
        return po.heightsOrig;
    }

    /// <summary>
    /// What every carve starts from: the terrain data, its saved heights, and the plan prepared from
    /// its source as solid and hole paths, read once since the plan does not change during a carve.
    /// False, with nothing prepared, without terrain data or saved heights.
    /// </summary>
    protected bool startCarve([NotNullWhen(true)] out TerrainData? data, [NotNullWhen(true)] out float[,]? saved,
        out List<List<IntPoint>>? solids, out List<List<IntPoint>>? holes)
    {
        data = terrainData;
        saved = data == null ? null : savedHeights(data);
        solids = holes = null;
        if (data == null || saved == null) return false;
        preparePlan();
        solids = P_Plan?.getTransformedSubjPaths();
        holes = P_Plan?.getTransformedHolePaths();
        return true;
    }

    /// <summary>
    /// Prepares the plan from its source. The plan is emptied first: a source without paths leaves
    /// the target as it was, and a carve must not go on reading the previous shape.
    /// </summary>
    protected void preparePlan()
    {
        var plan = P_Plan;
        if (plan?.dependsOn == null || planSrc_po == null || planSrc_p == null) return;
        plan.paths = new List<List<IntPoint>>();
        plan.polyTree = null;
        PFShape.thickenAndOffset(plan, planSrc_p);
    }

    /// <summary>
    /// The plan's frame (a plan point (x, y) standing at (x, 0, y) in world units) carried into the
    /// terrain's local frame through the object's and its model's placement. A placement that
    /// cannot be undone (a zero scale) is left out, so every sample still maps to one plan point.
    /// </summary>
    protected Matrix4x4 planToTerrain()
    {
        var po = parametricObject;
        var terrain = po?.terrain;
        if (po == null || !Engine.Object.IsAlive(terrain)) return Matrix4x4.identity;
        var toTerrain = Matrix4x4.Translate(-terrain!.GetPosition());
        var m = po.ModelLocalToWorld() * po.localMatrix;
        float det = m.determinant;
        return float.IsFinite(det) && det != 0f ? toTerrain * m : toTerrain;
    }

    /// <summary>
    /// The point (x, z) in world units is strictly inside a counter-clockwise solid path (a point
    /// on the edge is outside) and strictly inside no hole.
    /// </summary>
    public static bool isInside(float x, float z, List<List<IntPoint>>? solids, List<List<IntPoint>>? holes)
    {
        if (solids == null || solids.Count == 0) return false;
        var pt = Utilities.Vec2_2_IntPt(new Vector2(x, z));
        bool inSolid = false;
        foreach (var s in solids)
            if (s != null && Clipper.PointInPolygon(pt, s) == 1 && Clipper.Orientation(s)) { inSolid = true; break; }
        if (!inSolid) return false;
        if (holes != null)
            foreach (var h in holes)
                if (h != null && Clipper.PointInPolygon(pt, h) == 1) return false;
        return true;
    }

    /// <summary>Whether the sample at column c, row r lies inside the shape; toPlan is the inverse of <see cref="planToTerrain"/>.</summary>
    protected static bool sampleIsInside(TerrainData data, Matrix4x4 toPlan, int c, int r, List<List<IntPoint>>? solids, List<List<IntPoint>>? holes)
    {
        var p = toPlan.MultiplyPoint3x4(data.GetSamplePosition(c, r));
        return isInside(p.x, p.z, solids, holes);
    }
}
