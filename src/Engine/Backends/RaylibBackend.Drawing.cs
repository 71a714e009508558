using NVector2 = System.Numerics.Vector2;
using RL = Raylib_cs;
using NMatrix = System.Numerics.Matrix4x4;

namespace Engine;

public sealed partial class RaylibBackend
{
    private RaylibDrawShader m_Shader = null!, m_InstancedShader = null!;
    private RL.Material m_Material, m_InstancedMaterial;
    private RL.Texture2D m_White;
    private readonly DrawBatches<GpuShape> m_Batches = new();

    private unsafe void LoadDrawing()
    {
        m_Shader = new RaylibDrawShader(RaylibShaders.Vertex, RaylibShaders.Fragment, instanced: false);
        m_InstancedShader = new RaylibDrawShader(RaylibShaders.InstancedVertex, RaylibShaders.Fragment, instanced: true);
        m_Material = RL.Raylib.LoadMaterialDefault();
        m_White = m_Material.Maps[0].Texture;
        m_Material.Shader = m_Shader.Shader;
        // The same maps (colour and texture are set before every draw), the instanced program.
        m_InstancedMaterial = m_Material;
        m_InstancedMaterial.Shader = m_InstancedShader.Shader;
    }

    private void UnloadDrawing()
    {
        UnloadResources();
        m_Shader.Unload();
        m_InstancedShader.Unload();
    }

