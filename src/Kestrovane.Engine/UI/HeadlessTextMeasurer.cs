namespace Kestrovane.Engine.UI;

/// <summary>Deterministic metrics for tests: every character is 0.5 em wide (0.55 bold), a line is 1.15 em.</summary>
public sealed class HeadlessTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, int fontSize, FontStyle style)
    {
        var em = style is FontStyle.Bold or FontStyle.BoldAndItalic ? 0.55f : 0.5f;
        return text.Length * em * fontSize;
    }

    public float LineHeight(int fontSize) => fontSize * 1.15f;
}
