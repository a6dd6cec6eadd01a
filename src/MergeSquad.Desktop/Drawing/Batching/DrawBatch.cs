using MergeSquad.Desktop.Drawing.Meshes;

namespace MergeSquad.Desktop.Drawing.Batching;

/// <summary>A run of instances drawn by one call: same mesh, same lighting mode, same winding.</summary>
public readonly record struct DrawBatch(GpuMesh Mesh, bool Unlit, bool Mirrored, bool Transparent, int Start, int Count);
