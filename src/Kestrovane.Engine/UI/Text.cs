using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.UI;

/// <summary>
/// A text element in the built-in font. Lines break at "\n" and, with wrapping on, at word boundaries; best
/// fit picks the largest size between the minimum and maximum at which the text fits the rectangle. The
/// layout is redone only when the text, a setting, the rectangle or the measurer changed. Texts that change
/// often (a number every frame) set their characters with <see cref="SetContent"/>, which copies into a
/// reused buffer instead of needing a new string.
/// </summary>
public sealed class Text : Graphic
{
    private readonly List<TextLine> lines = [];
    private readonly List<(int Start, int Length, float Width)> segments = [];
    // The characters shown: a view of the string last set, or of the reused buffer.
    private ReadOnlyMemory<char> text = ReadOnlyMemory<char>.Empty;
    private char[]? buffer;
    private string? content = "";
    private Font font = Font.Default;
    private FontStyle fontStyle;
    private int fontSize = 14;
    private TextAnchor alignment;
    private HorizontalWrapMode horizontalOverflow;
    private VerticalWrapMode verticalOverflow;
    private bool resizeTextForBestFit;
    private int resizeTextMinSize = 10;
    private int resizeTextMaxSize = 40;
    private float lineSpacing = 1f;
    private bool layoutDirty = true;
    private int layoutRectVersion = -1;
    private int layoutMeasureVersion = -1;
    private RectTransform? layoutFor;

    /// <summary>The text as a string; after <see cref="SetContent"/> the first read makes the string (and allocates).</summary>
    public string Content
    {
        get => content ??= text.ToString();
        set
        {
            value ??= "";
            if (text.Span.SequenceEqual(value))
            {
                content ??= value;
                return;
            }

            text = value.AsMemory();
            content = value;
            layoutDirty = true;
        }
    }

    /// <summary>The characters shown, without making a string.</summary>
    public ReadOnlySpan<char> Characters => text.Span;

    /// <summary>Sets the text from characters without allocating once the buffer is big enough; a no-op when they are the same.</summary>
    public void SetContent(ReadOnlySpan<char> characters)
    {
        if (text.Span.SequenceEqual(characters))
        {
            return;
        }

        if (buffer is null || buffer.Length < characters.Length)
        {
            var grown = new char[Math.Max(characters.Length, Math.Max(16, (buffer?.Length ?? 0) * 2))];
            characters.CopyTo(grown);
            buffer = grown;
        }
        else
        {
            // CopyTo copies overlapping ranges correctly, so characters read from this text's own buffer are safe.
            characters.CopyTo(buffer);
        }

        text = buffer.AsMemory(0, characters.Length);
        content = null;
        layoutDirty = true;
    }

    public Font Font
    {
        get => font;
        set => SetField(ref font, value ?? Font.Default);
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set => SetField(ref fontStyle, value);
    }

    public int FontSize
    {
        get => fontSize;
        set => SetField(ref fontSize, Math.Max(0, value));
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => SetField(ref alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => SetField(ref horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => SetField(ref verticalOverflow, value);
    }

    public bool ResizeTextForBestFit
    {
        get => resizeTextForBestFit;
        set => SetField(ref resizeTextForBestFit, value);
    }

    public int ResizeTextMinSize
    {
        get => resizeTextMinSize;
        set => SetField(ref resizeTextMinSize, Math.Max(0, value));
    }

    public int ResizeTextMaxSize
    {
        get => resizeTextMaxSize;
        set => SetField(ref resizeTextMaxSize, Math.Max(0, value));
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => SetField(ref lineSpacing, float.IsFinite(value) ? value : 1f);
    }

    /// <summary>The size the text is drawn at after best fit.</summary>
    public int LayoutFontSize
    {
        get
        {
            UpdateLayout();
            return layoutFontSize;
        }
    }

    /// <summary>The laid-out lines (local units); call <see cref="UpdateLayout"/> first when drawing.</summary>
    public IReadOnlyList<TextLine> Lines
    {
        get
        {
            UpdateLayout();
            return lines;
        }
    }

    /// <summary>How many times the text was laid out; stays put while nothing changes.</summary>
    public int LayoutCount { get; private set; }

    private int layoutFontSize;

    /// <summary>Lays the text out when something changed; true when it did.</summary>
    public bool UpdateLayout()
    {
        var rectTransform = RectTransform;
        if (!layoutDirty && layoutRectVersion == rectTransform.RectVersion && layoutMeasureVersion == TextMeasure.Version && ReferenceEquals(layoutFor, rectTransform))
        {
            return false;
        }

        layoutDirty = false;
        layoutRectVersion = rectTransform.RectVersion;
        layoutMeasureVersion = TextMeasure.Version;
        layoutFor = rectTransform;
        Layout(rectTransform.Rect, TextMeasure.Current);
        LayoutCount++;
        return true;
    }

    public override void SetAllDirty()
    {
        layoutDirty = true;
        base.SetAllDirty();
    }

    /// <summary>Glyphs are drawn by the host from <see cref="Lines"/>; the mesh stays empty.</summary>
    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
    }

    private void SetField<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        layoutDirty = true;
    }

