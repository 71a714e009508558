/*
 * Draws meshes on the CPU into colour and depth arrays that the caller passes in. Capture flattens
 * a camera's view into a Job, Render clears the job's viewport and draws its items in order, and
 * DrawItem projects, culls, lights, depth-tests and blends each triangle. The class keeps no state
 * between calls, so the arrays carry everything from one job to the next and jobs must be filled
 * in the order they are meant to stack. FillRect paints straight onto the colours and ignores
 * depth.
 */
namespace Engine;

/// <summary>The headless device's triangle filler (rows bottom-up, like the engine's textures).</summary>
internal static class SoftwareRaster
{
    /// <summary>One item as it was when the camera rendered: the mesh's arrays and the material's values.</summary>
    internal readonly record struct Item(Vector3[] Verts, Color[] Colors, Vector2[] Uv, int[] Tris, Matrix4x4 Matrix,
        bool Lit, bool TwoSided, bool Blend, Texture2D? Tex, Color BaseColor, Vector2 TexScale, Vector2 TexOffset);

    /// <summary>
    /// A camera render held for later filling. It owns what it reads, apart from texture pixels,
    /// which can be written in place: <see cref="Textured"/> says whether it must be filled now.
    /// </summary>
    internal sealed class Job
    {
        /// <summary>
        /// Array order is draw order, and blended items depend on it because they mix with whatever
        /// is already in the pixels.
        /// </summary>
        public required Item[] Items { get; init; }
        /// <summary>
        /// Projection times view, so it takes world positions to clip space; each item's own matrix
        /// is multiplied in later.
        /// </summary>
        public required Matrix4x4 ViewProj { get; init; }
        public required Rect Viewport { get; init; }
        public required CameraClearFlags ClearFlags { get; init; }
        public required Color Background { get; init; }
        public required SceneLighting Lighting { get; init; }
        public bool Textured { get; init; }
        public required string CameraName { get; init; }

        /// <summary>True when filling it overwrites every colour and depth value of a target of this size.</summary>
        public bool Covers(int width, int height) =>
            ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox
            && Viewport.x <= 0f && Viewport.y <= 0f && Viewport.xMax >= width && Viewport.yMax >= height;
    }

    /// <summary>
    /// Every item needs a material. The shader's name alone decides lighting and culling, so a
    /// missing shader gives an empty name and the item is drawn unlit and one-sided.
    /// </summary>
    public static Job Capture(RenderView v)
    {
        var items = new Item[v.items.Count];
        bool textured = false;
        for (int i = 0; i < items.Length; i++)
        {
            var it = v.items[i];
            var mat = it.Material!;
            var (verts, cols, uv, tris) = it.Mesh.DrawArrays(it.SubMesh);
            string shader = mat.shader?.name ?? "";
            var tex = mat.mainTexture as Texture2D;
            // One textured item marks the whole job, since its pixels could change before a
            // delayed fill.
            textured |= tex != null;
            items[i] = new Item(verts, cols, uv, tris, it.Matrix,
                shader is "Standard" or "Legacy Shaders/Diffuse",
                shader.StartsWith("Sprites/", StringComparison.Ordinal) || shader.StartsWith("UI/", StringComparison.Ordinal),
                mat.renderQueue >= RenderPipeline.TransparentQueue, tex, mat.color, mat.mainTextureScale, mat.mainTextureOffset);
        }
        return new Job
        {
            Items = items, ViewProj = v.projection * v.view, Viewport = v.viewport, ClearFlags = v.clearFlags,
            Background = v.background, Lighting = v.lighting, Textured = textured, CameraName = v.camera.name,
        };
    }

    /// <summary>
    /// Captures and fills in one go, so texture pixels are read as they are now.
    /// </summary>
    public static void Render(RenderView v, int width, int height, Color32[] pixels, float[] depth) =>
        Render(Capture(v), width, height, pixels, depth);

