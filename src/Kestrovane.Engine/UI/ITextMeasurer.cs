namespace Kestrovane.Engine.UI;

/// <summary>Text metrics in layout units for a font size. Headless runs use a fixed-width stand-in; the desktop measures its real font.</summary>
public interface ITextMeasurer
{
    float MeasureWidth(ReadOnlySpan<char> text, int fontSize, FontStyle style);

    /// <summary>The distance between two lines' tops at line spacing 1.</summary>
    float LineHeight(int fontSize);
}
