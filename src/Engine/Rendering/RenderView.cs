namespace Engine;

/// <summary>Everything a device needs to draw one camera: matrices, target, clearing, light and fog.</summary>
public sealed class RenderView
{
    public required Camera camera { get; init; }
    /// <summary>World to camera space (right-handed, looking down -z) and camera to clip space (OpenGL style).</summary>
    public required Matrix4x4 view { get; init; }
    public required Matrix4x4 projection { get; init; }
    public required Vector3 cameraPosition { get; init; }
    /// <summary>Null: the screen.</summary>
    public RenderTexture? target { get; init; }
    /// <summary>The pixel rectangle drawn into, from the target's bottom-left corner.</summary>
    public required Rect viewport { get; init; }
    public required CameraClearFlags clearFlags { get; init; }
    public required Color background { get; init; }
    public required SceneLighting lighting { get; init; }
    public required IReadOnlyList<DrawItem> items { get; init; }
}

/// <summary>The light and fog that shading uses.</summary>
public readonly record struct SceneLighting(
    bool HasSun, Vector3 SunDirection, Color SunColor, Color Ambient,
    bool Fog, Color FogColor, float FogDensity, FogMode FogMode, float FogStart, float FogEnd);
