/*
 * Selects between two UI sizing choices, with explicit numeric values independent of declaration
 * order.
 */
namespace Kestrovane.Engine.UI;

public enum UIScaleMode
{
    ConstantPixelSize = 0,
    ScaleWithScreenSize = 1,
}
