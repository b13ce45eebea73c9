namespace Kestrovane.Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at word boundaries to stay inside the rectangle's width.</summary>
    Wrap = 0,

    /// <summary>Lines break only at "\n" and may run past the sides.</summary>
    Overflow = 1,
}
