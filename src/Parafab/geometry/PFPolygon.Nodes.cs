using Engine;
using Poly2Tri;

namespace PF.Geometry;

public partial class PFPolygon
{
    // A segment length below this many integer units asks for no real subdivision: it would put
    // vertices closer than the cleaning distance. The bays that stand in for it then are long
    // enough that ordinary outlines are not cut at all.
    private const long SmallestBay = 10;
    private const long NodeSetBay = 100000;
    private const long SingleNodeBay = 999999;

    /// <summary>
    /// The outer contours among the node's children with their holes, and the islands inside
    /// those holes, as one mesh. Null for no node or a node without children.
    /// seglen below 10 means 100000; <see cref="NoSubdivision"/> leaves the outlines as they are.
    /// </summary>
    public Mesh? triangulate(PolyNode? polynode, PFTexCoords? tex, long seglen, bool useGrid, long gridSeglen)
    {
        if (polynode == null || polynode.ChildCount == 0) return null;
        return triangulate(polynode.Childs, tex, seglen, useGrid, gridSeglen);
    }

    /// <summary>The same for a list of outer nodes; always a mesh (empty when nothing triangulates).</summary>
    public Mesh triangulate(List<PolyNode> childs, PFTexCoords? tex, long seglenBigInt, bool useGrid, long gridSeglen)
    {
        long bay = seglenBigInt < SmallestBay ? NodeSetBay : seglenBigInt;
        bool grid = useGrid && gridSeglen <= NoSubdivision - 1;
        List<IntPoint> Prepare(List<IntPoint> c)
        {
            var r = DropRepeats(c);
            return seglenBigInt == NoSubdivision ? r : Pather.segmentPath(r, bay, true);
        }

        var meshes = new List<Mesh>();
        foreach (var c in childs)
        {
            if (c.IsOpen) continue;
            // A degenerate outline has nothing to fill; its holes' islands still do.
            if (Prepare(c.Contour).Count > 2)
            {
                var holes = c.Childs.Select(h => h.Contour).ToList();
                var steiner = grid
                    ? GridCandidates(new List<List<IntPoint>> { c.Contour }, gridSeglen)
                    : RingCandidates(c.Contour, bay, bay);
                long margin = SteinerFilter.MarginFor(grid ? gridSeglen : bay);
                var polys = TriangulateRegion(c.Contour, holes, steiner, margin, Prepare);
                if (polys != null) meshes.Add(Polygons2Mesh(polys, tex, Utilities.IntPointPrecision));
            }
            foreach (var h in c.Childs)
            {
                var islands = triangulate(h, tex, NoSubdivision, false, NoSubdivision);
                if (islands != null) meshes.Add(islands);
            }
        }
        return Combine(meshes);
    }

    /// <summary>
    /// One outer node with its hole children, outlines cleaned and subdivided by seglenBigInt
    /// (below 10 means 999999). Always a new mesh, empty when it cannot be triangulated.
    /// </summary>
    public Mesh triangulatePolyNode(PolyNode? node, PFTexCoords? tex, long seglenBigInt, bool useGrid)
    {
        var meshes = new List<Mesh>();
        if (node != null && node.Contour.Count > 0)
        {
            long bay = seglenBigInt < SmallestBay ? SingleNodeBay : seglenBigInt;
            List<IntPoint> Prepare(List<IntPoint> c)
            {
                var cleaned = Clipper.CleanPolygon(c, 1.415);
                return seglenBigInt == NoSubdivision ? cleaned : Pather.segmentPath(cleaned, bay, true);
            }
            if (Prepare(node.Contour).Count > 2)
            {
                var holes = node.Childs.Select(h => h.Contour).ToList();
                var steiner = useGrid
                    ? GridCandidates(new List<List<IntPoint>> { node.Contour }, bay)
                    : RingCandidates(node.Contour, bay, bay);
                var polys = TriangulateRegion(node.Contour, holes, steiner, SteinerFilter.MarginFor(bay), Prepare);
                if (polys != null) meshes.Add(Polygons2Mesh(polys, tex, Utilities.IntPointPrecision));
            }
        }
        return Combine(meshes);
    }
}
