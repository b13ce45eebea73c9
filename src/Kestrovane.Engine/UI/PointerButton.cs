namespace Kestrovane.Engine.UI;

/// <summary>The button behind a pointer event; touches count as <see cref="Left"/>, the primary button.</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
