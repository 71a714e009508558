/*
 * Builds a swept solid's meshes from a plan and a section: sides, back faces, caps and end caps.
 * generateFirstPass settles materials, winding, closedness and segment length, then picks a route:
 * the per-node pass or combinedPass for a plan with a contour tree, perPathPass for plain paths.
 * The passes add records to pf_meshes, and scene objects are made from records only when asked
 * for. The cap helpers triangulate through memoCap, under a key made from the cap's kind, its
 * outline and any offset.
 */
using Engine;
using PF.Geometry;
using PF.Graph;
using PF.Model;

namespace PF.Generators;

public partial class Mesher
{
    /// <summary>
    /// Sweeps every section path along every plan path into sides and back faces, adds top and
    /// bottom caps from the plan and end caps from the section, records every piece in
    /// <see cref="pf_meshes"/> and, when asked, makes the scene objects. A poly-tree plan goes
    /// through the per-node pass (separate objects) or the combined pass; plain paths through the
    /// per-path pass. The plan and section parameters are read, never changed.
    /// </summary>
    public GameObject? generateFirstPass(PFParametricObject? initiator_po, bool makeGameObjects, PFParameter? plan_p,
        PFParameter? sec_p, Matrix4x4 endCapShiftM, bool renderToOutputParameter, bool addLocalMatrix)
    {
        var po = parametricObject;
        if (po == null || plan_p == null) return null;
        // An existing list is added to, not replaced. The combined routes build their object from
        // the whole list, so records left in it from before would be included.
        pf_meshes ??= new List<PFMesh>();
        bool separate = makeGameObjects && !po.combineMeshes;

        if (topCapHasOwnMat && P_TopCapMaterial?.dependsOn != null)
            topCap_mat = P_TopCapMaterial.dependsOn.parent?.pfMat?.mat ?? topCap_mat;
        // The bottom cap falls back to the top cap's material, so the top has to be settled first.
        // The top and end caps keep their current material when the connected source has none.
        botCap_mat = botCapHasOwnMat && P_BottomCapMaterial?.dependsOn != null
            ? P_BottomCapMaterial.dependsOn.parent?.pfMat?.mat ?? topCap_mat
            : topCap_mat;
        if (endCapHasOwnMat && P_EndCapMaterial?.dependsOn != null)
            endCap_mat = P_EndCapMaterial.dependsOn.parent?.pfMat?.mat ?? endCap_mat;

        setSectionHandleTransform(plan_p);
        var secPaths = sectionPathsOf(sec_p);
        bool hasSection = secPaths.Count > 0;
        var tex = sweepTexCoords();
        var sweeper = new PlanSweeper();

        // The passes read these fields, the per-node one included, so they are set before a route
        // is taken. Without a section sectionIsClosed keeps its earlier value, but then no section
        // loop runs to read it.
        planIsClosed = isClosedShape(plan_p);
        planIsCCW = plan_p.isCCW();
        if (hasSection) sectionIsClosed = isClosedShape(sec_p!);

        var M = po.generator?.localMatrixWithAxisRotationAndAlignment ?? Matrix4x4.identity;
        var endCapMesh = hasSection ? endCapMeshOf(sec_p) : null;
        var planPaths = planPathsOf(plan_p);
        // One length serves the whole plan. combinedPass takes the outlines cut here, while
        // perPathPass gets just the length and cuts its own copies.
        long seglen = segmentLength(plan_p, planPaths, NoSegmenting);
        var segmented = planPaths.Count > 0 ? Pather.segmentPaths(planPaths, seglen, planIsClosed) : new List<List<IntPoint>>();

        if (plan_p.hasPolytreeItems)
        {
            setPolyTreeBounds(planPaths, secPaths);
            if (separate)
            {
                var go = generateGameObjectsFromPlanAndSecPolytrees(initiator_po, plan_p, plan_p.polyTree, sec_p,
                    sec_p?.polyTree, 0);
                if (go != null)
                {
                    place(go, M);
                    po.lastGameObjectCreated = go;
                }
                return go;
            }
            return combinedPass(plan_p, sec_p, secPaths, segmented, seglen, endCapMesh, tex, sweeper, makeGameObjects, M);
        }
        return perPathPass(plan_p, sec_p, secPaths, seglen, endCapMesh, endCapShiftM, tex, sweeper, makeGameObjects,
            separate, addLocalMatrix, M);
    }

