using System.Text;
using Engine;
using PF.Model;

namespace Game;

/// <summary>
/// The text over the model scene: the model's render mode and build status, the vertices and
/// triangles it shows, how often each of its events has been raised, any object's code warning
/// (a broken handle line, for instance) and the last log line.
/// </summary>
public class ModelSceneOverlay : Behaviour
{
    public PFModel? model;
    public Label? label;
    [NotStored] public int generatedCount, builtCount, handleDownCount, handleUpCount, handleEnterCount, handleExitCount;
    [NotStored] public int vertexCount, triangleCount;
    [NotStored] public string lastLogLine = "";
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
        if (IsAlive(label)) label!.text = Text();
    }

    /// <summary>The overlay's text as it is shown.</summary>
    public string Text()
    {
        var sb = new StringBuilder();
        if (!IsAlive(model)) return "No model";
        var m = model!;
        sb.Append("Render mode: ").Append(m.renderMode == PFModel.RenderMode.DrawMesh ? "preview" : "built objects")
          .Append("   Status: ").Append(m.buildStatus).Append('\n');
        sb.Append("Vertices: ").Append(vertexCount).Append("   Triangles: ").Append(triangleCount).Append('\n');
        sb.Append("Generated ").Append(generatedCount).Append("  Built ").Append(builtCount)
          .Append("  Handle down ").Append(handleDownCount).Append(" up ").Append(handleUpCount)
          .Append(" enter ").Append(handleEnterCount).Append(" exit ").Append(handleExitCount).Append('\n');
        foreach (var po in m.parametricObjects)
            if (po != null && !string.IsNullOrEmpty(po.codeWarning)) sb.Append(po.Name).Append(": ").Append(po.codeWarning).Append('\n');
        sb.Append("Log: ").Append(lastLogLine);
        return sb.ToString();
    }

    /// <summary>Counts what the model now shows: its preview list, or the meshes of its built objects.</summary>
    public void Recount()
    {
        vertexCount = triangleCount = 0;
        if (!IsAlive(model)) return;
        var m = model!;
        if (m.renderMode == PFModel.RenderMode.GameObjects && IsAlive(m.generatedGameObjects))
        {
            foreach (var f in m.generatedGameObjects!.GetComponentsInChildren<MeshFilter>())
                if (IsAlive(f) && IsAlive(f.sharedMesh)) Add(f.sharedMesh!);
            return;
        }
        for (int i = 0; i < m.pfRenderMeshCount && i < m.pfRenderMeshes.Length; i++)
            if (m.pfRenderMeshes[i]?.drawMesh is { } mesh && IsAlive(mesh)) Add(mesh);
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
