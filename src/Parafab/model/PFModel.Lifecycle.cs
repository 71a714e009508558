/*
 * Runs the model's engine callbacks and its regeneration cycle. OnEnable restores the graph and
 * marks everything altered, Start regenerates the meshes, and Update draws them and watches the
 * auto-build timer. An edit comes in through isAltered, which calls generate when
 * automaticModelRegeneration and canRegenerate both allow it. generate works through the altered
 * objects, empties the altered lists and then raises ModelDidGenerate. Each pass also sets the
 * shared buildStatus and renderMode back to preview values.
 */
using Engine;
using PF.Geometry;
using PF.Graph;

namespace PF.Model;

public partial class PFModel
{
    public enum BuildStatus { Generated = 0, Built = 1, Locked = 2, Dormant = 3, Lightmapped = 4, lightmapUVs = 5 }

    public enum RenderMode { DrawMesh = 0, GameObjects = 1 }

    public delegate void ModelGenerateHandler(PFModel m, EventArgs e);
    public delegate void BuildHandler(PFModel m, EventArgs e);
    public delegate void RuntimeHandleDownHandler(PFModel m, EventArgs e);
    public delegate void RuntimeHandleUpHandler(PFModel m, EventArgs e);
    public delegate void RuntimeHandleEnterHandler(PFModel m, EventArgs e);
    public delegate void RuntimeHandleExitHandler(PFModel m, EventArgs e);

    /// <summary>
    /// Update compares the stopwatch with this limit by a strict test, so a reading of exactly 500
    /// still waits.
    /// </summary>
    public const long AutoBuildDelayMilliseconds = 500;

    public event ModelGenerateHandler? ModelDidGenerate;
    public event BuildHandler? ModelDidBuild;
    public event RuntimeHandleDownHandler? RuntimeHandleDown;
    public event RuntimeHandleUpHandler? RuntimeHandleUp;
    public event RuntimeHandleEnterHandler? RuntimeHandleEnter;
    public event RuntimeHandleExitHandler? RuntimeHandleExit;

    public bool createSecondaryUVs;
    public bool createSecondaryUVsJustEnabled;
    public float totalVolume;
    public float volume;
    public float mass;
    public float height;
    [NotStored] public int m_stats_VertCount;
    [NotStored] public int m_stats_TriangleCount;
    public bool isGenerating;
    public bool _autoBuild = true;
    [NotStored] public StopWatch? autoBuildStopwatch;
    public bool rigidbodiesUndergroundAreKinematic;
    public BuildStatus buildStatus = BuildStatus.Generated;
    public RenderMode renderMode = RenderMode.DrawMesh;
    [NotStored] public List<GameObject>? gameObjectsToDelete;
    [NotStored] public GameObject? generatedGameObjects;

    public int stats_VertCount { get => m_stats_VertCount; set => m_stats_VertCount = value; }
    public int stats_TriangleCount { get => m_stats_TriangleCount; set => m_stats_TriangleCount = value; }

    public override void OnEnable()
    {
        pfmeshCache = new PFMeshCache(5000);
        // Fresh lists are made before setAllAltered runs, so marks from an earlier enable do not
        // carry over.
        AlteredPOs = new List<PFParametricObject>();
        AlteredHeadPOs = new List<PFParametricObject>();
        isGenerating = false;
        // Comes before the handle, material and selection steps, which work on the handles, links
        // and working group that it resolves.
        cleanGraph();
        // No editor makes the runtime handle objects here: each runtime alias gets its own once.
        PFRuntimeHandleBehavior.makeRuntimeHandleObjects(this);
        setAllAltered();
        // Picks up children that already exist under the model, so that the fields refer to them
        // again after loading.
        BindChild("generatedGameObjects", ref generatedGameObjects);
        BindChild("thumbnailLight", ref thumbnailLightGO);
        BindChild("thumbnailCamera", ref thumbnailCameraGO);
        // A stored model may hold them active; they must not light or draw the scene between renders.
        if (IsAlive(thumbnailLightGO)) thumbnailLightGO!.SetActive(false);
        if (IsAlive(thumbnailCameraGO)) thumbnailCameraGO!.SetActive(false);
        setUpMaterialsOnEnable();
        if (currentWorkingGroupPO != null) selectAllVisibleInGroup(currentWorkingGroupPO);
        if (isSpriteGenerator) assertSpriteSupport();
    }

    public override void Start() => regeneratePFMeshes(true);

    public override void Update()
    {
        if (Application.isPlaying && renderMode == RenderMode.DrawMesh)
        {
            drawMeshesInScene();
            flushDeletionQueue();
        }
        // A null stopwatch means that no timed build is waiting. This check runs in either render
        // mode, in play or not.
        if (autoBuildStopwatch != null && autoBuildStopwatch.time() > AutoBuildDelayMilliseconds) autobuild();
    }

    /// <summary>
    /// Looks the child up by name; when there is none, the field keeps its present value.
    /// </summary>
    private void BindChild(string childName, ref GameObject? field)
    {
        var t = transform.Find(childName);
        if (t != null) field = t.gameObject;
    }

    public void setRenderMode(RenderMode mode) => renderMode = mode;

    /// <summary>
    /// The model has changed: with automatic regeneration on it switches to preview and
    /// generates, unless a generation may not start now (outside play after the first one).
    /// </summary>
    public void isAltered()
    {
        // Set ahead of the early return, so an edit takes the model out of Built even with
        // automatic regeneration off.
        buildStatus = BuildStatus.Generated;
        if (!automaticModelRegeneration) return;
        isDirty = true;
        renderMode = RenderMode.DrawMesh;
        // When canRegenerate is false the edit only leaves isDirty set, and a later
        // generateIfDirty can pick it up.
        if (canRegenerate) generate();
    }

    public void isAltered(int caller_id) => isAltered();

    public void generate(string caller) => generate();

    /// <summary>
    /// Does not consult canRegenerate, so it can run a pass that isAltered held back.
    /// </summary>
    public void generateIfDirty()
    {
        if (isDirty) generate();
    }

    /// <summary>Regenerates what the edits since the last pass altered, then raises <see cref="ModelDidGenerate"/>.</summary>
    public void generate()
    {
        // Lowered before the work starts, so that an isAltered call made during the pass cannot
        // enter generate again.
        canRegenerate = false;
        renderMode = RenderMode.DrawMesh;
        isGenerating = true;
        buildStatus = BuildStatus.Generated;
        generateAlteredPOs();
        isGenerating = false;
        // Cleared only after generateAlteredPOs, which works from the recorded alterations.
        AlteredPOs?.Clear();
        AlteredHeadPOs?.Clear();
        volume = 0f;
        isDirty = false;
        // Outside play the flag stays false after the pass, which stops isAltered from
        // regenerating on each further edit.
        if (Application.isPlaying) canRegenerate = true;
        // Raised last, so handlers find isGenerating false and the lists empty, and in play an
        // edit they make can start a new pass.
        ModelDidGenerate?.Invoke(this, new EventArgs());
    }

    /// <summary>
    /// Entry points for raising the handle events, since code outside the class cannot invoke them
    /// directly; without subscribers a call does nothing.
    /// </summary>
    public void OnRuntimeHandleDown() => RuntimeHandleDown?.Invoke(this, new EventArgs());
    public void OnRuntimeHandleUp() => RuntimeHandleUp?.Invoke(this, new EventArgs());
    public void OnRuntimeHandleEnter() => RuntimeHandleEnter?.Invoke(this, new EventArgs());
    public void OnRuntimeHandleExit() => RuntimeHandleExit?.Invoke(this, new EventArgs());
}
