using Engine;
using PF.Geometry;
using PF.Graph;
using DataType = PF.Graph.PFParameter.DataType;
using Role = PF.Graph.PFParameter.ParameterType;

namespace PF.Generators;

/// <summary>
/// Node and cell copies along the spans of a plan shape and corner copies at its corners, from
/// the plan analysis of <see cref="Spline"/>, merged into one output shape. Needs no spacing
/// tool; the stations come from the plan's spans and the requested bay.
/// </summary>
public class PlanRepeater2D : Repeater2D
{
    public PFParameter? P_Plan;
    public PFParameter? planSrc_p;
    public PFParametricObject? planSrc_po;
    public PFParameter? P_Corner;
    public PFParameter? cornerSrc_p;
    public PFParametricObject? cornerSrc_po;
    public PFParameter? P_Inset;
    public float inset;
    public PFParameter? P_MaxSegmentLength;
    public float maxSegmentLength;
    public PFParameter? P_Bay;
    public float bay = 2f;
    public PFParameter? P_CornerBreakAngle;
    public float cornerBreakAngle;
    public List<List<IntPoint>>? planPaths;
    public Spline[]? planSplines;
    public List<SubsplineIndices[]>? paths_SubsplineIndices;
    public List<Matrix4x4>? spanNodeTransforms;

    public override string GeneratorHandlerTypeName => "PlanRepeater2DHandler";

