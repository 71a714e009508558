namespace Engine;

public static partial class Input
{
    // Keyboard axes ease toward their target at this rate per second and snap to 0 on reversal.
    private const float AxisSensitivity = 3f, AxisGravity = 3f;
    // Mouse axes report pixels moved times this, the scroll axis notches times this.
    private const float MouseSensitivity = 0.1f, ScrollSensitivity = 0.1f;

    private static ref float s_Horizontal => ref S.horizontal;
    private static ref float s_Vertical => ref S.vertical;

    /// <summary>
    /// "Horizontal" and "Vertical" (A/D or arrows, W/S or arrows; eased), "Mouse X" and "Mouse Y"
    /// (pointer movement this frame), "Mouse ScrollWheel". An unknown name logs and reads 0.
    /// </summary>
    public static float GetAxis(string axisName) => axisName switch
    {
        "Horizontal" => s_Horizontal,
        "Vertical" => s_Vertical,
        _ => GetAxisRaw(axisName),
    };

    public static float GetAxisRaw(string axisName)
    {
        switch (axisName)
        {
            case "Horizontal": return RawKeys(KeyCode.D, KeyCode.RightArrow, KeyCode.A, KeyCode.LeftArrow);
            case "Vertical": return RawKeys(KeyCode.W, KeyCode.UpArrow, KeyCode.S, KeyCode.DownArrow);
            case "Mouse X": return s_MouseDelta.x * MouseSensitivity;
            case "Mouse Y": return s_MouseDelta.y * MouseSensitivity;
            case "Mouse ScrollWheel": return s_Current.scrollDelta.y * ScrollSensitivity;
            default:
                Log.Warning($"Input axis '{axisName}' is not set up.");
                return 0f;
        }
    }

    private static float RawKeys(KeyCode pos, KeyCode pos2, KeyCode neg, KeyCode neg2)
    {
        float v = 0f;
        if (s_Current.keysHeld.Contains(pos) || s_Current.keysHeld.Contains(pos2)) v += 1f;
        if (s_Current.keysHeld.Contains(neg) || s_Current.keysHeld.Contains(neg2)) v -= 1f;
        return v;
    }

    private static void UpdateAxes(float dt)
    {
        s_Horizontal = Ease(s_Horizontal, GetAxisRaw("Horizontal"), dt);
        s_Vertical = Ease(s_Vertical, GetAxisRaw("Vertical"), dt);
    }

    private static float Ease(float value, float target, float dt)
    {
        if (target != 0f && MathF.Sign(target) != MathF.Sign(value) && value != 0f) value = 0f;
        float rate = target != 0f ? AxisSensitivity : AxisGravity;
        return Mathf.MoveTowards(value, target, rate * MathF.Max(dt, 0f));
    }

    private static void ResetAxes() { s_Horizontal = 0f; s_Vertical = 0f; }
}
