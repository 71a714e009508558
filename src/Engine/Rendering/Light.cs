namespace Engine;

/// <summary>
/// A light. The drawing backends shade with the brightest enabled directional light (it shines
/// along its object's forward axis) plus the ambient light of <see cref="RenderSettings"/>.
/// </summary>
public sealed class Light : Behaviour
{
    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    public float range = 10f;
    public float spotAngle = 30f;
    public LightShadows shadows = LightShadows.None;
    public float shadowStrength = 1f;
    public int cullingMask = -1;

    /// <summary>Every enabled light on an active object.</summary>
    public static Light[] GetLights(LightType type, int layer) =>
        RenderRegistry.lights.Snapshot().Where(l => l.type == type && (l.cullingMask & (1 << layer)) != 0).ToArray();

    internal override void EngineOnEnable() { RenderRegistry.lights.Add(this); base.EngineOnEnable(); }
    internal override void EngineOnDisable() { RenderRegistry.lights.Remove(this); base.EngineOnDisable(); }
}
