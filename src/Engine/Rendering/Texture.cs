namespace Engine;

/// <summary>Base of the engine's textures: size, sampling settings and the backend's change counter.</summary>
public abstract class Texture : Object
{
    public abstract int width { get; set; }
    public abstract int height { get; set; }

    public TextureWrapMode wrapMode { get; set; } = TextureWrapMode.Repeat;
    public FilterMode filterMode { get; set; } = FilterMode.Bilinear;
    public int anisoLevel { get; set; } = 1;

    public Vector2 texelSize => new(width > 0 ? 1f / width : 0f, height > 0 ? 1f / height : 0f);

    /// <summary>Bumped whenever the pixels or size change; backends re-upload when it moves.</summary>
    public int version { get; protected set; }

    /// <summary>Set by a drawing backend to release its GPU copy when the texture is destroyed.</summary>
    public Action? releaseGpu;

    protected override void OnObjectDestroyed()
    {
        releaseGpu?.Invoke();
        releaseGpu = null;
    }
}
