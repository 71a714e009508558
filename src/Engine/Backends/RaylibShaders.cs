namespace Engine;

/// <summary>The shader programs the window draws meshes with: lit, unlit and sprite modes by uniform, texture and fog compiled in.</summary>
internal static class RaylibShaders
{
    // Software drawing pays for every value carried to each pixel and every texture read there:
    // the light is worked out per vertex (exact for the flat faces of boxes under one directional
    // light), the fog's distance travels as one number, and untextured materials read no texture.
    // Repeated meshes (a figure's boxes, a row of dots) draw in one call with each copy's matrix and
    // material colour as vertex attributes; the normal then goes through the cofactor matrix, which is the inverse
    // transpose up to a scale (and the sign of a mirroring matrix), so no inverse per vertex.
    private const string VertexBody = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        in vec4 instanceColor;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform vec4 texST;
        #ifndef INSTANCED
        uniform vec4 colDiffuse;
        #endif
        uniform int lit;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPosition;
        out float fragDist;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
        #endif
            fragDist = length(viewPosition - world.xyz);
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
        #ifdef INSTANCED
            vec4 c = instanceColor * vertexColor;
        #else
            vec4 c = colDiffuse * vertexColor;
        #endif
            if (lit == 1)
            {
        #ifdef INSTANCED
                mat3 m = mat3(instanceTransform);
                mat3 cof = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
                vec3 n = normalize(cof * vertexNormal) * sign(dot(m[0], cof[0]));
        #else
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
        #endif
                c.rgb *= ambient + sunColor * max(dot(n, -sunDirection), 0.0);
            }
            fragColor = c;
        #ifdef INSTANCED
            gl_Position = mvp * world;
        #else
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
        }
        """;

    public const string Vertex = "#version 330\n" + VertexBody;

    /// <summary>The same, for many copies of a mesh in one call: the model matrix and colour come per copy.</summary>
    public const string InstancedVertex = "#version 330\n#define INSTANCED\n" + VertexBody;

    /// <summary>
    /// The fragment shader for one kind of draw: software GL runs every branch of a shader for each
    /// block of pixels, so the texture read and the fog formula are compiled in only where used.
    /// </summary>
    public static string FragmentFor(bool textured, int fogMode) =>
        $"#version 330\n#define TEXTURED {(textured ? 1 : 0)}\n#define FOG_MODE {Math.Clamp(fogMode, 0, 3)}\n" + FragmentBody;

    private const string FragmentBody = """
        in float fragDist;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float fogDensity;
        uniform vec3 fogColor;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragColor;
        #if TEXTURED
            c *= texture(texture0, fragTexCoord);
        #endif
        #if FOG_MODE > 0
            float dist = fragDist;
        #if FOG_MODE == 1
            float f = clamp((fogEnd - dist) / max(fogEnd - fogStart, 1e-5), 0.0, 1.0);
        #elif FOG_MODE == 2
            float f = exp(-fogDensity * dist);
        #else
            float f = exp(-(fogDensity * dist) * (fogDensity * dist));
        #endif
            c.rgb = mix(fogColor, c.rgb, f);
        #endif
            finalColor = c;
        }
        """;
}