    /// <summary>
    /// Both arrays need at least width * height entries, with pixel (x, y) at y * width + x.
    /// </summary>
    public static void Render(Job v, int width, int height, Color32[] pixels, float[] depth)
    {
        var vp = v.Viewport;
        // Edges round outward and are then clamped to the target: a viewport from 10.4 to 30.4
        // covers columns 10 to 30, as x1 (31) is exclusive.
        int x0 = Math.Clamp((int)MathF.Floor(vp.x), 0, width), y0 = Math.Clamp((int)MathF.Floor(vp.y), 0, height);
        int x1 = Math.Clamp((int)MathF.Ceiling(vp.xMax), 0, width), y1 = Math.Clamp((int)MathF.Ceiling(vp.yMax), 0, height);
        // Only the viewport is cleared. Depth-only clearing keeps the colours, so this camera
        // draws over the earlier picture; any other flag value keeps the old depths too.
        if (v.ClearFlags is CameraClearFlags.SolidColor or CameraClearFlags.Skybox or CameraClearFlags.Depth)
        {
            Color32 bg = v.Background;
            for (int y = y0; y < y1; y++)
                for (int x = x0; x < x1; x++)
                {
                    if (v.ClearFlags != CameraClearFlags.Depth) pixels[y * width + x] = bg;
                    depth[y * width + x] = float.PositiveInfinity;
                }
        }
        foreach (var item in v.Items) DrawItem(v, item, v.ViewProj, width, x0, y0, x1, y1, pixels, depth);
    }

