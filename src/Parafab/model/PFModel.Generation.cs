using System.Runtime.CompilerServices;
using Engine;
using PF.Geometry;
using PF.Graph;

namespace PF.Model;

public partial class PFModel
{
    /// <summary>The integer scale a model's passes start at until it builds.</summary>
    public const int DefaultPathScale = 1000;

    public const int ThumbnailVisitLimit = 9;

    // Bumped by everything that can make the last pass's output stale; a pass records the value
    // it saw, so a request with nothing altered regenerates once per change, not once per call.
    [NotStored] private int m_changeSerial;
    [NotStored] private int m_passSerial = -1;
    [NotStored] private int m_passShape;

    // The integer scale the graph's current paths were made at (0: nothing generated yet). Every
    // pass runs at it, so paths of one pass never mix scales and another model's factor never
    // leaks in.
    [NotStored] private int m_pathScale;
    [NotStored] private bool m_wholePassDue;

    /// <summary>The integer scale this model's passes run at.</summary>
    public int pathScale => m_pathScale != 0 ? m_pathScale : DefaultPathScale;

    /// <summary>
    /// Sets this model's scale as the current factor until the scope is disposed; what ran
    /// before (another model's pass, a caller's factor) gets its own back on every way out.
    /// </summary>
    public Utilities.PrecisionScope usePathScale() => Utilities.UsePrecision(pathScale);

    /// <summary>A point of this model's paths in world units, whatever factor is current.</summary>
    public Vector2 toWorld(IntPoint p)
    {
        float s = pathScale;
        return new Vector2(p.X / s, p.Y / s);
    }

    /// <summary>A world position as a point of this model's paths.</summary>
    public IntPoint toInt(Vector2 v)
    {
        using var scale = usePathScale();
        return Utilities.Vec2_2_IntPt(v);
    }

    /// <summary>This model's paths in world units.</summary>
    public List<Vector2> toWorld(List<IntPoint> path)
    {
        var result = new List<Vector2>(path.Count);
        foreach (var p in path) result.Add(toWorld(p));
        return result;
    }

    /// <summary>Records that the graph changed since the last pass.</summary>
    public void noteChange() => m_changeSerial++;

    /// <summary>
    /// A fingerprint of the graph's objects, links, groups and values, so that an edit made
    /// without marking anything altered (a value set directly, a new connection) still counts
    /// as a change.
    /// </summary>
    private int GraphShape()
    {
        var h = new HashCode();
        h.Add(relations?.Count ?? 0);
        foreach (var po in parametricObjects)
        {
            if (po == null) continue;
            h.Add(RuntimeHelpers.GetHashCode(po));
            h.Add(po.grouper != null ? RuntimeHelpers.GetHashCode(po.grouper) : 0);
            h.Add(po.isActive);
            // The object's parameters, then its shapes' inputs, as getAllParameters lists them, without the list.
            foreach (var p in po.parameters) AddShape(ref h, p);
            if (po.shapes != null)
                foreach (var s in po.shapes)
                    if (s.inputs != null)
                        foreach (var p in s.inputs) AddShape(ref h, p);
        }
        return h.ToHashCode();
    }

    private static void AddShape(ref HashCode h, PFParameter p)
    {
        h.Add(p.dependsOn != null ? RuntimeHelpers.GetHashCode(p.dependsOn) : 0);
        h.Add(p.val);
        h.Add(p.intval);
        h.Add(p.boolval);
        h.Add(p.StringVal);
    }

    /// <summary>True when nothing changed since the last pass, so a whole pass would only repeat it.</summary>
    private bool UpToDate() => m_passSerial == m_changeSerial && m_passShape == GraphShape();

    /// <summary>Fixes the pass's scale and makes it current until the returned scope ends.</summary>
    private Utilities.PrecisionScope BeginPass()
    {
        m_pathScale = pathScale;
        return usePathScale();
    }

    private void EndPass()
    {
        m_passSerial = m_changeSerial;
        m_passShape = GraphShape();
    }

