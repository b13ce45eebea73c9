using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Kestrovane.Desktop.UI;

/// <summary>
/// Lays a line of text out as glyph quads with the same arithmetic raylib's text drawing uses (same positions,
/// texture coordinates and triangle order, so the pixels match), into a caller's vertex list, two triangles per
/// quad. Glyph lookups are kept per character.
/// </summary>
internal sealed unsafe class UiGlyphQuads(UiFont font)
{
    private readonly Dictionary<int, int> glyphIndices = [];

    /// <summary>
    /// Appends the quads of <paramref name="characters"/> drawn from its top-left <paramref name="position"/> at
    /// <paramref name="fontSize"/> pixels with <paramref name="spacing"/> between glyphs; returns how many vertices.
    /// </summary>
    public int Append(ReadOnlySpan<char> characters, Vector2 position, float fontSize, float spacing, uint rgba, UiVertexList into)
    {
        var f = font.Font;
        var scale = fontSize / f.BaseSize;
        var padding = (float)f.GlyphPadding;
        var width = (float)f.Texture.Width;
        var height = (float)f.Texture.Height;
        var offsetX = 0f;
        var offsetY = 0f;
        var added = 0;
        var rest = characters;
        while (!rest.IsEmpty)
        {
            // A line is handed over as null-terminated UTF-8: a lone surrogate reads as U+FFFD, a NUL ends it.
            Rune.DecodeFromUtf16(rest, out var rune, out var used);
            rest = rest[used..];
            var codepoint = rune.Value;
            if (codepoint == 0)
            {
                break;
            }

            var index = GlyphIndex(codepoint);
            if (codepoint == '\n')
            {
                offsetY += fontSize + 2f;
                offsetX = 0f;
                continue;
            }

            var glyph = f.Glyphs[index];
            var rec = f.Recs[index];
            if (codepoint != ' ' && codepoint != '\t')
            {
                var x = position.X + offsetX + glyph.OffsetX * scale - padding * scale;
                var y = position.Y + offsetY + glyph.OffsetY * scale - padding * scale;
                var w = (rec.Width + 2f * padding) * scale;
                var h = (rec.Height + 2f * padding) * scale;
                var sx = rec.X - padding;
                var sy = rec.Y - padding;
                var sw = rec.Width + 2f * padding;
                var sh = rec.Height + 2f * padding;
                var u0 = sx / width;
                var u1 = (sx + sw) / width;
                var v0 = sy / height;
                var v1 = (sy + sh) / height;
                var topLeft = new UiBatchVertex(x, y, u0, v0, rgba);
                var bottomLeft = new UiBatchVertex(x, y + h, u0, v1, rgba);
                var bottomRight = new UiBatchVertex(x + w, y + h, u1, v1, rgba);
                var topRight = new UiBatchVertex(x + w, y, u1, v0, rgba);
                into.Add(topLeft);
                into.Add(bottomLeft);
                into.Add(bottomRight);
                into.Add(topLeft);
                into.Add(bottomRight);
                into.Add(topRight);
                added += 6;
            }

            offsetX += glyph.AdvanceX == 0 ? rec.Width * scale + spacing : glyph.AdvanceX * scale + spacing;
        }

        return added;
    }

    private int GlyphIndex(int codepoint)
    {
        if (!glyphIndices.TryGetValue(codepoint, out var index))
        {
            index = Raylib.GetGlyphIndex(font.Font, codepoint);
            glyphIndices[codepoint] = index;
        }

        return index;
    }
}
