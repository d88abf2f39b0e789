using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;

namespace Platform.Desktop.Rendering;

public sealed unsafe partial class RaylibGraphics
{
    private const int RlQuads = 0x0007;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly Dictionary<MeshData, Mesh> meshes = new();
    private readonly Vector3[] lightDirections = new Vector3[LitShader.MaxLights];
    private readonly Vector3[] lightColors = new Vector3[LitShader.MaxLights];
    private float[] transparentDepths = new float[64];
    private MeshRenderer[] transparent = new MeshRenderer[64];
    private Shader shader;
    private Material material;
    private int locMvp, locNormal, locColor, locAmbient, locLightCount, locLightDir, locLightColor;

    private void LoadScene()
    {
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        locMvp = Raylib.GetShaderLocation(shader, "u_mvp");
        locNormal = Raylib.GetShaderLocation(shader, "u_normal");
        locColor = Raylib.GetShaderLocation(shader, "u_color");
        locAmbient = Raylib.GetShaderLocation(shader, "u_ambient");
        locLightCount = Raylib.GetShaderLocation(shader, "u_lightCount");
        locLightDir = Raylib.GetShaderLocation(shader, "u_lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "u_lightColor");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    private void UnloadScene()
    {
        foreach (var mesh in meshes.Values)
            Raylib.UnloadMesh(mesh);
        meshes.Clear();
        // The material's shader is ours; unload it once, not through the material.
        Raylib.UnloadShader(shader);
    }

    private void DrawScene(RenderWorld world, Camera camera)
    {
        var view = camera.ViewMatrix;
        var viewProjection = view * camera.ProjectionMatrix;
        SetLights(world);

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // Meshes wind clockwise seen from outside (a left-handed world), which GL calls front facing.
        Rlgl.SetCullFace(CullFront);

        var renderers = world.MeshRenderers;
        var transparentCount = 0;
        for (var i = 0; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            var color = renderer.DrawMaterial.Color;
            if (color.A <= 0.001f)
                continue;
            var model = renderer.Transform.LocalToWorldMatrix;
            if (color.A < 0.999f)
            {
                if (transparentCount == transparent.Length)
                {
                    Array.Resize(ref transparent, transparent.Length * 2);
                    Array.Resize(ref transparentDepths, transparentDepths.Length * 2);
                }
                transparent[transparentCount] = renderer;
                // Negated so that an ascending sort puts the farthest first.
                transparentDepths[transparentCount++] = -Vector3.Transform(model.Translation, view).Z;
                continue;
            }
            DrawMesh(renderer.MeshData, model, color, viewProjection);
        }

        if (transparentCount > 0)
        {
            Array.Sort(transparentDepths, transparent, 0, transparentCount);
            Rlgl.DisableDepthMask();
            for (var i = 0; i < transparentCount; i++)
            {
                var renderer = transparent[i];
                DrawMesh(renderer.MeshData, renderer.Transform.LocalToWorldMatrix, renderer.DrawMaterial.Color, viewProjection);
                transparent[i] = null!;
            }
            Rlgl.EnableDepthMask();
        }

        DrawLines(world, camera, view, camera.ProjectionMatrix);
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    private void DrawMesh(MeshData data, Matrix4x4 model, Color color, Matrix4x4 viewProjection)
    {
        if (!meshes.TryGetValue(data, out var mesh))
            meshes[data] = mesh = Upload(data);
        // The shader multiplies column vectors; the engine's matrices are row-vector, hence the transpose.
        Raylib.SetShaderValueMatrix(shader, locMvp, Matrix4x4.Transpose(model * viewProjection));
        // Normals go through the inverse transpose; transposing that for the shader leaves the inverse.
        if (!Matrix4x4.Invert(model, out var inverse))
            return;
        Raylib.SetShaderValueMatrix(shader, locNormal, inverse);
        Raylib.SetShaderValue(shader, locColor, new Vector4(color.R, color.G, color.B, color.A), ShaderUniformDataType.Vec4);
        // A mirroring scale turns the winding over, so the other side is the back for this mesh.
        var mirrored = model.GetDeterminant() < 0;
        if (mirrored)
            Rlgl.SetCullFace(CullBack);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        if (mirrored)
            Rlgl.SetCullFace(CullFront);
    }

    private void SetLights(RenderWorld world)
    {
        var count = 0;
        var lights = world.Lights;
        for (var i = 0; i < lights.Count && count < LitShader.MaxLights; i++)
        {
            var light = lights[i];
            lightDirections[count] = Vector3.Normalize(light.Direction);
            lightColors[count++] = new Vector3(light.Color.R, light.Color.G, light.Color.B) * light.Intensity;
        }
        if (count == 0)
        {
            // Without a light, a soft light from above and behind the viewer keeps shapes readable.
            lightDirections[0] = Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f));
            lightColors[count++] = new Vector3(0.7f);
        }
        var ambient = world.AmbientColor;
        Raylib.SetShaderValue(shader, locAmbient, new Vector3(ambient.R, ambient.G, ambient.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locLightCount, count, ShaderUniformDataType.Int);
        Raylib.SetShaderValueV(shader, locLightDir, lightDirections, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValueV(shader, locLightColor, lightColors, ShaderUniformDataType.Vec3, count);
    }

    private void DrawLines(RenderWorld world, Camera camera, Matrix4x4 view, Matrix4x4 projection)
    {
        var lines = world.LineRenderers;
        if (lines.Count == 0)
            return;
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableBackfaceCulling();
        var eye = camera.Transform.Position;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.PositionCount < 2 || line.Width <= 0)
                continue;
            var c = RaylibGraphics.ToRaylib(line.Color);
            if (c.A == 0)
                continue;
            var half = line.Width / 2;
            Rlgl.Begin(RlQuads);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            var previous = line.GetWorldPosition(0);
            for (var p = 1; p < line.PositionCount; p++)
            {
                var next = line.GetWorldPosition(p);
                var along = next - previous;
                var side = Vector3.Cross(along, eye - (previous + next) / 2);
                if (side.LengthSquared() > 1e-12f)
                {
                    side = Vector3.Normalize(side) * half;
                    Vertex(previous - side);
                    Vertex(previous + side);
                    Vertex(next + side);
                    Vertex(next - side);
                }
                previous = next;
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);

        static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);
    }

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.Positions.Length, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        data.Positions.AsSpan().CopyTo(mesh.VerticesAs<Vector3>());
        data.Normals.AsSpan().CopyTo(mesh.NormalsAs<Vector3>());
        data.Indices.AsSpan().CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
