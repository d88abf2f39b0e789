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

    // The most shadows a frame draws: the plainest ones, when a crash throws more into the air.
    private const int MaxShadowsShown = 32;

    private readonly List<BlobShadow> shownShadows = new();
    private (float Weight, int Index)[] shadowOrder = new (float, int)[64];

    /// <summary>
    /// Finds the ground under every shadow once a frame, before the scene is drawn, and picks those
    /// to draw: in view, and no more than <see cref="MaxShadowsShown"/>, the darkest and widest first.
    /// </summary>
    private void PlaceShadows(RenderWorld world, Camera camera)
    {
        shownShadows.Clear();
        var shadows = world.BlobShadows;
        if (shadows.Count > shadowOrder.Length)
            shadowOrder = new (float, int)[Math.Max(shadows.Count, shadowOrder.Length * 2)];
        var frustum = new Frustum(camera.ViewMatrix * camera.ProjectionMatrix);
        var count = 0;
        for (var i = 0; i < shadows.Count; i++)
        {
            var shadow = shadows[i];
            shadow.Place();
            var radius = shadow.CurrentRadius;
            if (shadow.IsOnGround && shadow.CurrentOpacity > 0.004f && radius > 0 && frustum.Intersects(shadow.GroundPoint, new Vector3(radius)))
                shadowOrder[count++] = (-shadow.CurrentOpacity * radius * radius, i);
        }
        if (count > MaxShadowsShown)
            Array.Sort(shadowOrder, 0, count);
        for (var i = 0; i < Math.Min(count, MaxShadowsShown); i++)
            shownShadows.Add(shadows[shadowOrder[i].Index]);
    }

    private void DrawShadows(Camera camera, Matrix4x4 view)
    {
        var shadows = shownShadows;
        if (shadows.Count == 0)
            return;
        Rlgl.DrawRenderBatchActive();
        // The shadows fill a batch of their own: refilling the batch the overlay's text draws into,
        // while the scene's draws that read it are still queued, would make the software
        // rasteriser finish the whole scene first.
        if (!hasShadowBatch)
        {
            shadowBatch = Rlgl.LoadRenderBatch(1, MaxShadowsShown * ShadowSegments * 3 / 4 + 1);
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
