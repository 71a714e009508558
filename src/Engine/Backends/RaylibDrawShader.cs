using NVector3 = System.Numerics.Vector3;
using NVector4 = System.Numerics.Vector4;
using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// One compiled variant of the window's mesh shader with its uniform locations: the view's light
/// and fog are set once per camera, a material's values before each of its draws.
/// </summary>
internal sealed class RaylibDrawShader
{
    public readonly RL.Shader Shader;
    private readonly int m_TexST, m_Textured, m_Lit, m_SunDir, m_SunColor, m_Ambient, m_FogMode, m_FogColor, m_FogDensity, m_FogStart, m_FogEnd, m_ViewPos;

    public unsafe RaylibDrawShader(string vertex, string fragment, bool instanced)
    {
        Shader = RL.Raylib.LoadShaderFromMemory(vertex, fragment);
        // The instanced draw takes each copy's model matrix from the attribute in the model slot.
        if (instanced) Shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        m_Lit = Loc("lit"); m_TexST = Loc("texST"); m_Textured = Loc("textured");
        m_SunDir = Loc("sunDirection"); m_SunColor = Loc("sunColor"); m_Ambient = Loc("ambient");
        m_FogMode = Loc("fogMode"); m_FogColor = Loc("fogColor"); m_FogDensity = Loc("fogDensity");
        m_FogStart = Loc("fogStart"); m_FogEnd = Loc("fogEnd"); m_ViewPos = Loc("viewPosition");
    }

    private int Loc(string name) => RL.Raylib.GetShaderLocation(Shader, name);

    public void SetView(RenderView view)
    {
        var l = view.lighting;
        RL.Raylib.SetShaderValue(Shader, m_SunDir, V(l.HasSun ? l.SunDirection.normalized : Vector3.down), RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, m_SunColor, l.HasSun ? Rgb(l.SunColor) : NVector3.Zero, RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, m_Ambient, Rgb(l.Ambient), RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, m_FogMode, l.Fog ? (int)l.FogMode : 0, RL.ShaderUniformDataType.Int);
        RL.Raylib.SetShaderValue(Shader, m_FogColor, Rgb(l.FogColor), RL.ShaderUniformDataType.Vec3);
        RL.Raylib.SetShaderValue(Shader, m_FogDensity, l.FogDensity, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValue(Shader, m_FogStart, l.FogStart, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValue(Shader, m_FogEnd, l.FogEnd, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValue(Shader, m_ViewPos, V(view.cameraPosition), RL.ShaderUniformDataType.Vec3);
    }

    public void SetMaterial(bool lit, Material mat, bool textured)
    {
        RL.Raylib.SetShaderValue(Shader, m_Lit, lit ? 1 : 0, RL.ShaderUniformDataType.Int);
        var ts = mat.mainTextureScale; var to = mat.mainTextureOffset;
        RL.Raylib.SetShaderValue(Shader, m_TexST, new NVector4(ts.x, ts.y, to.x, to.y), RL.ShaderUniformDataType.Vec4);
        RL.Raylib.SetShaderValue(Shader, m_Textured, textured ? 1 : 0, RL.ShaderUniformDataType.Int);
    }

    public void Unload() => RL.Raylib.UnloadShader(Shader);

    private static NVector3 V(Vector3 v) => new(v.x, v.y, v.z);
    private static NVector3 Rgb(Color c) => new(c.r, c.g, c.b);
}
