namespace Kestrovane.Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rectangle's height are dropped.</summary>
    Truncate = 0,

    /// <summary>Every line is kept, running past the top or bottom.</summary>
    Overflow = 1,
}
