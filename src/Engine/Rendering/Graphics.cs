namespace Engine;

/// <summary>
/// Drawing without scene objects. A mesh given to <see cref="DrawMesh(Mesh, Matrix4x4, Material, int, Camera, int)"/>
/// is queued and drawn by every camera that renders before the end of the frame's drawing (only
/// by the given camera, if one is named, and only if its culling mask holds the layer). A draw
/// for one camera ends with that camera's next manual <see cref="Camera.Render"/>.
/// </summary>
public static class Graphics
{
    private static readonly WorldLocal<List<(DrawItem Item, Camera? Only)>> s_queue = new(() => new());
    internal static List<(DrawItem Item, Camera? Only)> s_Queue => s_queue.Get();

    public static void DrawMesh(Mesh mesh, Vector3 position, Quaternion rotation, Material? material, int layer) =>
        DrawMesh(mesh, Matrix4x4.TRS(position, rotation, Vector3.one), material, layer, null, -1);

    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material? material, int layer) =>
        DrawMesh(mesh, matrix, material, layer, null, -1);

    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material? material, int layer, Camera? camera) =>
        DrawMesh(mesh, matrix, material, layer, camera, -1);

    /// <summary>Queues the mesh (a negative sub-mesh index draws every sub-mesh).</summary>
    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material? material, int layer, Camera? camera, int submeshIndex)
    {
        if (!Object.IsAlive(mesh)) { Log.Warning("Graphics.DrawMesh: no mesh given; nothing drawn."); return; }
        var only = Object.IsAlive(camera) ? camera : null;
        if (submeshIndex >= 0)
        {
            if (submeshIndex < mesh.subMeshCount) s_Queue.Add((new DrawItem(mesh, submeshIndex, matrix, material, layer), only));
            return;
        }
        for (int s = 0; s < mesh.subMeshCount; s++) s_Queue.Add((new DrawItem(mesh, s, matrix, material, layer), only));
    }

    /// <summary>Number of draws queued for this frame (for tests and tools).</summary>
    public static int queuedCount => s_Queue.Count;

    internal static void ClearQueue() => s_Queue.Clear();

    internal static void DropQueuedFor(Camera camera) => s_Queue.RemoveAll(q => ReferenceEquals(q.Only, camera));
}
