using Engine;

namespace PF.Model;

/// <summary>
/// While enabled, the pointer finds runtime handles before anything else on its ray: a handle
/// standing in or behind a built part of the model (a wall, a slab) still takes the press, so
/// pressing it drags the handle rather than turning the camera. Other presses go to the picker
/// that was in place before, or to the nearest collider.
/// </summary>
public class PFRuntimeHandlePicker : Behaviour
{
    private Func<Ray, GameObject?>? m_Previous;
    private Func<Ray, GameObject?>? m_Mine;

    // A world reset runs no OnDisable: without this the dropped picker stays in place, and each
    // scene's picker keeps the one before it, and with it that whole scene.
    static PFRuntimeHandlePicker() => World.Resetting += () =>
    {
        while (Input.PointerPicker?.Target is PFRuntimeHandlePicker p)
        {
            Input.PointerPicker = p.m_Previous;
            p.m_Previous = p.m_Mine = null;
        }
    };

    public override void OnEnable()
    {
        m_Previous = Input.PointerPicker;
        m_Mine = Pick;
        Input.PointerPicker = m_Mine;
    }

    public override void OnDisable()
    {
        // Put the earlier picker back only while ours is the one in place.
        if (ReferenceEquals(Input.PointerPicker, m_Mine)) Input.PointerPicker = m_Previous;
        m_Mine = null;
    }

    /// <summary>The nearest runtime handle on the ray; else what the earlier picker finds, or the nearest collider.</summary>
    public GameObject? Pick(Ray ray)
    {
        GameObject? nearest = null;
        float best = float.PositiveInfinity, bestAny = float.PositiveInfinity;
        GameObject? any = null;
        foreach (var hit in Physics.RaycastAll(ray))
        {
            var c = hit.collider;
            if (c == null || !IsAlive(c)) continue;
            if (hit.distance < bestAny) { bestAny = hit.distance; any = c.gameObject; }
            if (hit.distance < best && c.GetComponent<PFRuntimeHandleBehavior>() is { } h && h.isActiveAndEnabled)
            {
                best = hit.distance;
                nearest = c.gameObject;
            }
        }
        if (nearest != null) return nearest;
        return m_Previous != null ? m_Previous(ray) : any;
    }
}
