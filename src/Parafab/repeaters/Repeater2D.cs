using Engine;
using PF.Geometry;
using PF.Graph;
using Role = PF.Graph.PFParameter.ParameterType;
using DataType = PF.Graph.PFParameter.DataType;

namespace PF.Generators;

/// <summary>
/// The base of the 2D repeaters: node and cell shape inputs bound to their sources, progressive
/// rotation, the connection hook and the once-per-object bay sizing. Subclasses give the spacing
/// and the item placement; <see cref="generateCopies"/> places, merges and outputs the copies.
/// </summary>
public class Repeater2D : Generator2D, IShape
{
    public PFParameter? P_Node;
    public PFParameter? P_Cell;
    public PFParameter? nodeSrc_p;
    public PFParametricObject? nodeSrc_po;
    public PFParameter? cellSrc_p;
    public PFParametricObject? cellSrc_po;
    public PFParameter? progressiveRotation_p;
    public PFParameter? zAxis_p;
    public Vector3 translate;
    public Quaternion rotation;
    public float progressiveRotation;
    public bool zAxis;
    public float shiftU;
    public float shiftV;

    /// <summary>The noise the jitter samples; the engine's Perlin noise unless a test substitutes it.</summary>
    public INoise2D noise = PerlinNoise2D.Instance;

    public Repeater2D()
    {
        rotation = Quaternion.identity;
    }

    public override string GeneratorHandlerTypeName => "Generator2DHandler";

    /// <summary>The inputs the linear and radial repeaters share, then the tool input, output and rotation control.</summary>
    protected void addShapeRepeaterParameters(PFParametricObject po)
    {
        po.addParameter(new PFParameter(DataType.Spline, Role.Input, "Node Shape"));
        po.addParameter(new PFParameter(DataType.Spline, Role.Input, "Cell Shape"));
        foreach (var n in new[] { "Jitter Translation", "Jitter Rotation", "Jitter Scale" })
            po.addParameter(new PFParameter(DataType.JitterTool, Role.Input, n));
    }

    protected static void addOutputAndRotation(PFParametricObject po)
    {
        addOutput(po);
        addProgressiveRotation(po);
    }

    protected static PFParameter addOutput(PFParametricObject po) =>
        po.addParameter(new PFParameter(DataType.Spline, Role.Output, "Output Shape"));

    protected static PFParameter addProgressiveRotation(PFParametricObject po) =>
        po.addParameter(DataType.Float, Role.GeometryControl, "Progressive Rotation", 0f, -360f, 360f);

    public override void pollInputParmetersAndSetUpLocalReferences()
    {
        base.pollInputParmetersAndSetUpLocalReferences();
        var po = parametricObject;
        if (po == null) return;
        P_Node = po.getParameter("Node Shape");
        P_Cell = po.getParameter("Cell Shape");
        zAxis_p = po.getParameter("zAxis");
        progressiveRotation_p = po.getParameter("Progressive Rotation");
    }

    public override void pollControlValuesFromParmeters()
    {
        if (parametersHaveBeenPolled) return;
        base.pollControlValuesFromParmeters();
        nodeSrc_p = P_Node?.dependsOn != null ? getUpstreamSourceParameter(P_Node) : null;
        nodeSrc_po = nodeSrc_p?.parent;
        cellSrc_p = P_Cell?.dependsOn != null ? getUpstreamSourceParameter(P_Cell) : null;
        cellSrc_po = cellSrc_p?.parent;
        if (zAxis_p != null) zAxis = zAxis_p.boolval;
        if (progressiveRotation_p != null) progressiveRotation = progressiveRotation_p.val;
    }

    public override void connectionMadeWith(PFParameter to_p, PFParameter from_p)
    {
        if (from_p == null) return;
        base.connectionMadeWith(to_p, from_p);
        var (own, far) = Ends(to_p, from_p);
        if (own == null) return;
        // Only a shape carries a shape state worth taking: a tool's output would turn an open output closed.
        if (own.m_name is "Node Shape" or "Cell Shape" && far != null)
        {
            takeShapeSettings(own, far);
            P_Output ??= getPreferredOutputParameter();
            if (P_Output != null) P_Output.shapeState = far.shapeState;
        }
        bindEnd(own, far);
    }

