namespace Platform.Desktop.Rendering;

/// <summary>
/// Lambert diffuse from up to four directional lights plus ambient, evaluated per vertex: the
/// primitives are flat or smooth enough that per-pixel lighting looks the same, and the software
/// rasteriser the window may run on is fill bound.
/// </summary>
internal static class LitShader
{
    public const int MaxLights = 4;

    // Attribute names are the ones raylib binds mesh buffers to.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 u_mvp;
        uniform mat4 u_normal;
        uniform vec4 u_color;
        uniform vec3 u_ambient;
        uniform int u_lightCount;
        uniform vec3 u_lightDir[4];
        uniform vec3 u_lightColor[4];
        out vec4 v_color;
        void main()
        {
            vec3 n = normalize(mat3(u_normal) * vertexNormal);
            vec3 light = u_ambient;
            for (int i = 0; i < u_lightCount; i++)
                light += u_lightColor[i] * max(dot(n, -u_lightDir[i]), 0.0);
            v_color = vec4(u_color.rgb * light, u_color.a);
            gl_Position = u_mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec4 v_color;
        out vec4 finalColor;
        void main()
        {
            finalColor = v_color;
        }
        """;
}
