using Kestrovane.Engine.Mathematics;
using RlMesh = Raylib_cs.Mesh;

namespace Kestrovane.Desktop.Rendering;

/// <summary>Static geometry of one material, layer and world cell, merged in world space.</summary>
internal sealed class StaticBatch(Engine.Rendering.Material material, int layer, Bounds bounds, List<RlMesh> pieces)
{
    public Engine.Rendering.Material Material { get; } = material;

    public int Layer { get; } = layer;

    public Bounds Bounds { get; } = bounds;

    public List<RlMesh> Pieces { get; } = pieces;
}
