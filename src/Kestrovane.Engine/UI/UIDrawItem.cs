namespace Kestrovane.Engine.UI;

/// <summary>
/// One graphic in drawing order with what its ancestors impose: the clip rectangle of the masks above it
/// (world units), the product of group alphas, and whether groups let pointers hit it.
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Canvas Canvas, bool Clipped, Rect Clip, float Alpha, bool BlocksRaycasts);