    /// <summary>Binds the source or tool that a connection brings to the own end.</summary>
    protected void bindEnd(PFParameter own, PFParameter? far)
    {
        switch (own.m_name)
        {
            case "Node Shape":
                nodeSrc_p = far;
                if (parametricObject is { isInitialized: false }) initializeBays(own.m_name);
                break;
            case "Cell Shape":
                cellSrc_p = far;
                if (parametricObject is { isInitialized: false }) initializeBays(own.m_name);
                break;
            case "Jitter Translation": jitterTranslationTool = far?.parent?.generator as JitterTool; break;
            case "Jitter Rotation": jitterRotationTool = far?.parent?.generator as JitterTool; break;
            case "Jitter Scale": jitterScaleTool = far?.parent?.generator as JitterTool; break;
        }
    }

    /// <summary>The end of a connection that belongs to this object, and the other end.</summary>
    protected (PFParameter? own, PFParameter? far) Ends(PFParameter? to_p, PFParameter from_p)
    {
        bool toIsOwn = to_p != null && ReferenceEquals(to_p.parent, parametricObject);
        return toIsOwn ? (to_p, from_p) : (from_p, to_p);
    }

    /// <summary>The own end of a connection takes the far end's shape state and break angles.</summary>
    protected static void takeShapeSettings(PFParameter own, PFParameter far)
    {
        own.shapeState = far.shapeState;
        own.breakGeom = far.breakGeom;
        own.breakNorm = far.breakNorm;
    }

    /// <summary>Sizes the spacing from the first shape connected; nothing in the base.</summary>
    public virtual void initializeBays(string? pName) { }

    /// <summary>The width of the object that owns the node or cell source; none for other inputs.</summary>
    protected float? sourceWidth(string? pName) => pName switch
    {
        "Node Shape" => nodeSrc_p?.parent?.bounds.size.x,
        "Cell Shape" => cellSrc_p?.parent?.bounds.size.x,
        _ => null,
    };

    /// <summary>
    /// The shared generation: node copies 0..nodeLast, cell copies 0..cellCount−1, each placed by
    /// <paramref name="place"/> (with its path list reversed where <paramref name="reversesPathOrder"/>
    /// says so), merged into the output and placed by the local matrix. Without sources the output
    /// is emptied; without a tool (<paramref name="hasTool"/> false) it keeps what it held. The
    /// sources' paths are only read.
    /// </summary>
    protected void generateCopies(bool hasTool, int nodeLast, int cellCount, bool nodeUsesTree,
        Func<RepeaterItem, int, Matrix4x4> place, Func<RepeaterItem, int, bool>? reversesPathOrder = null)
    {
        var po = parametricObject;
        var output = P_Output;
        if (po == null || output == null) return;
        bool nodeDirect = P_Node?.dependsOn != null;
        if (emptyOutputWithoutSources(nodeDirect || (P_Cell != null && cellSrc_p != null))) return;
        if (!hasTool) return;
        preGenerate();

        if (nodeDirect) refillInput(P_Node, P_Node!.dependsOn);
        if (P_Cell?.dependsOn != null && cellSrc_p != null) refillInput(P_Cell, P_Cell.dependsOn);

        var nodeAcc = nodeSrc_p != null && P_Node != null
            ? Copies(po, "nodeAccumulator", P_Node, nodeUsesTree, RepeaterItem.Node, nodeLast + 1, place, reversesPathOrder)
            : Scratch(po, "nodeAccumulator");
        var cellAcc = cellSrc_p != null && P_Cell != null
            ? Copies(po, "cellAccumulator", P_Cell, true, RepeaterItem.Cell, cellCount, place, reversesPathOrder)
            : Scratch(po, "cellAccumulator");

        output.polyTree = null;
        bool cellsGave = cellSrc_p != null && (cellAcc.hasPaths || cellAcc.polyTree != null);
        if (nodeSrc_p != null && !cellsGave) PFShape.thickenAndOffset(output, nodeAcc);
        else if (nodeSrc_p == null) PFShape.thickenAndOffset(output, cellAcc);
        else
        {
            var c = new Clipper(true);
            c.AddPaths(MergeablePaths(nodeAcc), PolyType.ptSubject, true);
            c.AddPaths(MergeablePaths(cellAcc), PolyType.ptSubject, true);
            var tree = new PolyTree();
            c.Execute(ClipType.ctUnion, tree, PolyFillType.pftNonZero, PolyFillType.pftNonZero);
            output.polyTree = tree;
            PFShape.thickenAndOffset(output, output);
        }
        // Cell-only copies are placed by the local matrix as node copies are.
        placeOutput(nodeSrc_p != null ? nodeAcc : cellAcc);
    }