    /// <summary>
    /// Switches this model's passes to another integer scale. Paths made at the old scale would
    /// be read at the new one, so the next pass regenerates the whole graph.
    /// </summary>
    private void UsePathScale(int scale)
    {
        if (scale == m_pathScale) return;
        bool hadOutputs = m_pathScale != 0;
        m_pathScale = scale;
        if (!hadOutputs) return;
        m_wholePassDue = true;
        noteChange();
    }

    public void resetRenderMeshes() => pfRenderMeshCount = 0;

    /// <summary>Sets every object's altered flag without touching the altered lists.</summary>
    public void setAllAltered()
    {
        foreach (var po in parametricObjects)
            if (po != null) po.isAltered = true;
        noteChange();
    }

    /// <summary>
    /// The start-up generation: every head generates without scene objects into the render list.
    /// Raises no event and leaves the render mode, build status and built objects as they are.
    /// </summary>
    public void regeneratePFMeshes(bool doCacheTheThumbnails)
    {
        using var scale = BeginPass();
        pfmeshCache?.reset();
        ClearReusedResults();
        resetRenderMeshes();
        visitedPOs = new List<PFParametricObject>();
        PollAllControlValues();
        var heads = getAllHeadPOs();
        foreach (var po in parametricObjects)
            if (po != null) setAltered(po);
        foreach (var h in heads) h.generateOutputNow(false, h, true, false);
        if (doCacheTheThumbnails) renderThumbnails("regeneratePFMeshes", false);
        ClearAllAltered();
        m_wholePassDue = false;
        EndPass();
    }

    /// <summary>
    /// The whole pass: removes every built scene object and regenerates every head into the
    /// render list.
    /// </summary>
    public void generateAllMeshes(bool doCacheTheThumbnails)
    {
        clearGeneratedGameObjects();
        if (pfmeshCache == null) return;
        using var scale = BeginPass();
        pfmeshCache.reset();
        ClearReusedResults();
        resetRenderMeshes();
        visitedPOs = new List<PFParametricObject>();
        PollAllControlValues();
        m_stats_VertCount = 0;
        m_stats_TriangleCount = 0;
        var heads = getAllHeadPOs();
        foreach (var po in parametricObjects)
            if (po != null) setAltered(po);
        for (int i = 0; i < heads.Count; i++)
        {
            // While playing the child's destruction is only pending: take this head's objects out now.
            if (IsAlive(generatedGameObjects)) DestroyMadeBy(heads[i], immediately: true);
            heads[i].generateOutputNow(false, heads[i], true, false);
        }
        foreach (var h in heads)
            if (h.is3D() && h.grouper == null) AddStats(h);
        if (doCacheTheThumbnails) renderThumbnails("generateAllMeshes", false);
        ClearAllAltered();
        m_wholePassDue = false;
        EndPass();
    }

    /// <summary>
    /// The partial pass: the altered heads regenerate (pulling their altered inputs first) and
    /// their built scene objects are removed. Heads left unaltered keep their meshes in the
    /// render list unless built objects show them. With nothing altered it is the whole pass,
    /// run once per change.
    /// </summary>
    public void generateAlteredPOs()
    {
        if (m_wholePassDue || AlteredPOs == null || AlteredPOs.Count == 0)
        {
            if (m_wholePassDue || !UpToDate())
            {
                generateAllMeshes(true);
                return;
            }
            // Nothing to regenerate; the preview must still not draw over what built objects show.
            var current = RenderListCopy();
            resetRenderMeshes();
            MergeRenderList(current, keepBuilt: false);
            return;
        }
        using var scale = BeginPass();
        renderMode = RenderMode.DrawMesh;
        buildStatus = BuildStatus.Generated;
        pfmeshCache?.reset();
        var before = RenderListCopy();
        resetRenderMeshes();
        PollAllControlValues();
        foreach (var po in AlteredPOs.ToArray()) po?.generator?.setHeadsAltered();
        visitedPOs = new List<PFParametricObject>();
        for (int i = 0; AlteredHeadPOs != null && i < AlteredHeadPOs.Count; i++)
            AlteredHeadPOs[i].generateOutputNow(false, AlteredHeadPOs[i], true, false);
        MergeRenderList(before, keepBuilt: false);
        if (visitedPOs.Count <= ThumbnailVisitLimit) renderThumbnails("generateAlteredPOs", false);
        foreach (var po in parametricObjects)
            if (po != null) po.isAltered = false;
        deleteGameObjectsMadeByAlteredPOs();
        AlteredPOs.Clear();
        AlteredHeadPOs?.Clear();
        m_stats_VertCount = 0;
        m_stats_TriangleCount = 0;
        foreach (var po in parametricObjects)
            if (po != null && po.is3D() && po.isHead() && po.grouper == null) AddStats(po);
        EndPass();
    }

