using NVector2 = System.Numerics.Vector2;
using RL = Raylib_cs;
using NMatrix = System.Numerics.Matrix4x4;
using NVector4 = System.Numerics.Vector4;

namespace Engine;

public sealed partial class RaylibBackend
{
    // Compiled on first use: single or many copies, textured or not, and the fog's formula.
    private readonly Dictionary<(bool Instanced, bool Textured, int Fog), RaylibDrawShader> m_Programs = new();
    private int m_CameraDraws;
    private RL.Texture2D m_White;
    private readonly DrawBatches<GpuShape> m_Batches = new();

    private void LoadDrawing()
    {
        // Untextured draws sample the library's 1 x 1 white texture, as its default material does.
        m_White = new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 };
    }

    private void UnloadDrawing()
    {
        UnloadResources();
        foreach (var program in m_Programs.Values) program.Unload();
        m_Programs.Clear();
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


    /// <summary>The program for a kind of draw, its view values set for the current camera.</summary>
    private RaylibDrawShader ProgramFor(bool instanced, bool textured, RenderView view)
    {
        var l = view.lighting;
        int fog = l.Fog ? (int)l.FogMode : 0;
        if (!m_Programs.TryGetValue((instanced, textured, fog), out var program))
            m_Programs[(instanced, textured, fog)] = program = new RaylibDrawShader(
                instanced ? RaylibShaders.InstancedVertex : RaylibShaders.Vertex, RaylibShaders.FragmentFor(textured, fog), instanced);
        return program;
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
        int camera = ++m_CameraDraws;
        RaylibDrawShader? bound = null;
        uint boundTexture = uint.MaxValue;
        var cam = new CameraMatrices(RL.Rlgl.GetMatrixModelview(), RL.Rlgl.GetMatrixProjection(), RL.Rlgl.GetMatrixTransform());
        // Every copy of an instanced draw goes through the same matrix: the view's own.
        var instancedMvp = RL.Raymath.MatrixMultiply(RL.Raymath.MatrixMultiply(cam.Transform, cam.View), cam.Projection);

        foreach (var batch in m_Batches.Group(NearFirst(view), ShapeFor))
        {
            var item = batch.First;
            var mat = item.Material ?? RenderPipeline.defaultMaterial;
            string shader = mat.shader?.name ?? "";
            bool sprite = shader.StartsWith("Sprites/", StringComparison.Ordinal) || shader.StartsWith("UI/", StringComparison.Ordinal);
            bool lit = !(sprite || shader.StartsWith("Unlit/", StringComparison.Ordinal) || shader.StartsWith("Hidden/", StringComparison.Ordinal));
            bool blend = mat.renderQueue >= RenderPipeline.TransparentQueue;
            int count = batch.Matrices.Count;
            var texture = TextureFor(mat.mainTexture);
            var program = ProgramFor(count > 1, texture != null, view);
            if (program != bound)
            {
                program.Bind();
                bound = program;
                if (program.ViewOf != camera) { program.SetView(view); program.ViewOf = camera; }
            }
            program.SetMaterial(lit, mat, batch.Colors[0]);
            uint textureId = (texture ?? m_White).Id;
            if (textureId != boundTexture)
            {
                RL.Rlgl.ActiveTextureSlot(0);
                RL.Rlgl.EnableTexture(textureId);
                boundTexture = textureId;
            }
            if (sprite) RL.Rlgl.DisableBackfaceCulling();
            if (blend) RL.Rlgl.DisableDepthMask();
            if (item.Reflects) RL.Rlgl.SetCullFace(CullFront);
            foreach (var piece in Pieces(batch.Shape, item.SubMesh))
            {
                if (count == 1) DrawPiece(piece, program, batch.Matrices[0], cam);
                else DrawPieceInstanced(piece, program, batch, instancedMvp);
                m_Stats.DrawCalls++;
                m_Stats.Triangles += piece.TriangleCount * count;
            }
            if (item.Reflects) RL.Rlgl.SetCullFace(CullBack);
            if (sprite) RL.Rlgl.EnableBackfaceCulling();
            if (blend) RL.Rlgl.EnableDepthMask();
        }
        // Back to the state the library's own drawing expects.
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableVertexBuffer();
        RL.Rlgl.DisableVertexBufferElement();
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.DisableTexture();
        RL.Rlgl.DisableShader();

        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.SetMatrixProjection(savedProjection);
        RL.Rlgl.SetMatrixModelView(savedModelview);
        RL.Rlgl.Viewport(0, 0, fbw, fbh);
        if (view.target != null) RL.Raylib.EndTextureMode();
        m_Stats.SubmitMicroseconds += (long)System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMicroseconds;
    }

    // What the library's mesh draw does, less binding and unbinding the program and the texture
    // around every call: the program and texture stay bound for the camera's run of draws.
    private static unsafe void DrawPiece(RL.Mesh piece, RaylibDrawShader program, NMatrix transform, in CameraMatrices cam)
    {
        program.SetModel(transform, cam);
        RL.Rlgl.EnableVertexArray(piece.VaoId);
        RL.Rlgl.DrawVertexArrayElements(0, piece.TriangleCount * 3, null);
    }

    private const int GlFloat = 0x1406;

    /// <summary>One copy of an instanced draw as its attributes read it.</summary>
    private struct Instance
    {
        public NMatrix Matrix;
        public NVector4 Color;
    }

    private Instance[] m_InstanceData = new Instance[16];

    /// <summary>
    /// One draw of many copies: their matrices and colours go up in a buffer of this draw's own (a
    /// buffer the rasteriser may still read is never written again), as five vec4 attributes a copy.
    /// </summary>
    private unsafe void DrawPieceInstanced(RL.Mesh piece, RaylibDrawShader program, DrawBatches<GpuShape>.Batch batch, NMatrix mvp)
    {
        int count = batch.Matrices.Count;
        if (m_InstanceData.Length < count) m_InstanceData = new Instance[Math.Max(count, m_InstanceData.Length * 2)];
        // Matrices column by column, as the library's matrix-to-floats does.
        for (int i = 0; i < count; i++) m_InstanceData[i] = new Instance { Matrix = NMatrix.Transpose(batch.Matrices[i]), Color = batch.Colors[i] };
        RL.Rlgl.EnableVertexArray(piece.VaoId);
        uint vbo;
        fixed (Instance* data = m_InstanceData) vbo = RL.Rlgl.LoadVertexBuffer(data, count * sizeof(Instance), false);
        uint at = (uint)program.InstanceAttribute;
        for (uint i = 0; i < 5; i++)
        {
            uint attribute = i < 4 ? at + i : (uint)program.InstanceColorAttribute;
            RL.Rlgl.EnableVertexAttribute(attribute);
            RL.Rlgl.SetVertexAttribute(attribute, 4, GlFloat, false, sizeof(Instance), (int)(i * sizeof(NVector4)));
            RL.Rlgl.SetVertexAttributeDivisor(attribute, 1);
        }
        RL.Rlgl.DisableVertexBuffer();
        program.SetMvp(mvp);
        RL.Rlgl.DrawVertexArrayElementsInstanced(0, piece.TriangleCount * 3, null, count);
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.UnloadVertexBuffer(vbo);
    }

    /// <summary>
    /// The items in their order, but opaque items of one queue nearest first: what is hidden behind
    /// them then fails the depth test before it is shaded, which is most of a software frame's cost.
    /// </summary>
    private List<DrawItem> NearFirst(RenderView view)
    {
        var items = m_Ordered;
        items.Clear();
        items.AddRange(view.items);
        var keys = m_Keys;
        keys.Clear();
        var eye = view.cameraPosition;
        foreach (var it in items) keys.Add((it.Matrix.GetPosition() - eye).sqrMagnitude);
        int start = 0;
        for (int i = 1; i <= items.Count; i++)
        {
            if (i < items.Count && QueueOf(items[i]) == QueueOf(items[start])) continue;
            if (QueueOf(items[start]) < RenderPipeline.TransparentQueue) SortRun(items, keys, start, i);
            start = i;
        }
        return items;
    }

    private readonly List<DrawItem> m_Ordered = new();
    private readonly List<float> m_Keys = new();

    /// <summary>Sorts items[from..to) by their keys, nearest first; equal keys keep their order.</summary>
    internal static void SortRun(List<DrawItem> items, List<float> keys, int from, int to)
    {
        // Insertion sort: runs are short and mostly in order from the last frame, and it is stable.
        for (int i = from + 1; i < to; i++)
        {
            var item = items[i];
            float key = keys[i];
            int j = i - 1;
            for (; j >= from && keys[j].CompareTo(key) > 0; j--) { items[j + 1] = items[j]; keys[j + 1] = keys[j]; }
            items[j + 1] = item;
            keys[j + 1] = key;
        }
    }

    private static int QueueOf(DrawItem item) => (item.Material ?? RenderPipeline.defaultMaterial).renderQueue;

    private static void Clear(RenderView view, int vx, int vy, int vw, int vh, int fbw, int fbh)
    {
        if (view.clearFlags == CameraClearFlags.Nothing) return;
        bool partial = vx > 0 || vy > 0 || vw < fbw || vh < fbh;
        if (partial) { RL.Rlgl.EnableScissorTest(); RL.Rlgl.Scissor(vx, vy, vw, vh); }
        Color32 bg = view.background;
        RL.Rlgl.ClearColor(bg.r, bg.g, bg.b, bg.a);
        NativeGl.Clear(color: view.clearFlags != CameraClearFlags.Depth, depth: true);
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
