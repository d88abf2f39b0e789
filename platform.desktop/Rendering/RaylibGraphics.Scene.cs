using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using Color = Platform.Rendering.Color;
using Mesh = Raylib_cs.Mesh;
using Rect = Platform.Rendering.Rect;

namespace Platform.Desktop.Rendering;

public sealed unsafe partial class RaylibGraphics
{
    private const int RlQuads = 0x0007;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private const int RlFloat = 0x1406;
    private static readonly int InstanceStride = sizeof(DrawInstance);

    private readonly Dictionary<MeshData, Mesh> meshes = new();
    private readonly Vector3[] lightDirections = new Vector3[LitShader.MaxLights];
    private readonly Vector3[] lightColors = new Vector3[LitShader.MaxLights];
    private readonly RenderQueue queue = new();
    private Shader shader;
    private uint instanceBuffer;
    private int instanceBufferSize;
    private int locViewProjection, locAmbient, locLightCount, locLightDir, locLightColor;

    private void LoadScene()
    {
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        locViewProjection = Raylib.GetShaderLocation(shader, "u_viewProjection");
        locAmbient = Raylib.GetShaderLocation(shader, "u_ambient");
        locLightCount = Raylib.GetShaderLocation(shader, "u_lightCount");
        locLightDir = Raylib.GetShaderLocation(shader, "u_lightDir");
        locLightColor = Raylib.GetShaderLocation(shader, "u_lightColor");
    }

    private void UnloadScene()
    {
        foreach (var mesh in meshes.Values)
            Raylib.UnloadMesh(mesh);
        meshes.Clear();
        if (instanceBuffer != 0)
            Rlgl.UnloadVertexBuffer(instanceBuffer);
        instanceBuffer = 0;
        Raylib.UnloadShader(shader);
    }

    /// <summary>Draws the scene; with <paramref name="covered"/>, not under that screen rectangle, which an opaque picture fills.</summary>
    private void DrawScene(RenderWorld world, Camera camera, Rect? covered)
    {
        var view = camera.ViewMatrix;
        var viewProjection = view * camera.ProjectionMatrix;
        queue.Build(world.MeshRenderers, view, viewProjection, RenderQueue.PixelsPerUnitAtUnitDepth(camera.ProjectionMatrix, Raylib.GetScreenHeight()));
        var batches = queue.Batches;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        if (covered is { } cover)
            HoldOutOfDepth(cover);
        // Meshes wind clockwise seen from outside (a left-handed world), which GL calls front facing.
        Rlgl.SetCullFace(CullFront);
        if (batches.Length > 0)
        {
            SetLights(world);
            // The shader multiplies column vectors; the engine's matrices are row-vector, hence the transpose.
            Raylib.SetShaderValueMatrix(shader, locViewProjection, Matrix4x4.Transpose(viewProjection));
            UploadInstances(queue.Instances);
        }

        DrawLayers(world, camera, view, batches);
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// Marks a screen rectangle as nearer than anything in the scene, in the depth buffer only, so the
    /// scene's pixels there fail the depth test before they are shaded. Cheaper for the software
    /// rasteriser than drawing the scene again in parts round the rectangle, which set every
    /// triangle up once per part.
    /// </summary>
    private static void HoldOutOfDepth(Rect cover)
    {
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.Begin(RlQuads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // At z 0 the window's orthographic projection gives the nearest depth there is. The corners go
        // round the way the window's own quads do, which back-face culling keeps.
        Rlgl.Vertex3f(cover.X, cover.Y, 0);
        Rlgl.Vertex3f(cover.X, cover.YMax, 0);
        Rlgl.Vertex3f(cover.XMax, cover.YMax, 0);
        Rlgl.Vertex3f(cover.XMax, cover.Y, 0);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.ColorMask(true, true, true, true);
    }

    /// <summary>Opaque meshes, then the shadows on them, then see-through meshes and the lines.</summary>
    private void DrawLayers(RenderWorld world, Camera camera, Matrix4x4 view, ReadOnlySpan<DrawBatch> batches)
    {
        var opaque = queue.OpaqueBatchCount;
        if (batches.Length > 0)
        {
            Rlgl.EnableShader(shader.Id);
            // Opaque meshes overwrite what is behind them (alpha 1 blends to the same result), and
            // the software rasteriser fills faster without reading the colour back.
            Rlgl.DisableColorBlend();
            for (var i = 0; i < opaque; i++)
                DrawBatch(batches[i]);
            Rlgl.EnableColorBlend();
            EndBatches();
        }
        // Shadows lie on the opaque surfaces and show through glass.
        DrawShadows(camera, view);
        if (batches.Length > opaque)
        {
            Rlgl.EnableShader(shader.Id);
            Rlgl.DisableDepthMask();
            for (var i = opaque; i < batches.Length; i++)
                DrawBatch(batches[i]);
            EndBatches();
            Rlgl.EnableDepthMask();
        }
        DrawLines(world, camera, view, camera.ProjectionMatrix);

        static void EndBatches()
        {
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            Rlgl.DisableShader();
        }
    }

    private void UploadInstances(ReadOnlySpan<DrawInstance> instances)
    {
        var bytes = instances.Length * InstanceStride;
        fixed (DrawInstance* data = instances)
        {
            if (bytes > instanceBufferSize)
            {
                if (instanceBuffer != 0)
                    Rlgl.UnloadVertexBuffer(instanceBuffer);
                instanceBufferSize = Math.Max(bytes, instanceBufferSize * 2);
                instanceBuffer = Rlgl.LoadVertexBuffer(null, instanceBufferSize, true);
            }
            Rlgl.UpdateVertexBuffer(instanceBuffer, data, bytes, 0);
        }
    }

    private void DrawBatch(DrawBatch batch)
    {
        if (!meshes.TryGetValue(batch.Mesh, out var mesh))
            meshes[batch.Mesh] = mesh = Upload(batch.Mesh);
        Rlgl.EnableVertexArray(mesh.VaoId);
        // The mesh's vertex array reads this batch's run of the instance buffer, advancing once per instance.
        Rlgl.EnableVertexBuffer(instanceBuffer);
        var offset = batch.Start * InstanceStride;
        for (var column = 0; column < 4; column++)
            InstanceAttribute((uint)(LitShader.InstanceModelLocation + column), offset + column * sizeof(Vector4));
        InstanceAttribute(LitShader.InstanceColorLocation, offset + sizeof(Matrix4x4));
        // A mirroring matrix turns the winding over, so the other side is the back for these.
        if (batch.Mirrored)
            Rlgl.SetCullFace(CullBack);
        Rlgl.DrawVertexArrayElementsInstanced(0, batch.Mesh.Indices.Length, null, batch.Count);
        if (batch.Mirrored)
            Rlgl.SetCullFace(CullFront);
    }

    private static void InstanceAttribute(uint location, int offset)
    {
        Rlgl.SetVertexAttribute(location, 4, RlFloat, false, InstanceStride, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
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