    private void AddStats(PFParametricObject po)
    {
        m_stats_VertCount += po.m_stats_VertCount;
        m_stats_TriangleCount += po.m_stats_TriangleCount;
    }

    /// <summary>Clears every generator's poll flag, then has each read its control values once.</summary>
    private void PollAllControlValues()
    {
        foreach (var po in parametricObjects)
            if (po?.generator != null) po.generator.parametersHaveBeenPolled = false;
        foreach (var po in parametricObjects)
            po?.generator?.pollControlValuesFromParmeters();
    }

    /// <summary>A whole pass makes everything afresh: nothing a generator kept from earlier passes is reused.</summary>
    private void ClearReusedResults()
    {
        foreach (var po in parametricObjects)
            po?.generator?.clearReusedResults();
    }

    private void ClearAllAltered()
    {
        foreach (var po in parametricObjects)
            if (po != null) po.isAltered = false;
        AlteredPOs?.Clear();
        AlteredHeadPOs?.Clear();
    }

    private List<PFMesh> RenderListCopy()
    {
        var list = new List<PFMesh>(pfRenderMeshCount);
        for (int i = 0; i < pfRenderMeshCount; i++)
            if (pfRenderMeshes[i] != null) list.Add(pfRenderMeshes[i]!);
        return list;
    }

    /// <summary>
    /// Rebuilds the render list from what the last regeneration added and what it held before:
    /// an earlier record stays while it is still its object's current output (so objects that
    /// were not regenerated keep showing) and no built scene object of that object shows it
    /// instead. Records are grouped by the object that owns them, in graph order; new records
    /// no object owns come last.
    /// </summary>
    private void MergeRenderList(List<PFMesh> before, bool keepBuilt)
    {
        try { Merge(before, keepBuilt); }
        finally
        {
            // Kept between merges, but holding no records past one: a drag merges on every frame.
            m_mergeOwners.Clear();
            m_mergeTaken.Clear();
            if (m_mergeByOwner.Count > parametricObjects.Count + 16) m_mergeByOwner.Clear();
            foreach (var l in m_mergeByOwner.Values) l.Clear();
        }
    }

    private void Merge(List<PFMesh> before, bool keepBuilt)
    {
        var added = RenderListCopy();
        var owners = m_mergeOwners;
        var taken = m_mergeTaken;
        var byOwner = m_mergeByOwner;
        void Own(PFParameter o, PFParametricObject po)
        {
            if (o.meshes == null) return;
            foreach (var m in o.meshes)
                if (m != null) owners.TryAdd(m, po);
        }
        foreach (var po in parametricObjects)
        {
            if (po == null) continue;
            foreach (var o in po.getAllOuputs()) Own(o, po);
            // The preferred output last, as one more of the outputs; a repeat finds its records owned already.
            if (po.generator?.P_Output is { } pref) Own(pref, po);
        }
        var built = keepBuilt ? NoGuids : BuiltMakerGuids();
        var unowned = new List<PFMesh>();
        void Put(PFMesh m, bool isNew)
        {
            if (taken.Contains(m)) return;
            if (!owners.TryGetValue(m, out var owner))
            {
                if (isNew) { unowned.Add(m); taken.Add(m); }
                return;
            }
            if (!isNew && owner.Guid != null && built.Contains(owner.Guid)) return;
            taken.Add(m);
            if (!byOwner.TryGetValue(owner, out var l)) byOwner[owner] = l = new List<PFMesh>();
            l.Add(m);
        }
        foreach (var m in added) Put(m, true);
        foreach (var m in before) Put(m, false);

        resetRenderMeshes();
        foreach (var po in parametricObjects)
            if (po != null && byOwner.TryGetValue(po, out var l)) addPFMeshes(l);
        addPFMeshes(unowned);
    }