    /// <summary>The engine's column-vector matrix as the window library's (the same numbers, row by row).</summary>
    internal static NMatrix ToNumerics(Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    private static RL.Color ToRl(Color c)
    {
        Color32 b = c;
        return new RL.Color(b.r, b.g, b.b, b.a);
    }


    // The window library's face-culling modes.
    private const int CullFront = 0, CullBack = 1;

    public unsafe void RenderCamera(RenderView view)
    {
        PresentPending();
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        RL.Rlgl.DrawRenderBatchActive();
        var savedProjection = RL.Rlgl.GetMatrixProjection();
        var savedModelview = RL.Rlgl.GetMatrixModelview();
        int fbw, fbh;
        if (view.target != null)
        {
            var target = TargetFor(view.target);
            RL.Raylib.BeginTextureMode(target);
            fbw = target.Texture.Width; fbh = target.Texture.Height;
        }
        else { fbw = RL.Raylib.GetRenderWidth(); fbh = RL.Raylib.GetRenderHeight(); m_DrewScene = true; }

        var vp = view.viewport;
        int vx = (int)MathF.Round(vp.x), vy = (int)MathF.Round(vp.y), vw = Math.Max(1, (int)MathF.Round(vp.width)), vh = Math.Max(1, (int)MathF.Round(vp.height));
        RL.Rlgl.Viewport(vx, vy, vw, vh);
        Clear(view, vx, vy, vw, vh, fbw, fbh);

        RL.Rlgl.SetMatrixProjection(ToNumerics(view.projection));
        RL.Rlgl.SetMatrixModelView(ToNumerics(view.view));
        RL.Rlgl.EnableDepthTest();
        m_Shader.SetView(view);
        m_InstancedShader.SetView(view);

        foreach (var batch in m_Batches.Group(NearFirst(view), ShapeFor))
        {
            var item = batch.First;
            var mat = item.Material ?? RenderPipeline.defaultMaterial;
            string shader = mat.shader?.name ?? "";
            bool sprite = shader.StartsWith("Sprites/", StringComparison.Ordinal) || shader.StartsWith("UI/", StringComparison.Ordinal);
            bool lit = !(sprite || shader.StartsWith("Unlit/", StringComparison.Ordinal) || shader.StartsWith("Hidden/", StringComparison.Ordinal));
            bool blend = mat.renderQueue >= RenderPipeline.TransparentQueue;
            int count = batch.Matrices.Count;
            var program = count > 1 ? m_InstancedShader : m_Shader;
            ref var material = ref (count > 1 ? ref m_InstancedMaterial : ref m_Material);
            var texture = TextureFor(mat.mainTexture);
            program.SetMaterial(lit, mat, texture != null);
            material.Maps[0].Color = ToRl(mat.color);
            material.Maps[0].Texture = texture ?? m_White;
            if (sprite) RL.Rlgl.DisableBackfaceCulling();
            if (blend) RL.Rlgl.DisableDepthMask();
            if (item.Reflects) RL.Rlgl.SetCullFace(CullFront);
            foreach (var piece in Pieces(batch.Shape, item.SubMesh))
            {
                if (count == 1) RL.Raylib.DrawMesh(piece, material, batch.Matrices[0]);
                else
                {
                    var matrices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(batch.Matrices);
                    fixed (NMatrix* p = matrices) RL.Raylib.DrawMeshInstanced(piece, material, p, count);
                }
                m_Stats.DrawCalls++;
                m_Stats.Triangles += piece.TriangleCount * count;
            }
            if (item.Reflects) RL.Rlgl.SetCullFace(CullBack);
            if (sprite) RL.Rlgl.EnableBackfaceCulling();
            if (blend) RL.Rlgl.EnableDepthMask();
        }

        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.SetMatrixProjection(savedProjection);
        RL.Rlgl.SetMatrixModelView(savedModelview);
        RL.Rlgl.Viewport(0, 0, fbw, fbh);
        if (view.target != null) RL.Raylib.EndTextureMode();
        m_Stats.SubmitMicroseconds += (long)System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMicroseconds;
    }

    /// <summary>
    /// The items in their order, but opaque items of one queue nearest first: what is hidden behind
    /// them then fails the depth test before it is shaded, which is most of a software frame's cost.
    /// </summary>
    private static List<DrawItem> NearFirst(RenderView view)
    {
        var items = new List<DrawItem>(view.items);
        var eye = view.cameraPosition;
        int start = 0;
        for (int i = 1; i <= items.Count; i++)
        {
            if (i < items.Count && QueueOf(items[i]) == QueueOf(items[start])) continue;
            if (QueueOf(items[start]) < RenderPipeline.TransparentQueue && i - start > 1)
            {
                var run = items.GetRange(start, i - start);
                var keys = run.Select(it => (it.Matrix.GetPosition() - eye).sqrMagnitude).ToArray();
                var order = Enumerable.Range(0, run.Count).OrderBy(k => keys[k]).ToArray();
                for (int k = 0; k < order.Length; k++) items[start + k] = run[order[k]];
            }
            start = i;
        }
        return items;
    }

    private static int QueueOf(DrawItem item) => (item.Material ?? RenderPipeline.defaultMaterial).renderQueue;

    private static void Clear(RenderView view, int vx, int vy, int vw, int vh, int fbw, int fbh)
    {
        if (view.clearFlags == CameraClearFlags.Nothing) return;
        bool partial = vx > 0 || vy > 0 || vw < fbw || vh < fbh;
        if (partial) { RL.Rlgl.EnableScissorTest(); RL.Rlgl.Scissor(vx, vy, vw, vh); }
        Color32 bg = view.background;
        RL.Rlgl.ClearColor(bg.r, bg.g, bg.b, bg.a);
        if (view.clearFlags == CameraClearFlags.Depth) RL.Rlgl.ColorMask(false, false, false, false);
        RL.Rlgl.ClearScreenBuffers();
        if (view.clearFlags == CameraClearFlags.Depth) RL.Rlgl.ColorMask(true, true, true, true);
        if (partial) RL.Rlgl.DisableScissorTest();
    }

    public void DrawOverlay(IReadOnlyList<UIDrawCommand> commands)
    {
        PresentPending();
        int sh = Screen.height;
        if (commands.Count > 0) m_DrewScene = true;
        foreach (var c in commands)
        {
            // Interface rectangles are measured from the bottom; the window's 2D drawing from the top.
            var r = new RL.Rectangle(c.Rect.x, sh - c.Rect.yMax, c.Rect.width, c.Rect.height);
            var color = ToRl(c.Color);
            m_Stats.OverlayCommands++;
            m_Stats.OverlayPixels += (long)(Math.Max(0f, c.Rect.width) * Math.Max(0f, c.Rect.height));
            switch (c.Kind)
            {
                case UIDrawKind.Fill: RL.Raylib.DrawRectangleRec(r, color); break;
                case UIDrawKind.Outline: RL.Raylib.DrawRectangleLinesEx(r, 1f, color); break;
                case UIDrawKind.Text:
                {
                    int size = Math.Max(1, c.FontSize);
                    int w = RL.Raylib.MeasureText(c.Text ?? "", size);
                    float x = c.Alignment switch
                    {
                        TextAlignment.Center => r.X + (r.Width - w) * 0.5f,
                        TextAlignment.Right => r.X + r.Width - w,
                        _ => r.X,
                    };
                    float y = r.Y + (r.Height - size) * 0.5f;
                    RL.Raylib.DrawText(c.Text ?? "", (int)MathF.Round(x), (int)MathF.Round(y), size, color);
                    break;
                }
                case UIDrawKind.Texture:
                {
                    if (TextureFor(c.Texture) is not { } tex) break;
                    // Textures hold their bottom row first: a negative source height shows them upright.
                    var src = new RL.Rectangle(0, 0, tex.Width, -tex.Height);
                    RL.Raylib.DrawTexturePro(tex, src, r, NVector2.Zero, 0f, color);
                    break;
                }
            }
        }
    }

    public unsafe bool ReadPixels(RenderTexture source, out Color32[] pixels)
    {
        pixels = Array.Empty<Color32>();
        if (!m_Targets.TryGetValue(source, out var target)) return false;
        RL.Rlgl.DrawRenderBatchActive();
        var img = RL.Raylib.LoadImageFromTexture(target.Texture);
        try
        {
            if (img.Format != RL.PixelFormat.UncompressedR8G8B8A8) RL.Raylib.ImageFormat(ref img, RL.PixelFormat.UncompressedR8G8B8A8);
            int w = img.Width, h = img.Height;
            pixels = new Color32[w * h];
            var src = (Color32*)img.Data;
            // The texture reads back bottom row first, which is the engine's own row order.
            for (int i = 0; i < pixels.Length; i++) pixels[i] = src[i];
            return true;
        }
        finally { RL.Raylib.UnloadImage(img); }
    }

    public unsafe bool ReadScreenPixels(out Color32[] pixels, out int width, out int height)
    {
        RL.Rlgl.DrawRenderBatchActive();
        var img = RL.Raylib.LoadImageFromScreen();
        try
        {
            width = img.Width; height = img.Height;
            pixels = new Color32[width * height];
            var src = (Color32*)img.Data;
            // The screen image comes top row first: flip to bottom-up.
            for (int y = 0; y < height; y++)
                for (int x = 0; x < width; x++)
                    pixels[y * width + x] = src[(height - 1 - y) * width + x];
            return pixels.Length > 0;
        }
        finally { RL.Raylib.UnloadImage(img); }
    }
}
