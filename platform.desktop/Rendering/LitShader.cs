namespace Platform.Desktop.Rendering;

/// <summary>
/// Lambert diffuse from up to four directional lights plus ambient, evaluated per vertex: the
/// primitives are flat or smooth enough that per-pixel lighting looks the same, and the software
/// rasteriser the window may run on is fill bound. Meshes are drawn instanced: each instance
/// brings its model matrix and colour as vertex attributes, so one call draws every renderer
/// that shares a mesh.
/// </summary>
internal static class LitShader
{
    public const int MaxLights = 4;

    /// <summary>First of the four attribute slots the instance's model matrix fills, one column each.</summary>
    public const int InstanceModelLocation = 10;

    public const int InstanceColorLocation = 14;

    // Mesh attribute names are the ones raylib binds mesh buffers to; the instance attributes sit
    // at fixed slots above raylib's own.
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        layout(location = 10) in mat4 instanceModel;
        layout(location = 14) in vec4 instanceColor;
        uniform mat4 u_viewProjection;
        uniform vec3 u_ambient;
        uniform int u_lightCount;
        uniform vec3 u_lightDir[4];
        uniform vec3 u_lightColor[4];
        out vec4 v_color;
        void main()
        {
            // The cofactor matrix turns normals as the inverse transpose does, scaled by the
            // determinant; its sign keeps mirrored instances' normals facing out.
            mat3 m = mat3(instanceModel);
            mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
            vec3 n = cofactor * vertexNormal * (dot(m[0], cofactor[0]) < 0.0 ? -1.0 : 1.0);
            float length2 = dot(n, n);
            n = length2 > 0.0 ? n * inversesqrt(length2) : vec3(0.0);
            vec3 light = u_ambient;
            for (int i = 0; i < u_lightCount; i++)
                light += u_lightColor[i] * max(dot(n, -u_lightDir[i]), 0.0);
            v_color = vec4(instanceColor.rgb * light, instanceColor.a);
            gl_Position = u_viewProjection * (instanceModel * vec4(vertexPosition, 1.0));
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
