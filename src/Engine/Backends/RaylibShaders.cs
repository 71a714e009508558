namespace Engine;

/// <summary>The one shader program the window draws meshes with: lit, unlit and sprite modes by uniform.</summary>
internal static class RaylibShaders
{
    // Software drawing pays for every value carried to each pixel and every texture read there:
    // the light is worked out per vertex (exact for the flat faces of boxes under one directional
    // light), the fog's distance travels as one number, and untextured materials read no texture.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 texST;
        uniform vec4 colDiffuse;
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
            fragDist = length(viewPosition - vec3(matModel * vec4(vertexPosition, 1.0)));
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
            vec4 c = colDiffuse * vertexColor;
            if (lit == 1)
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                c.rgb *= ambient + sunColor * max(dot(n, -sunDirection), 0.0);
            }
            fragColor = c;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;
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
