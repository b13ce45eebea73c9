/*
 * Selects the anchor RectTransform.SetInsetAndSizeFromParentEdge sets: 1 for Top and Right, where
 * the inset is negated, otherwise 0.
 */
namespace Kestrovane.Engine.UI;

public enum RectTransformEdge
{
    Left = 0,
    Right = 1,
    Top = 2,
    Bottom = 3,
}
