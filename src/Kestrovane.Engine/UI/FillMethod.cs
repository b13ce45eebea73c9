namespace Kestrovane.Engine.UI;

public enum FillMethod
{
    /// <summary>Fills along x; origin 0 is the left edge, 1 the right.</summary>
    Horizontal = 0,

    /// <summary>Fills along y; origin 0 is the bottom edge, 1 the top.</summary>
    Vertical = 1,
}
