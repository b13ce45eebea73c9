/*
 * Selects the size component RectTransform.SetSizeWithCurrentAnchors recomputes: X for Horizontal,
 * Y for any other value.
 */
namespace Kestrovane.Engine.UI;

public enum RectTransformAxis
{
    Horizontal = 0,
    Vertical = 1,
}