    private static void DrawItem(Job v, Item item, Matrix4x4 viewProj, int width, int x0, int y0, int x1, int y1, Color32[] pixels, float[] depth)
    {
        var verts = item.Verts;
        var cols = item.Colors;
        var uvs = item.Uv;
        var tris = item.Tris;
        var mvp = viewProj * item.Matrix;
        bool lit = item.Lit;
        bool twoSided = item.TwoSided;
        bool blend = item.Blend;
        var tex = item.Tex;
        var baseColor = item.BaseColor;
        var texScale = item.TexScale;
        var texOffset = item.TexOffset;
        var L = v.Lighting;
        var vp = v.Viewport;

        // Each vertex is projected once here because triangles can share it through their indices.
        var clip = new Vector4[verts.Length];
        for (int i = 0; i < verts.Length; i++) clip[i] = mvp * new Vector4(verts[i].x, verts[i].y, verts[i].z, 1f);

        // The t + 2 bound skips an incomplete triple at the end of the index list.
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            int a = tris[t], b = tris[t + 1], c = tris[t + 2];
            var ca = clip[a]; var cb = clip[b]; var cc = clip[c];
            // No near-plane clipping: a triangle reaching behind the camera is dropped whole.
            if (ca.w <= 1e-6f || cb.w <= 1e-6f || cc.w <= 1e-6f) continue;
            var pa = ToScreen(ca, vp); var pb = ToScreen(cb, vp); var pc = ToScreen(cc, vp);
            // Twice the signed area. Corners (0,0), (0,4), (4,0) run clockwise and give -16, a
            // front face.
            float area = (pb.x - pa.x) * (pc.y - pa.y) - (pb.y - pa.y) * (pc.x - pa.x);
            // A triangle seen edge-on covers nothing, and its area is the divisor of the weights
            // below.
            if (MathF.Abs(area) < 1e-12f) continue;
            // Front faces wind clockwise on the screen (negative area with y up).
            if (!twoSided && area > 0f) continue;

            var light = Color.white;
            if (lit)
            {
                var wa = item.Matrix.MultiplyPoint3x4(verts[a]);
                // One normal per triangle, taken from its world-space corners, so shading is flat
                // and mesh normals play no part.
                var n = Vector3.Cross(item.Matrix.MultiplyPoint3x4(verts[b]) - wa, item.Matrix.MultiplyPoint3x4(verts[c]) - wa).normalized;
                float d = L.HasSun ? MathF.Max(0f, Vector3.Dot(n, -L.SunDirection)) : 0f;
                light = L.Ambient + L.SunColor * d;
                // Keeps the summed light from scaling the material's alpha.
                light.a = 1f;
            }

            // The box is cut to the viewport with inclusive ends; a triangle wholly outside gives
            // an empty range and the loops do not run.
            int bx0 = Math.Max(x0, (int)MathF.Floor(MathF.Min(pa.x, MathF.Min(pb.x, pc.x))));
            int bx1 = Math.Min(x1 - 1, (int)MathF.Ceiling(MathF.Max(pa.x, MathF.Max(pb.x, pc.x))));
            int by0 = Math.Max(y0, (int)MathF.Floor(MathF.Min(pa.y, MathF.Min(pb.y, pc.y))));
            int by1 = Math.Min(y1 - 1, (int)MathF.Ceiling(MathF.Max(pa.y, MathF.Max(pb.y, pc.y))));
            for (int y = by0; y <= by1; y++)
                for (int x = bx0; x <= bx1; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    // Weights of the corners at the pixel's centre. Dividing by the signed area
                    // makes them positive inside for either winding: in the triangle above, pixel
                    // (0,0) gets 0.75, 0.125 and 0.125.
                    float wA = ((pb.x - px) * (pc.y - py) - (pb.y - py) * (pc.x - px)) / area;
                    float wB = ((pc.x - px) * (pa.y - py) - (pc.y - py) * (pa.x - px)) / area;
                    float wC = 1f - wA - wB;
                    if (wA < 0f || wB < 0f || wC < 0f) continue;
                    float z = wA * pa.z + wB * pb.z + wC * pc.z;
                    if (z < -1f || z > 1f) continue;
                    int idx = y * width + x;
                    // Smaller z is nearer, and on a tie the item drawn first stays.
                    if (z >= depth[idx]) continue;

                    var col = baseColor * light;
                    // Vertex colours count only when there is one per vertex; otherwise they are
                    // skipped, as are texture coordinates below.
                    if (cols.Length == verts.Length) col *= cols[a] * wA + cols[b] * wB + cols[c] * wC;
                    if (tex != null && uvs.Length == verts.Length)
                    {
                        var uv = (uvs[a] * wA + uvs[b] * wB + uvs[c] * wC) * texScale + texOffset;
                        // Floor rather than a plain cast, so that -0.4 becomes texel -1 and not 0.
                        col *= tex.filterMode == FilterMode.Point
                            ? tex.GetPixel((int)MathF.Floor(uv.x * tex.width), (int)MathF.Floor(uv.y * tex.height))
                            : tex.GetPixelBilinear(uv.x, uv.y);
                    }
                    if (L.Fog)
                    {
                        // Fog distance is the clip-space w blended across the corners. The fog
                        // then changes only the colour and leaves alpha for the blend.
                        float dist = ca.w * wA + cb.w * wB + cc.w * wC;
                        float f = FogFactor(L, dist);
                        var fogged = Color.LerpUnclamped(L.FogColor, col, f);
                        col = new Color(fogged.r, fogged.g, fogged.b, col.a);
                    }
                    if (blend)
                    {
                        Color dst = pixels[idx];
                        float al = Mathf.Clamp01(col.a);
                        // Blended pixels are tested against depth but do not write it, so a later
                        // item behind them can still draw over them.
                        pixels[idx] = new Color(col.r * al + dst.r * (1 - al), col.g * al + dst.g * (1 - al), col.b * al + dst.b * (1 - al), al + dst.a * (1 - al));
                    }
                    else
                    {
                        pixels[idx] = col;
                        depth[idx] = z;
                    }
                }
        }
    }

    /// <summary>
    /// The share of the surface's own colour that remains: 1 is clear, 0 is all fog. Linear fog
    /// from 10 to 30 gives 0.75 at distance 15, and an empty or reversed range gives 1 instead of
    /// dividing by zero or less.
    /// </summary>
    internal static float FogFactor(SceneLighting l, float distance) => l.FogMode switch
    {
        FogMode.Linear => l.FogEnd > l.FogStart ? Mathf.Clamp01((l.FogEnd - distance) / (l.FogEnd - l.FogStart)) : 1f,
        FogMode.Exponential => MathF.Exp(-l.FogDensity * distance),
        _ => MathF.Exp(-(l.FogDensity * distance) * (l.FogDensity * distance)),
    };

    /// <summary>
    /// Maps -1..1 to the viewport's pixels, so 0.5 in a viewport 800 wide starting at 0 lands on
    /// 600. The caller must have ruled out w near zero.
    /// </summary>
    private static Vector3 ToScreen(Vector4 c, Rect vp) =>
        new(vp.x + (c.x / c.w + 1f) * 0.5f * vp.width, vp.y + (c.y / c.w + 1f) * 0.5f * vp.height, c.z / c.w);

    public static void FillRect(Rect r, Color color, int width, int height, Color32[] pixels)
    {
        // Edges round to whole pixels and the far one is exclusive, so rectangles sharing an edge
        // neither overlap nor leave a gap.
        int x0 = Math.Clamp((int)MathF.Round(r.xMin), 0, width), x1 = Math.Clamp((int)MathF.Round(r.xMax), 0, width);
        int y0 = Math.Clamp((int)MathF.Round(r.yMin), 0, height), y1 = Math.Clamp((int)MathF.Round(r.yMax), 0, height);
        float a = Mathf.Clamp01(color.a);
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                Color dst = pixels[y * width + x];
                pixels[y * width + x] = new Color(color.r * a + dst.r * (1 - a), color.g * a + dst.g * (1 - a), color.b * a + dst.b * (1 - a), a + dst.a * (1 - a));
            }
    }
}