    public override void init_parametricObject()
    {
        base.init_parametricObject();
        var po = parametricObject;
        if (po == null) return;
        po.addParameter(new PFParameter(DataType.Spline, Role.Input, "Plan"));
        po.addParameter(new PFParameter(DataType.Spline, Role.Input, "Corner Shape"));
        addShapeRepeaterParameters(po);
        po.addParameter(DataType.Float, "Inset", 1f, 0f, 100f);
        po.addParameter(DataType.Float, "Max Segment Length", 25f, 1f, 1000f);
        po.addParameter(DataType.Float, "Bay Width", 2f, 0.01f, 100f);
        po.addParameter(DataType.Float, "Corner Break Angle", 10f, 0.01f, 180f);
        addOutputAndRotation(po);
    }

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Plan = po.getParameter("Plan");
        P_Corner = po.getParameter("Corner Shape");
        P_Node = po.getParameter("Node Shape");
        P_Cell = po.getParameter("Cell Shape");
        P_Inset = po.getParameter("Inset");
        P_MaxSegmentLength = po.getParameter("Max Segment Length");
        P_Bay = po.getParameter("Bay Width") ?? po.getParameter("Bay");
        P_CornerBreakAngle = po.getParameter("Corner Break Angle");
        pollControlValuesFromParmeters();
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        cornerSrc_p = P_Corner?.dependsOn != null ? getUpstreamSourceParameter(P_Corner) : null;
        cornerSrc_po = cornerSrc_p?.parent;
        inset = P_Inset?.val ?? 0f;
        maxSegmentLength = P_MaxSegmentLength?.val ?? 0f;
        bay = P_Bay?.val ?? 2f;
        cornerBreakAngle = P_CornerBreakAngle?.val ?? 0f;
    }

    /// <summary>
    /// The base hook; the plan input also takes its source's open or closed state, which the plan
    /// splines are made by (otherwise an open curve would be walked as a closed ring).
    /// </summary>
    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        if (from_p == null) return;
        base.connectionMadeWith(to_p, from_p);
        var (own, far) = Ends(to_p, from_p);
        if (own?.m_name == "Plan" && far != null) own.shapeState = far.shapeState;
    }

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        var output = P_Output;
        var plan = P_Plan;
        if (po == null || output == null) return null;
        bool nodeDirect = P_Node?.dependsOn != null;
        if (emptyOutputWithoutSources(cornerSrc_p != null || nodeDirect || cellSrc_p != null)) return null;
        if (plan == null) return null;

        preGenerate();
        planSrc_p = plan.dependsOn;
        planSrc_po = planSrc_p?.parent;
        // The paths go too: a source that has emptied would otherwise leave the last plan in place.
        plan.paths = new List<List<IntPoint>>();
        refillInput(plan, planSrc_p);
        // The offset step reversed the paths for the reverse flag; reversing again walks the plan as its source runs.
        if (plan.reverse) plan.doReverse();

        planPaths = plan.getPaths();
        if (planPaths == null || planPaths.Count == 0) return null;
        bool closed = plan.shapeState == ShapeState.Closed;
        // Copies: a spline drops a repeated closing point from the list it is given.
        planSplines = planPaths.Select(p => new Spline(new List<IntPoint>(p), closed)).ToArray();

        if (cornerSrc_p != null) refillInput(P_Corner, cornerSrc_p);
        if (nodeDirect) refillInput(P_Node, P_Node!.dependsOn);
        if (cellSrc_p != null) refillInput(P_Cell, cellSrc_p);

        bool merge = P_Corner?.polyTree != null || P_Node?.polyTree != null || P_Cell?.polyTree != null;
        var copies = new ShapeCopies(po, "accumulator", merge);
        var corner = cornerSrc_p != null && P_Corner != null ? ShapeCopies.ShapeOf(P_Corner, true) : null;
        var node = nodeSrc_p != null && P_Node != null ? ShapeCopies.ShapeOf(P_Node, true) : null;
        var cell = cellSrc_p != null && P_Cell != null ? ShapeCopies.ShapeOf(P_Cell, true) : null;

        for (int i = 0; i < planSplines.Length; i++)
        {
            var spans = analysePlan(planSplines[i], plan.shapeState);
            foreach (var (j, span) in spans)
            {
                if (node is { Count: > 0 })
                    for (int k = 0; k < span.repeaterNodeTransforms!.Count; k++) copies.Add(node, localMatrixFromAddress(RepeaterItem.Node, i, j, k));
                if (cell is { Count: > 0 })
                    for (int k = 0; k < span.repeaterCellTransforms!.Count; k++) copies.Add(cell, localMatrixFromAddress(RepeaterItem.Cell, i, j, k));
            }
            if (corner is { Count: > 0 })
                foreach (int b in planSplines[i].breakIndices) copies.Add(corner, localMatrixFromAddress(RepeaterItem.Corner, i, b, 0));
            // The Clipper keeps every copy added, so the last merge holds those of every plan path.
            copies.Merge();
        }

        output.polyTree = null;
        if (cornerSrc_p != null || cellSrc_p != null || nodeSrc_p != null) PFShape.thickenAndOffset(output, copies.accumulator);
        placeOutput(copies.accumulator);
        deriveStatsETC(output);
        return null;
    }

    /// <summary>
    /// Finds the corners and spans of one plan spline and spaces the stations on each span; the
    /// spans that take copies, by index (an open plan's last one is left out).
    /// </summary>
    private List<(int j, Spline span)> analysePlan(Spline s, ShapeState state)
    {
        s.breakAngleCorners = cornerBreakAngle;
        s.shapeState = state;
        s.getSmoothSubsplineIndicies(0f, maxSegmentLength);
        s.createGroupedCornerNodes_NearBreakAngleVertices(inset * 2f);
        var used = new List<(int, Spline)>();
        var spans = s.insetSpanSplines;
        if (spans == null || spans.Count == 0) return used;
        for (int j = 0; j < spans.Count; j++) spans[j].setRepeaterTransforms(j, inset, bay);
        int count = state == ShapeState.Open ? spans.Count - 1 : spans.Count;
        for (int j = 0; j < count; j++) used.Add((j, spans[j]));
        return used;
    }

    public override Matrix4x4 localMatrixFromAddress(RepeaterItem ri, int i, int j) => localMatrixFromAddress(ri, i, j, 0);

    /// <summary>
    /// Item k of span j of plan path i (a corner: vertex j), from the last generation's plan:
    /// nodes and cells at their span stations, headed against the span's yaw; corners at their
    /// vertex, headed along the mean of the two edges (an open plan's ends across them). Then
    /// jitter following the heading, and the progressive rotation by j. Outside the plan: identity.
    /// </summary>
    public Matrix4x4 localMatrixFromAddress(RepeaterItem ri, int i, int j, int k)
    {
        if (planSplines == null || i < 0 || i >= planSplines.Length || planSplines[i] is not { } s) return Matrix4x4.identity;
        var cv = s.controlVertices;
        if (cv == null || j < 0 || j >= cv.Count) return Matrix4x4.identity;

        var p = cv[j];
        float heading = 0f;
        var span = s.insetSpanSplines != null && j < s.insetSpanSplines.Count ? s.insetSpanSplines[j] : null;
        switch (ri)
        {
            case RepeaterItem.Node when span?.repeaterNodeTransforms != null && k >= 0 && k < span.repeaterNodeTransforms.Count
                                        && k < span.repeaterNodePositions!.Count:
                p = span.repeaterNodePositions[k];
                heading = -span.repeaterNodeRotations![k];
                break;
            case RepeaterItem.Cell when span?.repeaterCellPositions != null && k >= 0 && k < span.repeaterCellPositions.Count:
                p = span.repeaterCellPositions[k];
                heading = -span.repeaterCellRotations![k];
                break;
            case RepeaterItem.Corner:
                heading = cornerHeading(s, j);
                break;
        }

        var jt = JitterSettings.Of(jitterTranslationTool);
        var jr = JitterSettings.Of(jitterRotationTool);
        var js = JitterSettings.Of(jitterScaleTool);
        float NoiseOf(JitterSettings t) => noise.Noise(p.x * t.PerlinScale, p.y * t.PerlinScale);

        var pos = new Vector3(p.x, p.y, 0f);
        if (jt is { } tj) pos += RepeaterJitter.CentredOffset(NoiseOf(tj), tj.Amount);
        var rot = Quaternion.Euler(0f, 0f, heading);
        if (jr is { } rj) rot *= RepeaterJitter.Rotation(NoiseOf(rj), rj.Amount);
        var jsv = js is { } sj ? RepeaterJitter.CentredOffset(NoiseOf(sj), sj.Amount) : Vector3.zero;
        jitterScale = new Vector3(jsv.x, jsv.y, 0f);
        return Matrix4x4.TRS(pos, rot, Vector3.one + jitterScale)
            * Matrix4x4.TRS(Vector3.zero, Quaternion.Euler(0f, 0f, progressiveRotation * j), Vector3.one);
    }

    /// <summary>The mean direction of the edges into and out of vertex j; across the ends of an open plan.</summary>
    private static float cornerHeading(Spline s, int j)
    {
        if (!s.isClosed)
        {
            if (j == 0) return s.perpAngleFirst;
            // The last vertex: the next point would wrap round to the first.
            if (j == s.controlVertices.Count - 1) return s.perpAngleLast;
        }
        var v = s.controlVertices[j];
        var d1 = (v - s.previousPoint(j)).normalized;
        var d2 = (s.nextPoint(j) - v).normalized;
        return MathF.Atan2(d1.y + d2.y, d1.x + d2.x) * Mathf.Rad2Deg;
    }

    /// <summary>A corner, node or cell source is shown where its first copy goes.</summary>
    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p)
    {
        if (cornerSrc_po != null && ReferenceEquals(input_po, cornerSrc_po)) return localMatrixFromAddress(RepeaterItem.Corner, 0, 0, 0);
        if (nodeSrc_po != null && ReferenceEquals(input_po, nodeSrc_po)) return localMatrixFromAddress(RepeaterItem.Node, 0, 0, 0);
        if (cellSrc_po != null && ReferenceEquals(input_po, cellSrc_po)) return localMatrixFromAddress(RepeaterItem.Cell, 0, 0, 0);
        return Matrix4x4.identity;
    }
}
