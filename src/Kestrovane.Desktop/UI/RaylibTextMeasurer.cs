using Kestrovane.Engine.UI;
using Raylib_cs;

namespace Kestrovane.Desktop.UI;

/// <summary>Measures with the loaded font's glyph advances (no allocation: advances are cached per character).</summary>
internal sealed unsafe class RaylibTextMeasurer(UiFont font) : ITextMeasurer
{
    private readonly Dictionary<char, float> advances = [];

    /// <summary>Glyph spacing in pixels at <paramref name="fontSize"/>, as the renderer draws it.</summary>
    public float Spacing(float fontSize) => font.IsDefault ? fontSize / 10f : 0f;

    public float MeasureWidth(ReadOnlySpan<char> text, int fontSize, FontStyle style)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }

        var baseWidth = 0f;
        foreach (var c in text)
        {
            baseWidth += Advance(c);
        }

        var scale = fontSize / (float)Math.Max(1, font.Font.BaseSize);
        return baseWidth * scale + (text.Length - 1) * Spacing(fontSize);
    }

    public float LineHeight(int fontSize) => fontSize * 1.15f;

    private float Advance(char c)
    {
        if (advances.TryGetValue(c, out var advance))
        {
            return advance;
        }

        var f = font.Font;
        var index = Raylib.GetGlyphIndex(f, c);
        var glyph = f.Glyphs[index];
        advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : f.Recs[index].Width + glyph.OffsetX;
        advances[c] = advance;
        return advance;
    }
}
