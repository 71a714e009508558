using Engine;
using PF.Generators;
using PF.Geometry;
using PF.Graph;

namespace PF.Model;

public partial class PFModel
{
    public const string AutobuildMessage = "autobuild";

    /// <summary>
    /// Generates the graph at the build scale of the precision level and replaces the generated
    /// scene objects with one tree per 3D trail head; raises <see cref="ModelDidBuild"/>.
    /// </summary>
    public void build()
    {
        setBuildPrecision();
        if (createSecondaryUVs && !createSecondaryUVsJustEnabled) createSecondaryUVs = false;
        generate();
        createSecondaryUVsJustEnabled = false;
        renderMode = RenderMode.GameObjects;
        resetGeneratedGameObjects();
        buildStatus = BuildStatus.Built;
        calculateTotalVolume();
        ModelDidBuild?.Invoke(this, new EventArgs());
    }

    /// <summary>The step that ends an interaction: builds with auto-build on, else previews.</summary>
    public void autobuild()
    {
        autoBuildStopwatch = null;
        if (_autoBuild)
        {
            build();
            return;
        }
        Log.Info(AutobuildMessage);
        renderMode = RenderMode.DrawMesh;
        generate();
    }

    /// <summary>Asks for an auto-build once 500 ms have passed without another request; t is not read.</summary>
    public void autobuildDelayed(long t)
    {
        // The engine's clock, so a frame-stepped world sees the same delay as a real one.
        autoBuildStopwatch ??= new StopWatch(() => (long)(Time.realtimeSinceStartup * 10_000_000.0));
        autoBuildStopwatch.restart();
    }

    /// <summary>Regenerates and auto-builds everything.</summary>
    public void buildAll()
    {
        setAllAltered();
        autobuild();
    }

    /// <summary>Scene objects from the last generation, without generating first.</summary>
    public void buildModel()
    {
        renderMode = RenderMode.GameObjects;
        resetGeneratedGameObjects();
    }

    public void createGameObjects() => resetGeneratedGameObjects();

    /// <summary>
    /// Replaces the child "generatedGameObjects" with the scene objects of every 3D trail head,
    /// under the model with the model's full placement, so the built model has the size of its
    /// preview.
    /// </summary>
    public void resetGeneratedGameObjects()
    {
        using var scale = usePathScale();
        clearGeneratedGameObjects();
        var gen = new GameObject("generatedGameObjects");
        generatedGameObjects = gen;
        if (isSpriteGenerator && spriter != null) makeSpriteOutput(gen);
        var previous = RenderListCopy();
        resetRenderMeshes();
        foreach (var po in parametricObjects.ToArray())
        {
            if (po == null || !po.is3D() || !isTrailhead(po)) continue;
            visitedPOs = new List<PFParametricObject>();
            var go = po.generateOutputNow(true, po, true, false);
            if (IsAlive(go)) go!.transform.SetParent(gen.transform, true);
        }
        // Regenerating the trail heads replaced their output records: keep the list current.
        MergeRenderList(previous, keepBuilt: true);
        gen.transform.SetParent(transform, false);
        gen.transform.localPosition = Vector3.zero;
        gen.transform.localRotation = Quaternion.identity;
        gen.transform.localScale = Vector3.one;
        if (rigidbodiesUndergroundAreKinematic) MakeUndergroundBodiesKinematic(gen);
    }

    /// <summary>
    /// Bodies of this build with a vertex below the active terrain become kinematic. Bodies
    /// elsewhere in the scene are not this model's to change.
    /// </summary>
    private static void MakeUndergroundBodiesKinematic(GameObject gen)
    {
        var terrain = Terrain.activeTerrain;
        if (!IsAlive(terrain)) return;
        foreach (var rb in gen.GetComponentsInChildren<Rigidbody>())
        {
            if (!IsAlive(rb) || rb.isKinematic) continue;
            var mesh = rb.GetComponent<MeshFilter>()?.sharedMesh;
            if (!IsAlive(mesh)) continue;
            var t = rb.transform;
            foreach (var v in mesh!.vertices)
            {
                var w = t.TransformPoint(v);
                if (w.y < terrain!.SampleHeight(w))
                {
                    rb.isKinematic = true;
                    break;
                }
            }
        }
    }

    /// <summary>
    /// An ungrouped object whose outputs feed nothing, or whose preferred output feeds only
    /// instances and replicants.
    /// </summary>
    public bool isTrailhead(PFParametricObject po)
    {
        if (po.grouper != null) return false;
        if (!po.hasDependents()) return true;
        var output = po.generator?.P_Output;
        if (output == null) return false;
        foreach (var d in output.dependents)
            if (d?.parent?.generator is not (Instance or Replicant)) return false;
        return true;
    }

    /// <summary>Sums the volume and mass recorded on the markers of the built scene objects.</summary>
    public void calculateTotalVolume()
    {
        volume = 0f;
        mass = 0f;
        if (!IsAlive(generatedGameObjects)) return;
        foreach (var mk in generatedGameObjects!.GetComponentsInChildren<PFGameObject>())
        {
            if (!IsAlive(mk)) continue;
            volume += mk.volume;
            mass += mk.mass;
        }
    }

    /// <summary>The model's passes use the build scale of its precision level from now on.</summary>
    public void setBuildPrecision() => UsePathScale(BuildScale(precisionLevel));

    /// <summary>The model's passes use the real-time scale of its precision level from now on.</summary>
    public void setRealtimePrecision() => UsePathScale(RealtimeScale(precisionLevel));

    public static int BuildScale(PrecisionLevel level) => Utilities.BuildPrecision(level);

    public static int RealtimeScale(PrecisionLevel level) => Utilities.RealtimePrecision(level);
}
