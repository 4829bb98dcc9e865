namespace Ironclash.Desktop.Backend;

/// <summary>A small Lambert pair: one sun from above-left, a sky/ground fill, up to four point lights, and an unlit switch for flashes and shadows.</summary>
internal static class LitShaderSource
{
    /// <summary>What one unit of a point light's intensity adds to the light of a surface it faces, at its centre.</summary>
    public const float PointIntensityScale = 0.2f;

    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragNormal;
        out vec3 fragPos;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragPos = vec3(matModel * vec4(vertexPosition, 1.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPos;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform float unlit;
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            float sun = max(dot(n, -lightDir), 0.0);
            float sky = 0.5 + 0.5 * n.y;
            vec3 light = vec3(0.38 + 0.22 * sky + 0.52 * sun);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPos[i] - fragPos;
                float fade = clamp(1.0 - length(d) / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * fade * fade * max(dot(n, normalize(d)), 0.0);
            }
            light = mix(light, vec3(1.0), unlit);
            // meshes without vertex colours read white (raylib's default for the attribute)
            finalColor = vec4(colDiffuse.rgb * fragColor.rgb * light, colDiffuse.a * fragColor.a);
        }
        """;

    /// <summary>The replacement shader of one-off renders: normals as colour (mode 1), distance from the camera as grey (2), the flat colour (3).</summary>
    public const string ReplacementFragment = """
        #version 330
        in vec3 fragNormal;
        in vec3 fragPos;
        uniform vec4 colDiffuse;
        uniform int mode;
        uniform vec3 camPos;
        uniform vec3 camForward;
        uniform float nearDepth;
        uniform float depthSpan;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(fragNormal);
            if (mode == 1) { finalColor = vec4(n * 0.5 + 0.5, 1.0); }
            else if (mode == 2)
            {
                float depth = clamp((dot(fragPos - camPos, camForward) - nearDepth) / depthSpan, 0.0, 1.0);
                finalColor = vec4(vec3(1.0 - depth), 1.0);
            }
            else { finalColor = vec4(colDiffuse.rgb, 1.0); }
        }
        """;
}
