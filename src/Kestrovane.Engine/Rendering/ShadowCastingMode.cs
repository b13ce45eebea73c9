/*
 * Selects a renderer's shadow casting; zero is Off, but Renderer starts at On.
 */
namespace Kestrovane.Engine.Rendering;

public enum ShadowCastingMode
{
    Off = 0,
    On = 1,
    TwoSided = 2,
    ShadowsOnly = 3,
}