    /// <summary>
    /// Sets the object's bounds with the plan's second axis as Z. The height runs from 0 to the
    /// section's highest y: a top of 6 gives a centre at 3 and a height of 6. Without a section the
    /// box is flat.
    /// </summary>
    private void setPolyTreeBounds(List<List<IntPoint>> planPaths, List<List<IntPoint>> secPaths)
    {
        var r = Utilities.getClipperBounds(planPaths);
        float secTop = secPaths.Count > 0 ? Utilities.getClipperBounds(secPaths).yMax : 0f;
        parametricObject!.m_bounds = new Bounds(new Vector3(r.center.x, secTop / 2f, r.center.y),
            new Vector3(r.width, secTop, r.height));
    }

    /// <summary>
    /// Makes the meshes of a whole contour tree as one set. Sides, back faces and end caps are made
    /// per outline, hole outlines included; top and bottom caps come from the whole tree, which
    /// keeps the holes open. With makeGameObjects false it returns null, and the result is what it
    /// added to pf_meshes.
    /// </summary>
    private GameObject? combinedPass(PFParameter plan_p, PFParameter? sec_p, List<List<IntPoint>> secPaths,
        List<List<IntPoint>> segmented, long seglen, Mesh? endCapMesh, PFTexCoords tex, PlanSweeper sweeper,
        bool makeGameObjects, Matrix4x4 M)
    {
        var po = parametricObject!;
        var poly = new PFPolygon();
        var sources = endCapSourceRecords();
        foreach (var secPath in secPaths)
        {
            var secSpline = splineOf(secPath, sectionIsClosed, sec_p!.breakGeom, sec_p.breakNorm, true);
            if (secSpline.controlVertices.Count < 2) continue;
            var ends = SectionEnds.Of(secSpline);
            var botFrame = Matrix4x4.Translate(new Vector3(0f, ends.botY, 0f));

            if (hasSides || hasBackfaces)
                foreach (var planPath in segmented)
                {
                    var planSpline = planSplineOf(planPath, planIsClosed, plan_p.breakGeom, plan_p.breakNorm, true);
                    if (hasSides)
                        pf_meshes!.Add(record(sweep(sweeper, planSpline, secSpline, tex, TooManyVertices), Matrix4x4.identity, po_mat, "_sides"));
                    if (hasBackfaces)
                    {
                        var rev = reversedSplineOf(secPath, sectionIsClosed, sec_p.breakGeom, sec_p.breakNorm);
                        pf_meshes!.Add(record(sweep(sweeper, planSpline, rev, tex, TooManyVertices), Matrix4x4.identity, po_mat, "_backFaces"));
                    }
                    if (capA && endCapMesh != null)
                    {
                        // End A shares the one endCapMesh and places it by matrix. Source meshes
                        // also get the StandUp turn, applied after their own matrix and before the
                        // path's start frame.
                        pf_meshes!.Add(record(endCapMesh, planSpline.begTransform, endCap_mat, "_endCapA", capCollider));
                        foreach (var src in sources)
                            pf_meshes.Add(src.Clone(planSpline.begTransform * StandUp * src.transMatrix));
                    }
                    if (capB && endCapMesh != null)
                    {
                        var endB = Utilities.getEndTransformB(planPath, false);
                        pf_meshes!.Add(new PFMesh(PFMesh.freezeWithMatrix(endCapMesh, endB), Matrix4x4.identity, endCap_mat) { makerPO = po });
                        foreach (var src in sources)
                            pf_meshes.Add(frozenCopy(src, endB * StandUp));
                    }
                }

            if (topCap)
            {
                // topX is the section's x at its upper end, so the cap is grown to meet the rim of
                // the sides there; raise then lifts it to topY.
                var top = capFromTree(poly, plan_p, segmented, ends.topX, topCapTex, seglen);
                if (top == null)
                {
                    // The other pieces are whole; only the failed cap is left out.
                    Log.Warning($"{po.Name}: the top cap could not be triangulated; the object is made without it");
                }
                else
                {
                    // The bottom cap uses the negated test, so exactly one of the pair is flipped:
                    // the bottom for a counter-clockwise plan without back faces, the top for a
                    // clockwise plan. Flipping comes before RecalculateNormals, which takes the
                    // direction from the triangle order.
                    if (!planIsCCW || hasBackfaces) reverseTriangles(top);
                    top.RecalculateNormals();
                    raise(top, ends.topY);
                    pf_meshes!.Add(record(top, Matrix4x4.identity, topCap_mat, "_topCap", capCollider));
                }
            }
            if (botCap)
            {
                var bot = capFromTree(poly, plan_p, segmented, ends.botX, botCapTex, seglen);
                if (bot != null)
                {
                    if (planIsCCW && !hasBackfaces) reverseTriangles(bot);
                    bot.RecalculateNormals();
                    pf_meshes!.Add(record(bot, botFrame, botCap_mat, "_botCap", capCollider));
                }
            }
        }

        // Runs only when no section path was given. A section whose paths were all skipped above
        // yields no flat caps either.
        if (secPaths.Count == 0)
        {
            var tex0 = topCapTex ?? tex;
            if (topCap)
            {
                var top = nonEmpty(poly.triangulate(plan_p.polyTree, tex0, seglen, useSubdivisionGrid, NoSegmenting));
                if (top != null)
                {
                    if (!planIsCCW || hasBackfaces) reverseTriangles(top);
                    top.RecalculateBounds();
                    top.RecalculateNormals();
                    pf_meshes!.Add(record(top, Matrix4x4.identity, topCap_mat, "_topCap", capCollider));
                }
            }
            if (botCap)
            {
                // Triangulated a second time because flipping edits a mesh in place; sharing the
                // top cap's mesh would turn both caps.
                var bot = nonEmpty(poly.triangulate(plan_p.polyTree, tex0, seglen, useSubdivisionGrid, NoSegmenting));
                if (bot != null)
                {
                    if (planIsCCW && !hasBackfaces) reverseTriangles(bot);
                    bot.RecalculateNormals();
                    pf_meshes!.Add(record(bot, Matrix4x4.identity, botCap_mat, "_botCap", capCollider));
                }
            }
        }

        if (!makeGameObjects) return null;
        var go = po.makeGameObjectsFromPFMeshes(pf_meshes, false, true);
        place(go, M);
        po.lastGameObjectCreated = go;
        return go;
    }

