/*
 * Turns a live sprite into one quad draw item. Quad caches local-space geometry built from the
 * sprite's bounds and rebuilds it when the sprite or a flip changes, while Collect refreshes the
 * tint and texture on a private material each time. The object's matrix travels with the draw
 * item, so moving the object does not touch the mesh.
 */
namespace Engine;

/// <summary>Draws a sprite as a quad in the object's XY plane, tinted by <see cref="color"/>, with alpha.</summary>
public sealed class SpriteRenderer : Renderer
{
    private sealed class Shared { internal Material? material; }
    private static readonly WorldLocal<Shared> s_shared = new(() => new Shared());
    private static ref Material? s_SpriteMaterial => ref s_shared.Get().material;

    [Stored] private Sprite? m_Sprite;
    [Stored] private Color m_Color = Color.white;
    [Stored] private bool m_FlipX, m_FlipY;
    private Mesh? m_Quad;
    private Material? m_Drawn;
    /// <summary>
    /// The sprite and flips that m_Quad was last built for.
    /// </summary>
    private (Sprite? Sprite, bool FlipX, bool FlipY) m_QuadFor;

    public Sprite? sprite { get => IsAlive(m_Sprite) ? m_Sprite : null; set => m_Sprite = value; }
    public Color color { get => m_Color; set => m_Color = value; }
    public bool flipX { get => m_FlipX; set => m_FlipX = value; }
    public bool flipY { get => m_FlipY; set => m_FlipY = value; }

    public override Bounds bounds => sprite == null ? base.bounds : TransformBounds(sprite.bounds, transform.localToWorldMatrix);

    internal override void Collect(List<DrawItem> into)
    {
        var s = sprite;
        if (s == null) return;
        var quad = Quad(s);
        var baseMat = MaterialFor(0) ?? (s_SpriteMaterial ??= new Material(Shader.Find("Sprites/Default")) { name = "Sprites-Default" });
        // Tint and texture go on a private copy because the base material may be shared with other
        // renderers.
        m_Drawn ??= new Material(baseMat);
        if (m_Drawn.shader != baseMat.shader) m_Drawn = new Material(baseMat);
        m_Drawn.color = baseMat.color * m_Color;
        m_Drawn.mainTexture = s.texture;
        into.Add(new DrawItem(quad, 0, transform.localToWorldMatrix, m_Drawn, gameObject.layer, sortingOrder));
    }

    private Mesh Quad(Sprite s)
    {
        if (m_Quad != null && m_QuadFor == (s, m_FlipX, m_FlipY)) return m_Quad;
        m_QuadFor = (s, m_FlipX, m_FlipY);
        var b = s.bounds;
        float x0 = b.min.x, x1 = b.max.x, y0 = b.min.y, y1 = b.max.y;
        // Mirrors about the pivot at x = 0: edges -1 and 3 become 1 and -3, and each corner keeps
        // its texture coordinate.
        if (m_FlipX) (x0, x1) = (-x0, -x1);
        if (m_FlipY) (y0, y1) = (-y0, -y1);
        m_Quad ??= new Mesh { name = "Sprite Quad" };
        m_Quad.Clear();
        // Corner order must match Sprite.uv: bottom left, bottom right, top left, top right.
        m_Quad.vertices = new[] { new Vector3(x0, y0, 0), new Vector3(x1, y0, 0), new Vector3(x0, y1, 0), new Vector3(x1, y1, 0) };
        m_Quad.uv = s.uv;
        m_Quad.normals = new[] { Vector3.back, Vector3.back, Vector3.back, Vector3.back };
        // Clockwise seen from -z (the front, facing a camera that looks along +z); a flip on one axis reverses it.
        bool mirrored = m_FlipX ^ m_FlipY;
        // Two flips amount to a half turn and keep the winding, so the order is swapped for
        // exactly one flip.
        m_Quad.triangles = mirrored ? new[] { 0, 1, 2, 2, 1, 3 } : new[] { 0, 2, 1, 2, 3, 1 };
        return m_Quad;
    }

    protected override void OnObjectDestroyed()
    {
        m_Quad?.MarkDestroyed();
        m_Quad = null;
    }
}
