using Kestrovane.Engine.Rendering;

namespace Kestrovane.Presentation;

/// <summary>Builds the drawn terrain rings of the generated world and keeps the distant ones, which the altitude stages fade and copy.</summary>
internal sealed class TerrainBuilder
{
    /// <summary>Rings that reach this far out are distant terrain, world units.</summary>
    private const float DistantRadius = 9000f;

    private readonly GeneratedMeshes meshes;
    private readonly List<Renderer> distant = [];

    /// <summary>The rings' meshes are made in <paramref name="meshes"/>.</summary>
    public TerrainBuilder(GeneratedMeshes meshes) => this.meshes = meshes;

    /// <summary>The rings reaching 9 km or farther, in creation order.</summary>
    public IReadOnlyList<Renderer> Distant => distant;

    /// <summary>Builds the ring band from <paramref name="inner"/> to <paramref name="outer"/> (world units) as one mesh under the root.</summary>
    public MeshRenderer BuildRing(string name, float inner, float outer, int rings, Material? material)
    {
        const int sectors = WorldTerrain.TerrainSectors;
        var vertexCount = (rings + 1) * (sectors + 1);
        var parts = new MeshBuilder(MeshChannels.Colors, vertexCount);
        WorldTerrain.AppendRing(parts, inner, outer, rings, sectors);

        var renderer = meshes.Add(name, parts, material);
        if (outer >= DistantRadius && !distant.Contains(renderer))
        {
            distant.Add(renderer);
        }

        return renderer;
    }

    public void Clear() => distant.Clear();
}
