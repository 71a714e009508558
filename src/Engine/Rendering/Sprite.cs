namespace Engine;

/// <summary>A rectangle of a texture drawn as a flat quad, with a pivot and a pixel-to-world scale.</summary>
public sealed class Sprite : Object
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivotPixels, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        pivot = pivotPixels;
        this.pixelsPerUnit = pixelsPerUnit;
        name = texture.name;
    }

    public Texture2D texture { get; }
    /// <summary>The part of the texture in pixels (origin bottom left).</summary>
    public Rect rect { get; }
    public Rect textureRect => rect;
    /// <summary>The pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }

    /// <summary>The quad's extent in world units around the pivot.</summary>
    public Bounds bounds
    {
        get
        {
            var size = new Vector3(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit, 0f);
            var center = new Vector3((rect.width * 0.5f - pivot.x) / pixelsPerUnit, (rect.height * 0.5f - pivot.y) / pixelsPerUnit, 0f);
            return new Bounds(center, size);
        }
    }

    /// <summary>Texture coordinates of the rectangle's corners: bottom left, bottom right, top left, top right.</summary>
    public Vector2[] uv
    {
        get
        {
            float w = Math.Max(1, texture.width), h = Math.Max(1, texture.height);
            return new[]
            {
                new Vector2(rect.xMin / w, rect.yMin / h), new Vector2(rect.xMax / w, rect.yMin / h),
                new Vector2(rect.xMin / w, rect.yMax / h), new Vector2(rect.xMax / w, rect.yMax / h),
            };
        }
    }

    public static Sprite? Create(Texture2D texture, Rect rect, Vector2 pivot) => Create(texture, rect, pivot, 100f);

    /// <summary>A sprite over part of a texture; the pivot is given normalised (0..1 across the rectangle).</summary>
    public static Sprite? Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        if (!IsAlive(texture))
        {
            Log.Error("Sprite.Create: no texture given.");
            return null;
        }
        if (rect.x < 0 || rect.y < 0 || rect.width <= 0 || rect.height <= 0 || rect.xMax > texture.width || rect.yMax > texture.height)
        {
            Log.Error($"Sprite.Create: the rectangle {rect} lies outside texture '{texture.name}' ({texture.width}x{texture.height}).");
            return null;
        }
        if (!(pixelsPerUnit > 0f)) pixelsPerUnit = 100f;
        return new Sprite(texture, rect, new Vector2(pivot.x * rect.width, pivot.y * rect.height), pixelsPerUnit);
    }
}
