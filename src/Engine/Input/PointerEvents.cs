namespace Engine;

/// <summary>
/// Pointer events on scene objects, raised at the start of each frame: the user interface takes
/// the pointer first; otherwise the object that <see cref="Input.PointerPicker"/> finds under the
/// main camera's pointer ray gets enter and exit as the pointer moves on and off it, down when the
/// primary button is pressed on it, and up when that press is released, wherever the pointer is.
/// </summary>
internal static class PointerEvents
{
    private sealed class State { internal GameObject? over, pressed; }
    private static readonly WorldLocal<State> s_state = new(() => new State());
    private static ref GameObject? s_Over => ref s_state.Get().over;
    private static ref GameObject? s_Pressed => ref s_state.Get().pressed;

    /// <summary>The object under the pointer after this frame's pointer phase.</summary>
    public static GameObject? over => Object.IsAlive(s_Over) ? s_Over : null;

    public static void Run()
    {
        UISystem.Process();

        GameObject? hit = null;
        var picker = Input.PointerPicker;
        var cam = Camera.main;
        if (picker != null && cam != null && !UISystem.IsPointerOverUI())
        {
            try { hit = picker(cam.ScreenPointToRay(Input.mousePosition)); }
            catch (Exception e) { Log.Error($"The pointer picker threw: {e}"); }
            if (!Object.IsAlive(hit)) hit = null;
        }

        if (hit != over)
        {
            var old = over;
            s_Over = hit;
            if (old != null) Send(old, b => b.OnPointerExit());
            if (hit != null) Send(hit, b => b.OnPointerEnter());
        }
        if (Input.GetMouseButtonDown(0) && hit != null)
        {
            s_Pressed = hit;
            Send(hit, b => b.OnPointerDown());
        }
        if (Input.GetMouseButtonUp(0) && s_Pressed is { } pressed)
        {
            s_Pressed = null;
            if (Object.IsAlive(pressed)) Send(pressed, b => b.OnPointerUp());
        }
    }

    private static void Send(GameObject go, Action<Behaviour> call)
    {
        foreach (var b in go.GetComponents<Behaviour>())
        {
            if (!b.isActiveAndEnabled) continue;
            try { call(b); }
            catch (Exception e) { Log.Error($"{b.GetType().Name} on '{go.name}' threw in a pointer event: {e}"); }
        }
    }

    public static void ResetState() { s_Over = null; s_Pressed = null; }

    /// <summary>The default picker: the object of the nearest collider the ray hits (triggers as the physics settings say).</summary>
    public static GameObject? PickCollider(Ray ray) =>
        Physics.Raycast(ray, out var hit, float.PositiveInfinity, Physics.DefaultRaycastLayers) && hit.collider != null ? hit.collider.gameObject : null;
}