    /// <summary>A cap of the whole plan tree, grown by x first when x is not 0; none when nothing triangulates.</summary>
    private Mesh? capFromTree(PFPolygon poly, PFParameter plan_p, List<List<IntPoint>> segmented, float x, PFTexCoords? capTex, long seglen)
    {
        // A grown cap depends on x and the segmented outlines, a plain one on the tree itself. The
        // leading number keeps the two kinds of key apart.
        var key = x != 0f ? new MemoKey().Add(1L).Add(x).Add(segmented) : new MemoKey().Add(2L).Add(plan_p.polyTree);
        return memoCap(key, capTex, seglen, () =>
        {
            var tree = x != 0f ? offsetOutline(Utilities.cleanPaths(segmented, 10), x) : plan_p.polyTree;
            return nonEmpty(poly.triangulate(tree, capTex, seglen, useSubdivisionGrid, NoSegmenting));
        });
    }

    /// <summary>
    /// Treats each plan path as a shape of its own, so a path lying inside another is not a hole.
    /// Two lists are filled: pf_meshes feeds the combined object, pathRecords the object of a
    /// single path. Sides are made per section, but top and bottom caps once per path, from the
    /// ends of the first usable section.
    /// </summary>
    private GameObject? perPathPass(PFParameter plan_p, PFParameter? sec_p, List<List<IntPoint>> secPaths, long seglen,
        Mesh? endCapMesh, Matrix4x4 endCapShiftM, PFTexCoords tex, PlanSweeper sweeper, bool makeGameObjects,
        bool separate, bool addLocalMatrix, Matrix4x4 M)
    {
        var po = parametricObject!;
        var poly = new PFPolygon();
        var sources = endCapSourceRecords();
        var planList = new List<List<IntPoint>>();
        if (plan_p.paths != null)
            foreach (var p in plan_p.paths)
                if (p != null && p.Count > 0) planList.Add(new List<IntPoint>(p));

        GameObject? parent = separate && planList.Count > 1 ? ParafabUtils.createPFGameObject(objectName, po, "") : null;
        GameObject? result = parent;
        // Numbers the side and back face records across all paths. With both kinds on and two
        // usable sections, the first path takes _0 to _3 and the second starts at _4.
        int n = 0;
        foreach (var raw in planList)
        {
            var path = seglen > 0 ? Pather.segmentPath(raw, seglen, planIsClosed) : raw;
            float planArea = Utilities.pathArea(path);
            var planSpline = planSplineOf(path, planIsClosed, plan_p.breakGeom, plan_p.breakNorm, autoBevelOpenEnds);
            var pathRecords = new List<PFMesh>();
            Spline? firstSec = null;

            foreach (var secPath in secPaths)
            {
                var secSpline = splineOf(secPath, sectionIsClosed, sec_p!.breakGeom, sec_p.breakNorm, true);
                if (secSpline.controlVertices.Count == 0) continue;
                float volume = sectionIsClosed
                    ? Utilities.pathArea(secPath) * secSpline.length
                    : planArea * Math.Abs(Pather.getBounds(new List<List<IntPoint>> { secPath }).Height) / Utilities.IntPointPrecision;
                firstSec ??= secSpline;
                if (hasSides)
                {
                    var m = sweep(sweeper, planSpline, secSpline, tex, TooManyVertices);
                    m.name = objectName + "_sides";
                    var r = record(m, Matrix4x4.identity, po_mat, "_" + n);
                    r.volume = volume;
                    n++;
                    pf_meshes!.Add(r);
                    pathRecords.Add(r);
                }
                if (hasBackfaces)
                {
                    var rev = reversedSplineOf(secPath, sectionIsClosed, sec_p.breakGeom, sec_p.breakNorm);
                    var m = sweep(sweeper, planSpline, rev, tex, TooManyVertices);
                    m.name = objectName + "_backfaces";
                    var r = record(m, Matrix4x4.identity, po_mat, "_" + n);
                    // When sides are made, their record already carries this volume; setting it
                    // here too would count it twice in a total.
                    if (!hasSides) r.volume = volume;
                    n++;
                    pf_meshes!.Add(r);
                    pathRecords.Add(r);
                }
            }
            // If section paths were given but none has vertices, the plan path is skipped
            // altogether, caps included. With no section paths at all the work goes on, and None
            // puts the caps at height 0 with no offset.
            if (secPaths.Count > 0 && firstSec == null) continue;
            var ends = firstSec != null ? SectionEnds.Of(firstSec) : SectionEnds.None;

            if (topCap)
            {
                var top = pathCap(poly, path, ends.topX, topCapTex);
                if (top != null)
                {
                    top.RecalculateNormals();
                    raise(top, ends.topY);
                    var r = record(top, Matrix4x4.identity, topCap_mat, "_topCap", capCollider);
                    pf_meshes!.Add(r);
                    pathRecords.Add(r);
                }
            }
            if (botCap)
            {
                var bot = pathCap(poly, path, ends.botX, botCapTex);
                if (bot != null)
                {
                    if (planIsCCW && !hasBackfaces) reverseTriangles(bot);
                    bot.RecalculateNormals();
                    var r = record(bot, Matrix4x4.Translate(new Vector3(0f, ends.botY, 0f)), botCap_mat, "_botCap", capCollider);
                    pf_meshes!.Add(r);
                    pathRecords.Add(r);
                }
            }

            // Set whether or not capA is on, and overwritten for each path, so after the loop it
            // describes the last path that was not skipped. The source copies below use it, so it
            // has to come first.
            endCapHandleTransform = planSpline.begTransform * StandUp;
            if (capA && endCapMesh != null)
            {
                var r = record(endCapMesh, planSpline.begTransform, endCap_mat, "_endCapA", capCollider);
                pf_meshes!.Add(r);
                pathRecords.Add(r);
                foreach (var src in sources)
                {
                    // Reads from right to left: the source's own matrix, the caller's shift, the
                    // upright turn, then the path's start frame. In another order the shift would
                    // act along different axes.
                    var c = src.Clone(endCapHandleTransform * endCapShiftM * src.transMatrix);
                    c.getsCollider = capCollider;
                    pf_meshes.Add(c);
                    pathRecords.Add(c);
                }
            }

            var endB = Utilities.getEndTransformB(path, planSpline.isBeveledB);
            if (capB && endCapMesh != null)
            {
                if (separate)
                    pathRecords.Add(record(endCapMesh, endB, endCap_mat, "_endCapB", capCollider));
                else
                    pf_meshes!.Add(new PFMesh(PFMesh.freezeWithMatrix(endCapMesh, endB), Matrix4x4.identity, endCap_mat) { makerPO = po });
            }
            if (sources.Count > 0)
            {
                var E = endB * StandUp;
                foreach (var src in sources)
                {
                    // A separate object places the source mesh by matrix; otherwise the frame is
                    // baked into the copy's vertices. Both amount to the frame applied after the
                    // source's own matrix.
                    var c = separate ? src.Clone(E * endCapShiftM * src.transMatrix) : frozenCopy(src, E * endCapShiftM);
                    c.getsCollider = capCollider;
                    if (separate) pathRecords.Add(c);
                    else pf_meshes!.Add(c);
                }
            }

            if (separate)
            {
                var tree = po.makeGameObjectsFromPFMeshes(pathRecords, false, true);
                if (parent == null) result = tree;
                else tree.transform.SetParent(parent.transform, false);
            }
        }

        if (separate && result != null)
        {
            // The caller can leave out the placement on this route only; the combined object below
            // is placed regardless of addLocalMatrix.
            if (addLocalMatrix) place(result, M);
            po.lastGameObjectCreated = result;
            return result;
        }
        if (makeGameObjects && po.combineMeshes)
        {
            var go = po.makeGameObjectsFromPFMeshes(pf_meshes, false, true);
            place(go, M);
            po.lastGameObjectCreated = go;
            return go;
        }
        // Reached when no scene objects were asked for, or when separate ones were but no path
        // produced any.
        return null;
    }

    /// <summary>One path's cap: the path itself at x = 0, else the path alone grown by x.</summary>
    private Mesh? pathCap(PFPolygon poly, List<IntPoint> path, float x, PFTexCoords? capTex)
    {
        // The key holds this path alone, and the leading 3 keeps it apart from the tree caps (1
        // and 2) and the node caps (4).
        return memoCap(new MemoKey().Add(3L).Add(x).Add(path), capTex, 0, () =>
        {
            if (x == 0f) return nonEmpty(poly.triangulate(new List<IntPoint>(path), capTex, 100000, false));
            var tree = offsetOutline(new List<List<IntPoint>> { path }, x);
            return nonEmpty(poly.triangulate(tree, capTex, NoSegmenting, false, NoSegmenting));
        });
    }
}
