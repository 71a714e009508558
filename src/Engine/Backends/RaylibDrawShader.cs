using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;
using NMatrix = System.Numerics.Matrix4x4;
using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// One compiled variant of the window's mesh shader with its uniform locations: the view's light
/// and fog are set once per camera (the fog's formula and the texture read are compiled in), a material's values before each of its draws. Values go to the
/// bound program (<see cref="Bind"/>): the library's own setters bind and unbind the program around
/// every value, and software GL then rebuilds its shader state at each draw.
/// </summary>
internal sealed class RaylibDrawShader
{
    public readonly RL.Shader Shader;
    private readonly int m_TexST, m_Lit, m_SunDir, m_SunColor, m_Ambient, m_FogColor, m_FogDensity, m_FogStart, m_FogEnd, m_ViewPos;
    private readonly int m_Mvp, m_Model, m_Normal, m_Diffuse, m_Texture;

    /// <summary>Where the instanced variant takes each copy's model matrix (four vec4 attributes) and colour; -1 otherwise.</summary>
    public readonly int InstanceAttribute = -1, InstanceColorAttribute = -1;

    public unsafe RaylibDrawShader(string vertex, string fragment, bool instanced)
    {
        Shader = RL.Raylib.LoadShaderFromMemory(vertex, fragment);
        // The instanced draw takes each copy's model matrix from the attribute in the model slot.
        if (instanced) Shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = InstanceAttribute = RL.Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        if (instanced) InstanceColorAttribute = RL.Raylib.GetShaderLocationAttrib(Shader, "instanceColor");
        m_Lit = Loc("lit"); m_TexST = Loc("texST");
        m_SunDir = Loc("sunDirection"); m_SunColor = Loc("sunColor"); m_Ambient = Loc("ambient");
        m_FogColor = Loc("fogColor"); m_FogDensity = Loc("fogDensity");
        m_FogStart = Loc("fogStart"); m_FogEnd = Loc("fogEnd"); m_ViewPos = Loc("viewPosition");
        m_Mvp = Shader.Locs[(int)RL.ShaderLocationIndex.MatrixMvp];
        m_Model = instanced ? -1 : Shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel];
        m_Normal = Shader.Locs[(int)RL.ShaderLocationIndex.MatrixNormal];
        m_Diffuse = Shader.Locs[(int)RL.ShaderLocationIndex.ColorDiffuse];
        m_Texture = Shader.Locs[(int)RL.ShaderLocationIndex.MapAlbedo];
    }

    private int Loc(string name) => RL.Raylib.GetShaderLocation(Shader, name);

    /// <summary>Makes this program the current one; the setters below write to the current program.</summary>
    public void Bind() => RL.Rlgl.EnableShader(Shader.Id);

    /// <summary>The camera whose view was last set (SetView), so that each program gets it once a camera.</summary>
    public int ViewOf = -1;

    public void SetView(RenderView view)
    {
        var l = view.lighting;
        Set(m_SunDir, V(l.HasSun ? l.SunDirection.normalized : Vector3.down));
        Set(m_SunColor, l.HasSun ? Rgb(l.SunColor) : NVector3.Zero);
        Set(m_Ambient, Rgb(l.Ambient));
        Set(m_FogColor, Rgb(l.FogColor));
        Set(m_FogDensity, l.FogDensity);
        Set(m_FogStart, l.FogStart);
        Set(m_FogEnd, l.FogEnd);
        Set(m_ViewPos, V(view.cameraPosition));
        // Texture unit 0 holds every draw's texture.
        Set(m_Texture, 0);
    }

    /// <summary>A material's values; the colour (see DrawBatches.ColorOf) is read only by the single-copy variant.</summary>
    public void SetMaterial(bool lit, Material mat, NVector4 color)
    {
        Set(m_Lit, lit ? 1 : 0);
        var ts = mat.mainTextureScale; var to = mat.mainTextureOffset;
        Set(m_TexST, new NVector4(ts.x, ts.y, to.x, to.y));
        Set(m_Diffuse, color);
    }

    /// <summary>
    /// One copy's matrices, worked out by the library's own matrix functions in the order its mesh
    /// draw uses, so that the picture is the same to the bit.
    /// </summary>
    public void SetModel(NMatrix transform, in CameraMatrices cam)
    {
        if (m_Model != -1) RL.Rlgl.SetUniformMatrix(m_Model, transform);
        var model = RL.Raymath.MatrixMultiply(transform, cam.Transform);
        if (m_Normal != -1) RL.Rlgl.SetUniformMatrix(m_Normal, RL.Raymath.MatrixTranspose(RL.Raymath.MatrixInvert(model)));
        SetMvp(RL.Raymath.MatrixMultiply(RL.Raymath.MatrixMultiply(model, cam.View), cam.Projection));
    }

    public void SetMvp(NMatrix mvp) => RL.Rlgl.SetUniformMatrix(m_Mvp, mvp);

    private static unsafe void Set<T>(int loc, T value) where T : unmanaged
    {
        if (loc < 0) return;
        var type = value switch
        {
            int => RL.ShaderUniformDataType.Int,
            float => RL.ShaderUniformDataType.Float,
            NVector3 => RL.ShaderUniformDataType.Vec3,
            _ => RL.ShaderUniformDataType.Vec4,
        };
        RL.Rlgl.SetUniform(loc, &value, (int)type, 1);
    }

    public void Unload() => RL.Raylib.UnloadShader(Shader);

    private static NVector3 V(Vector3 v) => new(v.x, v.y, v.z);
    private static NVector3 Rgb(Color c) => new(c.r, c.g, c.b);
}

/// <summary>A camera's view, projection and the library's current transform, as its mesh draw reads them.</summary>
internal readonly record struct CameraMatrices(NMatrix View, NMatrix Projection, NMatrix Transform);
