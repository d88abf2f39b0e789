using System.Numerics;
using Platform.Rendering;
using Raylib_cs;

namespace Platform.Desktop.Rendering;

// Blob shadows: each a disc that fades from its dark centre to nothing at its rim, lying on the
// surface under its body, drawn over the opaque scene and under the see-through one, tested
// against depth but not written to it. A fan of ten triangles with colours at their corners keeps
// the software rasteriser's work per shadow small: few triangles, no texture, no pixel outside the disc.
public sealed unsafe partial class RaylibGraphics
{
    private const int RlTriangles = 0x0004;
    private const int ShadowSegments = 10;

    // Room for this many shadows before the batch must be drawn and refilled.
    private const int ShadowsPerBatch = 160;

    private static readonly (float Cos, float Sin)[] ShadowRim = Enumerable.Range(0, ShadowSegments + 1)
        .Select(i => (MathF.Cos(i * MathF.Tau / ShadowSegments), MathF.Sin(i * MathF.Tau / ShadowSegments))).ToArray();

    private RenderBatch shadowBatch;
    private bool hasShadowBatch;

    private void UnloadShadows()
    {
        if (hasShadowBatch)
            Rlgl.UnloadRenderBatch(shadowBatch);
        hasShadowBatch = false;
    }

    /// <summary>Finds the ground under every shadow once a frame, before the scene is drawn in however many parts.</summary>
    private static void PlaceShadows(RenderWorld world)
    {
        var shadows = world.BlobShadows;
        for (var i = 0; i < shadows.Count; i++)
            shadows[i].Place();
    }

    private void DrawShadows(RenderWorld world, Camera camera, Matrix4x4 view)
    {
        var shadows = world.BlobShadows;
        if (shadows.Count == 0)
            return;
        var frustum = new Frustum(view * camera.ProjectionMatrix);
        Rlgl.DrawRenderBatchActive();
        // The shadows fill a batch of their own: refilling the batch the overlay's text draws into,
        // while the scene's draws that read it are still queued, would make the software
        // rasteriser finish the whole scene first. One buffer per part the scene is drawn in.
        if (!hasShadowBatch)
        {
            shadowBatch = Rlgl.LoadRenderBatch(ScreenParts.MaxParts, ShadowsPerBatch * ShadowSegments * 3 / 4);
            hasShadowBatch = true;
        }
        fixed (RenderBatch* batch = &shadowBatch)
            Rlgl.SetRenderBatchActive(batch);
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.Begin(RlTriangles);
        for (var i = 0; i < shadows.Count; i++)
        {
            var shadow = shadows[i];
            var radius = shadow.CurrentRadius;
            if (!shadow.IsOnGround || shadow.CurrentOpacity <= 0.004f || radius <= 0 ||
                !frustum.Intersects(shadow.GroundPoint, new Vector3(radius)))
                continue;
            var normal = shadow.GroundNormal;
            var across = Vector3.Normalize(Vector3.Cross(normal, MathF.Abs(normal.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ));
            var along = Vector3.Cross(across, normal);
            var centre = shadow.GroundPoint;
            var alpha = (byte)Math.Clamp((int)(shadow.CurrentOpacity * 255), 0, 255);
            Rlgl.CheckRenderBatchLimit(ShadowSegments * 3);
            for (var s = 0; s < ShadowSegments; s++)
            {
                Rlgl.Color4ub(0, 0, 0, alpha);
                Rlgl.Vertex3f(centre.X, centre.Y, centre.Z);
                Rlgl.Color4ub(0, 0, 0, 0);
                Vertex(s + 1, radius);
                Vertex(s, radius);
            }

            void Vertex(int s, float r)
            {
                var p = centre + (across * ShadowRim[s].Cos + along * ShadowRim[s].Sin) * r;
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetRenderBatchActive(null);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }
}
