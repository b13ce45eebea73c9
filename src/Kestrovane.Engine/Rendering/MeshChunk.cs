namespace Kestrovane.Engine.Rendering;

/// <summary>
/// One piece of a mesh small enough for 16-bit indices: the source vertices it uses (in its own order)
/// and its triangles indexing into that list.
/// </summary>
public sealed record MeshChunk(int[] SourceVertices, ushort[] Indices);
