using Engine;
using PF.Geometry;
using PF.Graph;

namespace PF.Generators;

/// <summary>
/// Places node, cell, span U and span V copies over a U × V grid of cells, centred on the
/// object. A bounding shape keeps only the addresses strictly inside it (or, with "Bounding Is
/// Void", only those outside), and each direction's edge count keeps the copies to a band along
/// the grid's edges.
/// </summary>
public class GridRepeater : Repeater
{
    public override string GeneratorHandlerTypeName => "GridRepeaterHandler";

    public override GameObject? generate(bool makeGameObjects, PFParametricObject? initiator_po, bool isReplica)
    {
        var po = parametricObject;
        if (po == null || !po.isActive) return null;
        if (RepeaterSpacing.Of(repeaterToolU) is not { } su || RepeaterSpacing.Of(repeaterToolV) is not { } sv) return null;
        preGenerate();

        using var pass = new RepeaterPass(po, makeGameObjects, initiator_po, isReplica);
        var node = pass.Source(nodeSrc_p);
        var cell = pass.Source(cellSrc_p);
        var spanU = pass.Source(spanUSrc_p);
        var spanV = pass.Source(spanVSrc_p);
        if (node == null && cell == null && spanU == null && spanV == null)
        {
            if (P_Output != null) P_Output.meshes = null;
            return null;
        }
        pass.MakeContainer();
        pass.placer.boundsInUnrotatedFrame = true;

        var bounds = BoundingPaths();
        int nU = su.Cells, nV = sv.Cells;
        float bayU = su.ActualBay, bayV = sv.ActualBay;
        shiftU = su.Shift;
        shiftV = sv.Shift;
        int eU = su.EdgeCount, eV = sv.EdgeCount;
        var placer = pass.placer;

        for (int f = 0; f <= nU; f++)
        {
            for (int l = 0; l <= nV; l++)
            {
                if (Skipped(bounds, bayU * f + shiftU, shiftV + bayV * l)) continue;

                if (node?.Meshes != null && (su.NodeInEdgeBand(f) || sv.NodeInEdgeBand(l)))
                    placer.Place(RepeaterAddress.Of(RepeaterItem.Node, f, l), localNodeMatrixFromAddress(f, l, 0), node);
                if (cell?.Meshes != null && f < nU && l < nV && (su.CellInEdgeBand(f) || sv.CellInEdgeBand(l)))
                    placer.Place(RepeaterAddress.Of(RepeaterItem.Cell, f, l), localCellMatrixFromAddress(f, l, 0), cell);
                // Span U runs along a node row (l up to nV), span V along a node column (f up to nU).
                if (spanU?.Meshes != null && f < nU && l <= nV && (su.CellInEdgeBand(f) || l <= eV || l > nV - 1 - eV))
                    placer.Place(RepeaterAddress.Of(RepeaterItem.SpanU, f, l), localSpanUMatrixFromAddress(f, l, 0), spanU);
                if (spanV?.Meshes != null && f <= nU && l < nV && (f <= eU || f > nU - 1 - eU || sv.CellInEdgeBand(l)))
                    placer.Place(RepeaterAddress.Of(RepeaterItem.SpanV, f, l), localSpanVMatrixFromAddress(f, l, 0), spanV);
            }
        }
        return pass.Finish(localMatrixWithAxisRotationAndAlignment);
    }

    /// <summary>
    /// The bounding shape's subject and hole paths, refreshed from its direct source with the
    /// input's own shape settings; none without a source.
    /// </summary>
    private (List<List<IntPoint>>? subjects, List<List<IntPoint>>? holes)? BoundingPaths()
    {
        var input = P_BoundingShape;
        var src = input?.dependsOn;
        if (input == null || src == null) return null;
        boundingShapeSrc_po = src.parent;
        PFShape.thickenAndOffset(input, src);
        return (input.getTransformedSubjPaths(), input.getTransformedHolePaths());
    }

    /// <summary>
    /// Whether the address at (x, z) places nothing: outside the shape unless strictly inside a
    /// positively oriented subject path and in none of its holes; "Bounding Is Void" inverts it,
    /// and without a shape every address is outside of nothing, so void skips them all.
    /// </summary>
    private bool Skipped((List<List<IntPoint>>? subjects, List<List<IntPoint>>? holes)? bounds, float x, float z)
    {
        if (bounds is not { } b) return boundingIsVoid;
        int p = Utilities.IntPointPrecision;
        var pt = new IntPoint(Utilities.TruncateToInt(x * p), Utilities.TruncateToInt(z * p));
        bool inside = false;
        foreach (var path in b.subjects ?? new List<List<IntPoint>>())
            if (path != null && Clipper.PointInPolygon(pt, path) == 1 && Clipper.Orientation(path))
            {
                inside = true;
                break;
            }
        if (inside)
            foreach (var hole in b.holes ?? new List<List<IntPoint>>())
                if (hole != null && Clipper.PointInPolygon(pt, hole) == 1)
                {
                    inside = false;
                    break;
                }
        return boundingIsVoid ? inside : !inside;
    }
}
