namespace Kestrovane.Engine.Rendering;

/// <summary>How fog thickens with view depth d: linear between start and end, e^(−density·d), or e^(−(density·d)²).</summary>
public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}
