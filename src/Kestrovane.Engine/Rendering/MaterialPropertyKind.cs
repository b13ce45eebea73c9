/*
 * Tells which kind of value a MaterialProperty holds.
 */
namespace Kestrovane.Engine.Rendering;

public enum MaterialPropertyKind
{
    Float = 0,
    Color = 1,
    Vector = 2,
    Texture = 3,
}