    private void Layout(Rect rect, ITextMeasurer measurer)
    {
        lines.Clear();
        var size = Math.Max(1, fontSize);
        if (resizeTextForBestFit)
        {
            var low = Math.Max(1, Math.Min(resizeTextMinSize, resizeTextMaxSize));
            var high = Math.Max(low, resizeTextMaxSize);
            size = low;
            while (low <= high)
            {
                var mid = (low + high) / 2;
                if (Fits(mid, rect, measurer))
                {
                    size = mid;
                    low = mid + 1;
                }
                else
                {
                    high = mid - 1;
                }
            }
        }

        layoutFontSize = size;
        BreakLines(size, rect.Width, measurer);
        var lineHeight = measurer.LineHeight(size);
        var advance = lineHeight * lineSpacing;
        var count = segments.Count;
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            while (count > 0 && BlockHeight(count, lineHeight, advance) > rect.Height + 0.01f)
            {
                count--;
            }
        }

        var blockHeight = BlockHeight(count, lineHeight, advance);
        var top = (int)alignment switch
        {
            <= 2 => rect.YMax,
            <= 5 => rect.Center.Y + blockHeight * 0.5f,
            _ => rect.YMin + blockHeight,
        };
        var column = (int)alignment % 3;
        for (var i = 0; i < count; i++)
        {
            var (start, length, width) = segments[i];
            var x = column switch
            {
                0 => rect.XMin,
                1 => rect.Center.X - width * 0.5f,
                _ => rect.XMax - width,
            };
            lines.Add(new TextLine(text.Slice(start, length), x, top - i * advance, width));
        }
    }

    private static float BlockHeight(int count, float lineHeight, float advance) =>
        count <= 0 ? 0f : lineHeight + (count - 1) * MathF.Max(0f, advance);

    private bool Fits(int size, Rect rect, ITextMeasurer measurer)
    {
        BreakLines(size, rect.Width, measurer);
        var lineHeight = measurer.LineHeight(size);
        if (BlockHeight(segments.Count, lineHeight, lineHeight * lineSpacing) > rect.Height + 0.01f)
        {
            return false;
        }

        for (var i = 0; i < segments.Count; i++)
        {
            if (segments[i].Width > rect.Width + 0.01f)
            {
                return false;
            }
        }

        return true;
    }

    private void BreakLines(int size, float maxWidth, ITextMeasurer measurer)
    {
        segments.Clear();
        var text = this.text.Span;
        var wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        var paragraphStart = 0;
        while (paragraphStart <= text.Length)
        {
            var end = text[paragraphStart..].IndexOf('\n');
            end = end < 0 ? text.Length : paragraphStart + end;

            var paragraphEnd = end > paragraphStart && text[end - 1] == '\r' ? end - 1 : end;
            if (!wrap)
            {
                AddSegment(paragraphStart, paragraphEnd, size, measurer);
            }
            else
            {
                WrapParagraph(paragraphStart, paragraphEnd, size, maxWidth, measurer);
            }

            if (end >= text.Length)
            {
                break;
            }

            paragraphStart = end + 1;
        }

        // A text ending in "\n" ends with an empty line that takes no room.
        if (segments.Count > 1 && segments[^1].Length == 0 && text[^1] == '\n')
        {
            segments.RemoveAt(segments.Count - 1);
        }
    }

    private void WrapParagraph(int start, int end, int size, float maxWidth, ITextMeasurer measurer)
    {
        if (start >= end)
        {
            AddSegment(start, start, size, measurer);
            return;
        }

        var text = this.text.Span;
        var lineStart = start;
        while (lineStart < end)
        {
            var lastFit = -1;
            var i = lineStart;
            while (i < end)
            {
                var j = i;
                while (j < end && text[j] == ' ')
                {
                    j++;
                }

                while (j < end && text[j] != ' ')
                {
                    j++;
                }

                if (Width(lineStart, TrimEnd(lineStart, j), size, measurer) <= maxWidth + 0.01f)
                {
                    lastFit = j;
                    i = j;
                }
                else
                {
                    break;
                }
            }

            if (lastFit < 0)
            {
                // One word wider than the line: break it between characters (at least one per line).
                var k = lineStart + 1;
                while (k < end && Width(lineStart, k + 1, size, measurer) <= maxWidth + 0.01f)
                {
                    k++;
                }

                lastFit = k;
            }

            AddSegment(lineStart, TrimEnd(lineStart, lastFit), size, measurer);
            lineStart = lastFit;
            while (lineStart < end && text[lineStart] == ' ')
            {
                lineStart++;
            }
        }
    }

    private int TrimEnd(int start, int end)
    {
        var text = this.text.Span;
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }

        return end;
    }

    private float Width(int start, int end, int size, ITextMeasurer measurer) =>
        measurer.MeasureWidth(text.Span.Slice(start, end - start), size, fontStyle);

    private void AddSegment(int start, int end, int size, ITextMeasurer measurer) =>
        segments.Add((start, end - start, Width(start, end, size, measurer)));
}
