namespace Kestrovane.Engine.Rendering;

/// <summary>Sparse per-renderer overrides of material properties, read and written like them (<see cref="MaterialPropertyTable"/>).</summary>
public sealed class MaterialPropertyBlock : IMaterialPropertyTable
{
    private readonly PropertySheet properties = new();

    public bool IsEmpty => properties.Count == 0;

    /// <summary>
    /// Hands out the live sheet, not a copy, so later changes to the block show through it.
    /// </summary>
    internal PropertySheet Properties => properties;

    PropertySheet IMaterialPropertyTable.Properties => properties;

    public void Clear() => properties.Clear();
}
