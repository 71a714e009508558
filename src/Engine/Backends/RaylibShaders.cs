namespace Engine;

/// <summary>The one shader program the window draws meshes with: lit, unlit and sprite modes by uniform.</summary>
internal static class RaylibShaders
{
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
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * texST.xy + texST.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform int lit;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform float fogDensity;
        uniform float fogStart;
        uniform float fogEnd;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                float d = max(dot(n, -sunDirection), 0.0);
                c.rgb *= ambient + sunColor * d;
            }
            if (fogMode > 0)
            {
                float dist = length(viewPosition - fragPosition);
                float f = fogMode == 1 ? clamp((fogEnd - dist) / max(fogEnd - fogStart, 1e-5), 0.0, 1.0)
                        : fogMode == 2 ? exp(-fogDensity * dist)
                        : exp(-(fogDensity * dist) * (fogDensity * dist));
                c.rgb = mix(fogColor, c.rgb, f);
            }
            finalColor = c;
        }
        """;
}
