using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Presentation;

/// <summary>
/// One generated cloud card of <see cref="TerrestrialEnvironmentVisuals"/>: its object, renderer and texture,
/// the authored anchor (only y is used: metres of offset inside the wrap), size in world units before ring
/// scaling, opacity 0 … 1, tint, and the card's own material overrides, reused every frame.
/// </summary>
public sealed class CloudLayerState
{
    public required Transform Transform { get; init; }

    public required MeshRenderer Renderer { get; init; }

    public required Texture Texture { get; init; }

    public Vector3 Anchor { get; init; }

    public Vector2 Size { get; init; }

    public float Opacity { get; init; }

    public Color CloudTint { get; init; }

    public required MaterialPropertyBlock PropertyBlock { get; init; }

    /// <summary>Kept with the card's values; the rings' motion does not use it.</summary>
    public float HorizontalSpeed { get; init; }

    /// <summary>Kept with the card's values; the rings' motion does not use it.</summary>
    public float VerticalParallax { get; init; }

    /// <summary>Kept with the card's values; the rings' motion does not use it.</summary>
    public float HorizontalParallax { get; init; }

    /// <summary>Kept with the card's values; the rings' motion does not use it.</summary>
    public float HorizontalWrap { get; init; }

    /// <summary>Kept with the card's values; the rings' motion does not use it.</summary>
    public float VerticalWrap { get; init; }
}
