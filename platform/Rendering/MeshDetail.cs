namespace Platform.Rendering;

/// <summary>
/// A coarser version of a round mesh, and the most screen pixels one mesh unit may span for it to
/// stand in for the full mesh: up to that size its outline lies within half a pixel of the full
/// mesh's, which a player cannot tell apart.
/// </summary>
public readonly record struct MeshDetail(MeshData Mesh, float MaxPixelsPerUnit);
