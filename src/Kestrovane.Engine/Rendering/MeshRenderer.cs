using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Engine.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on its object, sub-mesh i with material i.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    public MeshFilter? Filter => filter is { IsDestroyed: false } ? filter : filter = GetComponent<MeshFilter>();

    public Mesh? Mesh => Filter?.SharedMesh is { IsDestroyed: false } mesh ? mesh : null;

    public override Bounds LocalBounds => Mesh?.Bounds ?? default;
}