    [NotStored] private readonly Dictionary<PFMesh, PFParametricObject> m_mergeOwners = new(ReferenceEqualityComparer.Instance);
    [NotStored] private readonly HashSet<PFMesh> m_mergeTaken = new(ReferenceEqualityComparer.Instance);
    [NotStored] private readonly Dictionary<PFParametricObject, List<PFMesh>> m_mergeByOwner = new(ReferenceEqualityComparer.Instance);
    private static readonly IReadOnlySet<string> NoGuids = new HashSet<string>();

    /// <summary>GUIDs of the objects that have live built scene objects under the generated child.</summary>
    private IReadOnlySet<string> BuiltMakerGuids()
    {
        if (!IsAlive(generatedGameObjects)) return NoGuids;
        var set = new HashSet<string>();
        foreach (var mk in generatedGameObjects!.GetComponentsInChildren<PFGameObject>())
            if (IsAlive(mk) && mk.makerPO_GUID != null && !IsQueued(mk.gameObject)) set.Add(mk.makerPO_GUID);
        return set;
    }

    private bool IsQueued(GameObject go) => gameObjectsToDelete != null && gameObjectsToDelete.Contains(go);

    /// <summary>Destroys the generated child with everything under it (at the end of the frame while playing).</summary>
    public void clearGeneratedGameObjects()
    {
        if (!IsAlive(generatedGameObjects)) return;
        Destroy(generatedGameObjects);
        Resources.UnloadUnusedAssets();
    }

    /// <summary>Removes the built scene objects of each altered head: queued while playing, at once otherwise.</summary>
    public void deleteGameObjectsMadeByAlteredPOs()
    {
        if (!IsAlive(generatedGameObjects) || AlteredHeadPOs == null) return;
        gameObjectsToDelete ??= new List<GameObject>();
        for (int i = 0; i < AlteredHeadPOs.Count; i++)
            DestroyMadeBy(AlteredHeadPOs[i], immediately: !Application.isPlaying);
    }

    /// <summary>The active scene objects under the generated child whose marker names the object: destroyed now, or queued.</summary>
    private void DestroyMadeBy(PFParametricObject head, bool immediately)
    {
        bool destroyedNow = false;
        foreach (var mk in generatedGameObjects!.GetComponentsInChildren<PFGameObject>())
        {
            if (!IsAlive(mk) || !IsAlive(mk.gameObject) || mk.makerPO_GUID != head.Guid) continue;
            if (immediately)
            {
                DestroyImmediate(mk.gameObject);
                destroyedNow = true;
            }
            else
            {
                gameObjectsToDelete ??= new List<GameObject>();
                if (!gameObjectsToDelete.Contains(mk.gameObject)) gameObjectsToDelete.Add(mk.gameObject);
            }
        }
        if (destroyedNow) Resources.UnloadUnusedAssets();
    }

    /// <summary>Destroys the scene objects queued by partial passes, in queue order, and drops the queue.</summary>
    private void flushDeletionQueue()
    {
        if (gameObjectsToDelete == null || gameObjectsToDelete.Count == 0) return;
        foreach (var go in gameObjectsToDelete)
        {
            // Switched off first: destruction waits for the end of the frame, and the preview that
            // replaces these parts is drawn in this one.
            if (IsAlive(go)) go.SetActive(false);
            Destroy(go);
        }
        Resources.UnloadUnusedAssets();
        gameObjectsToDelete = null;
    }
}
