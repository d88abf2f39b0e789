namespace Platform.Rendering;

/// <summary>
/// A run of <see cref="RenderQueue.Instances"/> that share one mesh and one winding, so the window
/// draws them with one call. <paramref name="Mirrored"/>: their matrices turn the winding over
/// (a negative determinant), so the other face is the back one.
/// </summary>
public readonly record struct DrawBatch(MeshData Mesh, bool Mirrored, int Start, int Count);
