namespace Engine;

/// <summary>Scene-wide lighting and fog; back to these defaults whenever the world is reset.</summary>
public static class RenderSettings
{
    public static bool fog { get; set; }
    public static Color fogColor { get; set; }
    public static float fogDensity { get; set; }
    public static FogMode fogMode { get; set; }
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; }
    public static Color ambientLight { get; set; }
    public static float ambientIntensity { get; set; }
    public static Material? skybox { get; set; }

    public static Color ambientSkyColor { get => ambientLight; set => ambientLight = value; }

    static RenderSettings() => ResetState();

    internal static void ResetState()
    {
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogDensity = 0.01f;
        fogMode = FogMode.ExponentialSquared;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        ambientLight = new Color(0.212f, 0.227f, 0.259f, 1f);
        ambientIntensity = 1f;
        skybox = null;
    }
}
