namespace Engine;

/// <summary>
/// Wires the input, interface, drawing and sound layers into the world once: pointer events in
/// the pointer phase, their global state cleared on reset, and the sound loader for resources.
/// Backends call it; calling it again does nothing.
/// </summary>
public static class EngineServices
{
    private static bool s_Installed;
    private static readonly object s_Lock = new();

    public static void EnsureInstalled()
    {
        lock (s_Lock)
        {
            if (s_Installed) return;
            s_Installed = true;
        }
        World.EnsureInitialized();
        World.PointerPhase += PointerEvents.Run;
        World.Resetting += ResetState;
        Resources.RegisterLoader<AudioClip>((file, _) => AudioClip.LoadWav(file), ".wav");
        // Pointer events land on colliders unless something else installed its own picker.
        Input.SetDefaultPointerPicker(PointerEvents.PickCollider);
        // A mesh collider without a mesh takes the one its object shows.
        MeshCollider.SetDefaultMeshSource(go => go.GetComponent<MeshFilter>()?.sharedMesh);
    }

    private static void ResetState()
    {
        Input.ResetState();
        UISystem.ResetState();
        PointerEvents.ResetState();
        RenderPipeline.ResetState();
    }
}
