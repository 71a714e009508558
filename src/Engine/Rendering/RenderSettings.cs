/*
 * Keeps the lighting and fog values in one State object obtained through WorldLocal, which the
 * properties read and write directly. Defaults fills that object both on creation and on reset, so
 * the two starting points agree. RenderPipeline reads the light and fog values for each camera it
 * draws.
 */
namespace Engine;

/// <summary>Scene-wide lighting and fog; back to these defaults whenever the world is reset.</summary>
public static class RenderSettings
{
    private sealed class State
    {
        internal bool fog;
        internal Color fogColor, ambientLight;
        internal float fogDensity, fogStartDistance, fogEndDistance, ambientIntensity;
        internal FogMode fogMode;
        internal Material? skybox;
    }

    /// <summary>
    /// Passes the new object itself, because going through S here would ask for the state still
    /// being made.
    /// </summary>
    private static readonly WorldLocal<State> s_state = new(() => { var s = new State(); Defaults(s); return s; });
    private static State S => s_state.Get();

    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static float ambientIntensity { get => S.ambientIntensity; set => S.ambientIntensity = value; }
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }

    /// <summary>
    /// Shares its storage with ambientLight, so setting either changes both.
    /// </summary>
    public static Color ambientSkyColor { get => ambientLight; set => ambientLight = value; }

    /// <summary>
    /// Refills the existing object in place.
    /// </summary>
    internal static void ResetState() => Defaults(S);

    /// <summary>
    /// A field added to State needs a line here, or its value survives a reset.
    /// </summary>
    private static void Defaults(State s)
    {
        s.fog = false;
        s.fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        s.fogDensity = 0.01f;
        s.fogMode = FogMode.ExponentialSquared;
        s.fogStartDistance = 0f;
        s.fogEndDistance = 300f;
        s.ambientLight = new Color(0.212f, 0.227f, 0.259f, 1f);
        s.ambientIntensity = 1f;
        s.skybox = null;
    }

}
