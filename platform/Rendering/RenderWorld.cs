using Platform.Core;

namespace Platform.Rendering;

/// <summary>
/// The drawable components of one engine that are enabled and active, kept up to date by the
/// components themselves on enable and disable, so a renderer never walks the scene to find them.
/// </summary>
public sealed class RenderWorld
{
    private readonly List<MeshRenderer> meshRenderers = new();
    private readonly List<LineRenderer> lineRenderers = new();
    private readonly List<Light> lights = new();
    private readonly List<Camera> cameras = new();
    private readonly List<BlobShadow> blobShadows = new();

    public static RenderWorld For(Engine engine) => engine.GetShared(static _ => new RenderWorld());

    /// <summary>Lit by every directional light plus this; also what unlit faces show.</summary>
    public Color AmbientColor { get; set; } = new(0.38f, 0.38f, 0.42f);

    public IReadOnlyList<MeshRenderer> MeshRenderers => meshRenderers;

    public IReadOnlyList<LineRenderer> LineRenderers => lineRenderers;

    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<BlobShadow> BlobShadows => blobShadows;

    internal void Add(MeshRenderer r) => meshRenderers.Add(r);

    internal void Remove(MeshRenderer r) => meshRenderers.Remove(r);

    internal void Add(LineRenderer r) => lineRenderers.Add(r);

    internal void Remove(LineRenderer r) => lineRenderers.Remove(r);

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(BlobShadow s) => blobShadows.Add(s);

    internal void Remove(BlobShadow s) => blobShadows.Remove(s);
}
