using System.Text;
using Engine;
using PF.Model;

namespace Game;

/// <summary>
/// The status line of the model scene: whether the model shows its preview or its built objects,
/// the vertices and triangles of what is drawn and the last log line; under it any object's code
/// warning (a broken handle line, for instance). How often each of the model's events has been
/// raised is shown only while F1 has switched the counters on.
/// </summary>
public class ModelSceneOverlay : Behaviour
{
    public PFModel? model;
    public Label? label;
    [NotStored] public int generatedCount, builtCount, handleDownCount, handleUpCount, handleEnterCount, handleExitCount;
    [NotStored] public int vertexCount, triangleCount;
    [NotStored] public string lastLogLine = "";
    [NotStored] public bool showCounters;
    private IDisposable? m_Log;
    private PFModel? m_Subscribed;

    public override void OnEnable()
    {
        // Log lines may come from physics callbacks on other threads; the last one is all we keep.
        m_Log = Log.AttachToWorld(e => lastLogLine = e.Message);
        Subscribe();
    }

    // The start-up generation raises no event.
    public override void Start() => Recount();

    public override void OnDisable()
    {
        m_Log?.Dispose();
        m_Log = null;
        Unsubscribe();
    }

    public override void Update()
    {
        if (!ReferenceEquals(m_Subscribed, model)) { Unsubscribe(); Subscribe(); }
        if (Input.GetKeyDown(KeyCode.F1)) showCounters = !showCounters;
        // Built parts that a pass replaced go at the end of the frame it ran in: count again each frame.
        Recount();
        if (IsAlive(label)) label!.text = Text();
    }

    /// <summary>The overlay's text as it is shown.</summary>
    public string Text()
    {
        var sb = new StringBuilder();
        if (!IsAlive(model)) return "No model";
        var m = model!;
        sb.Append(m.renderMode == PFModel.RenderMode.DrawMesh ? "Preview" : "Built")
          .Append("  ·  ").Append(vertexCount).Append(" vertices, ").Append(triangleCount).Append(" triangles")
          .Append("  ·  ").Append(lastLogLine.Length > 0 ? lastLogLine : "F1: event counters");
        if (showCounters)
            sb.Append('\n').Append("Generated ").Append(generatedCount).Append("  Built ").Append(builtCount)
              .Append("  Handle down ").Append(handleDownCount).Append(" up ").Append(handleUpCount)
              .Append(" enter ").Append(handleEnterCount).Append(" exit ").Append(handleExitCount);
        foreach (var po in m.parametricObjects)
            if (po != null && !string.IsNullOrEmpty(po.codeWarning)) sb.Append('\n').Append(po.Name).Append(": ").Append(po.codeWarning);
        return sb.ToString();
    }

    /// <summary>
    /// Counts what is drawn: the built objects' meshes, and while the model previews, its preview
    /// list too, beside the built objects of the parts that a partial pass left standing (those it
    /// replaced and queued for deletion are not counted).
    /// </summary>
    public void Recount()
    {
        vertexCount = triangleCount = 0;
        if (!IsAlive(model)) return;
        var m = model!;
        if (IsAlive(m.generatedGameObjects))
        {
            // Parts a partial pass replaced wait in the model's queue for their deletion: they are going, not shown.
            var leaving = new HashSet<GameObject>(m.gameObjectsToDelete?.Where(g => IsAlive(g)) ?? Enumerable.Empty<GameObject>());
            foreach (var f in m.generatedGameObjects!.GetComponentsInChildren<MeshFilter>())
                if (IsAlive(f) && f.gameObject.activeInHierarchy && IsAlive(f.sharedMesh) && f.GetComponent<MeshRenderer>() is { } r && IsAlive(r) && r.enabled && !Leaving(f.transform, leaving))
                    Add(f.sharedMesh!);
        }
        if (m.renderMode == PFModel.RenderMode.GameObjects) return;
        for (int i = 0; i < m.pfRenderMeshCount && i < m.pfRenderMeshes.Length; i++)
            if (m.pfRenderMeshes[i]?.drawMesh is { } mesh && IsAlive(mesh)) Add(mesh);
    }

    private static bool Leaving(Transform? t, HashSet<GameObject> leaving)
    {
        if (leaving.Count == 0) return false;
        for (; t != null; t = t.parent)
            if (leaving.Contains(t.gameObject)) return true;
        return false;
    }

    private void Add(Mesh mesh)
    {
        vertexCount += mesh.vertexCount;
        triangleCount += mesh.triangleIndexCount / 3;
    }

    private void Subscribe()
    {
        m_Subscribed = model;
        if (!IsAlive(model)) return;
        model!.ModelDidGenerate += OnGenerated;
        model.ModelDidBuild += OnBuilt;
        model.RuntimeHandleDown += OnDown;
        model.RuntimeHandleUp += OnUp;
        model.RuntimeHandleEnter += OnEnter;
        model.RuntimeHandleExit += OnExit;
    }

    private void Unsubscribe()
    {
        if (m_Subscribed != null)
        {
            m_Subscribed.ModelDidGenerate -= OnGenerated;
            m_Subscribed.ModelDidBuild -= OnBuilt;
            m_Subscribed.RuntimeHandleDown -= OnDown;
            m_Subscribed.RuntimeHandleUp -= OnUp;
            m_Subscribed.RuntimeHandleEnter -= OnEnter;
            m_Subscribed.RuntimeHandleExit -= OnExit;
        }
        m_Subscribed = null;
    }

    private void OnGenerated(PFModel m, EventArgs e) { generatedCount++; Recount(); }
    private void OnBuilt(PFModel m, EventArgs e) { builtCount++; Recount(); }
    private void OnDown(PFModel m, EventArgs e) => handleDownCount++;
    private void OnUp(PFModel m, EventArgs e) => handleUpCount++;
    private void OnEnter(PFModel m, EventArgs e) => handleEnterCount++;
    private void OnExit(PFModel m, EventArgs e) => handleExitCount++;
}
