/*
 * Turns a plan's contour tree into scene objects, one per outer contour, nested the way the
 * contours nest. A pass walks the outer contours of one level, collects each contour's pieces as
 * records, builds its object from them, then calls itself on every hole to build the islands
 * inside. The records also gather in pf_meshes across the recursion. The winding and closedness
 * fields are read but not set here, so generateFirstPass has to set them first.
 */
using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;

namespace PF.Generators;

public partial class Mesher
{
    /// <summary>
    /// The per-node pass: every outer contour under the node becomes its own scene object with its
    /// sides, hole walls, caps and end caps; the islands inside its holes hang under it. Two or
    /// more contours share a parent object named after the object. Past the counter limit, or
    /// without contours, nothing is made.
    /// </summary>
    public GameObject? generateGameObjectsFromPlanAndSecPolytrees(PFParametricObject? initiator_po, PFParameter? plan_p,
        PolyNode? planPolyTree, PFParameter? sec_p, PolyTree? secPolyTree, int gen)
    {
        var po = parametricObject;
        if (po == null || plan_p == null || planPolyTree == null) return null;
        // The counter grows by one for each hole, not just with depth: from 0, two contours with
        // two holes each pass 1, 2, 3 and 4 down, so a wide plan also moves towards the limit.
        if (gen > MaxNodeGeneration || planPolyTree.ChildCount == 0) return null;
        pf_meshes ??= new List<PFMesh>();

        // Measured over the outlines of the whole plan, not this node's, so nested levels get the
        // same segment length as the outermost one.
        long seglen = segmentLength(plan_p, planPathsOf(plan_p), NoSegmentingPerNode);
        var tex = sweepTexCoords();
        var sweeper = new PlanSweeper();
        var poly = new PFPolygon();
        GameObject? parent = planPolyTree.ChildCount >= 2 ? ParafabUtils.createPFGameObject(objectName, po, "") : null;
        GameObject? result = parent;

        Mesh? endCapMesh = null;
        var secPaths = new List<List<IntPoint>>();
        if (sec_p != null)
        {
            endCapMesh = endCapMeshOf(sec_p);
            secPaths = sectionPathsOf(sec_p);
        }
        var sources = endCapSourceRecords();

        int k = 0;
        int c = gen;
        foreach (var node in planPolyTree.Childs)
        {
            k++;
            var nodeRecords = new List<PFMesh>();
            // A copy is segmented; the end cap frames below still read node.Contour, and hole
            // walls are swept from their unsegmented contours.
            var contour = new List<IntPoint>(node.Contour);
            if (seglen > 0) contour = Pather.segmentPath(contour, seglen, planIsClosed);
            var contourSpline = splineOf(contour, planIsClosed, plan_p.breakGeom, plan_p.breakNorm, true);
            var holes = node.Childs;

            if (secPaths.Count > 0)
                foreach (var secPath in secPaths)
                {
                    var secSpline = splineOf(secPath, sectionIsClosed, sec_p!.breakGeom, sec_p.breakNorm, true);
                    if (secSpline.controlVertices.Count < 2) continue;
                    var ends = SectionEnds.Of(secSpline);
                    // Section x acts as an outward offset and section y as a height. A section
                    // from (0, 0) to (2, 5) gives a top cap grown by 2 and raised by 5, and a
                    // bottom cap at the plan's own size and height.
                    var botFrame = Matrix4x4.Translate(new Vector3(0f, ends.botY, 0f));

                    if (hasSides)
                    {
                        var m = sweep(sweeper, contourSpline, secSpline, tex, TooManyVerticesPerNode);
                        m.name = objectName + "_sides";
                        nodeRecords.Add(record(m, Matrix4x4.identity, po_mat, "_sides_" + k));
                        foreach (var hole in holes)
                        {
                            var hs = splineOf(hole.Contour, planIsClosed, plan_p.breakGeom, plan_p.breakNorm, true);
                            var hm = sweep(sweeper, hs, secSpline, tex, TooManyVerticesPerNode);
                            hm.name = objectName + "_hole";
                            nodeRecords.Add(record(hm, Matrix4x4.identity, po_mat, "_sides_" + k));
                        }
                    }
                    if (hasBackfaces)
                    {
                        var rev = reversedSplineOf(secPath, sectionIsClosed, sec_p.breakGeom, sec_p.breakNorm);
                        nodeRecords.Add(record(sweep(sweeper, contourSpline, rev, tex, TooManyVerticesPerNode),
                            Matrix4x4.identity, po_mat, "_backfaces_" + k));
                        foreach (var hole in holes)
                        {
                            var hs = splineOf(hole.Contour, planIsClosed, plan_p.breakGeom, plan_p.breakNorm, true);
                            nodeRecords.Add(record(sweep(sweeper, hs, rev, tex, TooManyVerticesPerNode),
                                Matrix4x4.identity, po_mat, "_faces_" + k));
                        }
                    }
                    if (topCap)
                    {
                        var top = nodeCap(poly, node, ends.topX, topCapTex, seglen);
                        if (top != null)
                        {
                            // This test and the bottom cap's are exact opposites, so one of the
                            // two caps is flipped and they face apart. A counter-clockwise plan
                            // flips the bottom without back faces and the top with them. Normals
                            // are recalculated afterwards because they follow the triangle order.
                            if (!planIsCCW || hasBackfaces) reverseTriangles(top);
                            top.RecalculateNormals();
                            raise(top, ends.topY);
                            nodeRecords.Add(record(top, Matrix4x4.identity, topCap_mat, "_topCap_" + k, capCollider));
                        }
                    }
                    if (botCap)
                    {
                        var bot = nodeCap(poly, node, ends.botX, botCapTex, seglen);
                        if (bot != null)
                        {
                            if (planIsCCW && !hasBackfaces) reverseTriangles(bot);
                            bot.RecalculateNormals();
                            nodeRecords.Add(record(bot, botFrame, botCap_mat, "_botCap_" + k, capCollider));
                        }
                    }
                    if (capA && endCapMesh != null)
                    {
                        var frameA = Utilities.getEndTransformA(node.Contour);
                        nodeRecords.Add(record(endCapMesh, frameA, endCap_mat, "_endCapA", capCollider));
                        foreach (var src in sources) nodeRecords.Add(src.Clone(frameA * src.transMatrix));
                    }
                    if (capB && endCapMesh != null)
                    {
                        var frameB = Utilities.getEndTransformB(node.Contour, false);
                        nodeRecords.Add(new PFMesh(PFMesh.freezeWithMatrix(endCapMesh, frameB), Matrix4x4.identity, endCap_mat) { makerPO = po });
                        // With source matrix T and frame F, frozenCopy bakes T⁻¹·F·T into the mesh
                        // and keeps T as the record's matrix. Together they give F·T, the same
                        // form as the clone's matrix at end A.
                        foreach (var src in sources) nodeRecords.Add(frozenCopy(src, frameB));
                    }
                }
            else
            {
                // Without section paths there is nothing to sweep, so only flat caps at height 0
                // are made.
                var capTex = topCapTex ?? tex;
                if (topCap)
                {
                    var top = nonEmpty(poly.triangulatePolyNode(node, capTex, seglen, useSubdivisionGrid));
                    if (top != null)
                    {
                        if (!planIsCCW || hasBackfaces) reverseTriangles(top);
                        top.RecalculateNormals();
                        top.RecalculateBounds();
                        nodeRecords.Add(record(top, Matrix4x4.identity, topCap_mat, "_topCap_" + k, capCollider));
                    }
                }
                if (botCap)
                {
                    var bot = nonEmpty(poly.triangulatePolyNode(node, capTex, seglen, useSubdivisionGrid));
                    if (bot != null)
                    {
                        if (planIsCCW && !hasBackfaces) reverseTriangles(bot);
                        bot.RecalculateNormals();
                        nodeRecords.Add(record(bot, Matrix4x4.identity, botCap_mat, "_botCap_" + k, capCollider));
                    }
                }
            }

            // The node's object has to exist before the holes are visited, since their islands are
            // attached to it. pf_meshes therefore lists a contour's records before those of its
            // islands.
            var nodeObject = po.makeGameObjectsFromPFMeshes(nodeRecords, false, true);
            pf_meshes.AddRange(nodeRecords);
            if (parent != null) nodeObject.transform.SetParent(parent.transform, false);
            else result = nodeObject;

            foreach (var hole in holes)
            {
                c++;
                // A hole's children are outer contours again, so the same pass handles them. A
                // hole without islands gives null and nothing is attached.
                var islands = generateGameObjectsFromPlanAndSecPolytrees(initiator_po, plan_p, hole, sec_p, secPolyTree, c);
                islands?.transform.SetParent(nodeObject.transform, false);
            }
        }
        return result;
    }

    /// <summary>The node's cap with its holes; grown by x first (cleaned), taking the first resulting contour.</summary>
    private Mesh? nodeCap(PFPolygon poly, PolyNode node, float x, PFTexCoords? capTex, long seglen)
    {
        // The leading 4 keeps these keys apart from the 1, 2 and 3 used for the caps of the
        // combined and per-path passes.
        return memoCap(new MemoKey().Add(4L).Add(x).Add(node), capTex, seglen, () =>
        {
            if (x == 0f) return nonEmpty(poly.triangulatePolyNode(node, capTex, seglen, useSubdivisionGrid));
            var outline = new List<List<IntPoint>> { node.Contour };
            foreach (var h in node.Childs) outline.Add(h.Contour);
            // The holes go through the same offset as the outer contour, so the cap's openings
            // follow the moved walls. When the offset leaves no contour, no cap is made.
            var grown = offsetOutline(Utilities.cleanPaths(outline, 10), x);
            var first = grown.GetFirst();
            return first == null ? null : nonEmpty(poly.triangulatePolyNode(first, capTex, seglen, useSubdivisionGrid));
        });
    }
}