    /// <summary>Empties the output when there is nothing to copy; true when it did.</summary>
    protected bool emptyOutputWithoutSources(bool anySource)
    {
        if (anySource || P_Output == null) return false;
        P_Output.paths = null;
        P_Output.polyTree = null;
        return true;
    }

    /// <summary>Refills an input from its source through the input's own offset settings.</summary>
    protected static void refillInput(PFParameter? input, PFParameter? source)
    {
        if (input == null || source == null) return;
        input.polyTree = null;
        PFShape.thickenAndOffset(input, source);
    }

    /// <summary>
    /// The last step: a merged output is mapped by the local matrix in place; otherwise the
    /// accumulator's plain paths, mapped, become the output's paths (unmapped, its control paths).
    /// </summary>
    protected void placeOutput(PFParameter acc)
    {
        var output = P_Output;
        if (output == null) return;
        if (output.polyTree != null) transformPolyTree(output.polyTree, localMatrix);
        else if (acc.hasPaths)
        {
            output.paths = transformPaths(acc.paths, localMatrix);
            output.transformedControlPaths = acc.paths;
        }
        calculateBounds();
    }

    private static PFParameter Scratch(PFParametricObject po, string name) =>
        new(DataType.Spline, Role.Output, name) { parent = po };

    private static List<List<IntPoint>>? MergeablePaths(PFParameter acc) =>
        acc.polyTree != null ? Utilities.cleanPaths(Clipper.PolyTreeToPaths(acc.polyTree), 10) : acc.paths;

    private static PFParameter Copies(PFParametricObject po, string name, PFParameter input, bool useTree, RepeaterItem kind, int count,
        Func<RepeaterItem, int, Matrix4x4> place, Func<RepeaterItem, int, bool>? reversesPathOrder)
    {
        var copies = new ShapeCopies(po, name, useTree && input.polyTree != null);
        var shape = ShapeCopies.ShapeOf(input, useTree);
        if (shape == null || shape.Count == 0) return copies.accumulator;
        for (int i = 0; i < count; i++) copies.Add(shape, place(kind, i), reversesPathOrder?.Invoke(kind, i) ?? false);
        copies.Merge();
        return copies.accumulator;
    }

    /// <summary>Where an item of the given kind and indices is placed; the base places nothing.</summary>
    public virtual Matrix4x4 localMatrixFromAddress(RepeaterItem ri, int i, int j) => Matrix4x4.identity;

    /// <summary>A node or cell source is shown where its first copy goes.</summary>
    public override Matrix4x4 getLocalConsumerMatrixPerInputSocket(PFParametricObject input_po, PFParameter? input_p)
    {
        if (nodeSrc_po != null && ReferenceEquals(input_po, nodeSrc_po)) return localMatrixFromAddress(RepeaterItem.Node, 0, 0);
        if (cellSrc_po != null && ReferenceEquals(input_po, cellSrc_po)) return localMatrixFromAddress(RepeaterItem.Cell, 0, 0);
        return Matrix4x4.identity;
    }

    /// <summary>A spacing-tool input with a new tool node of the given type linked to it.</summary>
    protected static PFParameter addToolInput(PFParametricObject po, string name, string toolType, int? edgeCount = null)
    {
        var input = po.addParameter(new PFParameter(DataType.RepeaterTool, Role.Input, name));
        var tool = RepeaterToolNode.Create(po, toolType);
        if (tool == null) return input;
        if (edgeCount is { } e) tool.intValue("Edge_Count", e);
        if (tool.getParameter("Output") is { } output) input.makeDependentOn(output);
        return input;
    }
}
