namespace Engine;

/// <summary>The one shader program the window draws meshes with: lit, unlit and sprite modes by uniform.</summary>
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

    public const string Fragment = """
        #version 330
        in float fragDist;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform int textured;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogStart;
        uniform float fogEnd;
        out vec4 finalColor;
        void main()
        {
            vec4 c = fragColor;
            if (textured == 1) c *= texture(texture0, fragTexCoord);
            if (fogMode > 0)
            {
                float dist = fragDist;
                float f = fogMode == 1 ? clamp((fogEnd - dist) / max(fogEnd - fogStart, 1e-5), 0.0, 1.0)
                        : fogMode == 2 ? exp(-fogDensity * dist)
                        : exp(-(fogDensity * dist) * (fogDensity * dist));
                c.rgb = mix(fogColor, c.rgb, f);
            }
            finalColor = c;
        }
        """;
}
