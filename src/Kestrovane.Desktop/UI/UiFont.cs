using System.Numerics;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Diagnostics;
using Raylib_cs;

namespace Kestrovane.Desktop.UI;

/// <summary>
/// The face the UI's built-in font maps to: the bold DejaVu Sans that ships in the game's Content folder,
/// loaded with every glyph the game prints, else Raylib's own font. Nothing is looked up on the system, so
/// every machine draws the same letters.
/// </summary>
internal sealed class UiFont : IDisposable
{
    private const int BaseSize = 96;

    // ASCII, then the separators and signs the game's texts use, and arrows and a true minus for key hints and signed numbers.
    private static readonly int[] extraCodepoints =
    [
        0x00A0, 0x00B0, 0x00B7, 0x00D7, 0x2009, 0x2013, 0x2014, 0x2019, 0x2022, 0x2026, 0x202F,
        0x2190, 0x2191, 0x2192, 0x2193, 0x2212,
    ];

    private bool mipmapped;

    private UiFont(Font font, bool isDefault, string source)
    {
        Font = font;
        IsDefault = isDefault;
        Source = source;
    }

    /// <summary>The font file that ships with the game, its licence beside it.</summary>
    public static string ShippedPath { get; } = Path.Combine(Resources.DefaultContentRoot, "Fonts", "DejaVuSans-Bold.ttf");

    /// <summary>Every character the atlas holds: printable ASCII, then the extra signs.</summary>
    public static IReadOnlyList<int> Codepoints { get; } = [.. Enumerable.Range(32, 95), .. extraCodepoints];

    public Font Font { get; private set; }

    /// <summary>
    /// The texture coordinate of an opaque white texel inside the atlas (the centre of the 3 × 3 white block raylib
    /// leaves in its corner), found by <see cref="FinishLoading"/>; null when there is none. Solid shapes sampled
    /// there draw exactly as with a plain white texture, in the same draw call as the text.
    /// </summary>
    public Vector2? WhiteTexel { get; private set; }

    /// <summary>Raylib's built-in font: it needs extra spacing between glyphs and must not be unloaded.</summary>
    public bool IsDefault { get; }

    /// <summary>The file the glyphs came from, or "raylib default".</summary>
    public string Source { get; }

    /// <summary>The shipped font. Needs an open window (the glyph atlas is a GPU texture).</summary>
    public static UiFont Load() => Load(ShippedPath);

    /// <summary>
    /// The font at <paramref name="path"/>; when it is missing or unusable, one warning and Raylib's font.
    /// Needs an open window.
    /// </summary>
    public static UiFont Load(string path)
    {
        if (TryLoad(path, out var problem) is { } font)
        {
            return new UiFont(font, isDefault: false, path);
        }

        Log.Warning($"The UI font \"{path}\" {problem}; using raylib's built-in font.");
        return new UiFont(Raylib.GetFontDefault(), isDefault: true, "raylib default");
    }

    /// <summary>
    /// Builds the atlas's mipmaps, so small texts are smooth rather than shimmering; once, after the first
    /// frame is on screen. Needs the window's GL context.
    /// </summary>
    public void FinishLoading()
    {
        if (IsDefault || mipmapped)
        {
            return;
        }

        mipmapped = true;
        var texture = Font.Texture;
        WhiteTexel = FindWhiteTexel(texture);
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Font = Font with { Texture = texture };
    }

    public void Dispose()
    {
        if (!IsDefault)
        {
            Raylib.UnloadFont(Font);
        }
    }

    private static Vector2? FindWhiteTexel(Texture2D texture)
    {
        var image = Raylib.LoadImageFromTexture(texture);
        try
        {
            // Level 0 sampled at the block's middle texel: every neighbour a bilinear lookup can reach is white too.
            for (var y = image.Height - 3; y < image.Height; y++)
            {
                for (var x = image.Width - 3; x < image.Width; x++)
                {
                    if (x < 0 || y < 0)
                    {
                        return null;
                    }

                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R != 255 || c.G != 255 || c.B != 255 || c.A != 255)
                    {
                        return null;
                    }
                }
            }

            return new Vector2((image.Width - 1.5f) / image.Width, (image.Height - 1.5f) / image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private static Font? TryLoad(string path, out string problem)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            problem = "is missing";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot be read ({e.Message})";
            return null;
        }

        if (TrueTypeCheck.Problem(data) is { } notAFont)
        {
            problem = notAFont;
            return null;
        }

        var codepoints = Codepoints.ToArray();
        Font font;
        // Raylib's own warnings would say it again, less clearly; ours is the one line.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            font = Raylib.LoadFontFromMemory(".ttf", data, BaseSize, codepoints, codepoints.Length);
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        }

        // Raylib answers data it cannot read with its own font, which is not ours to unload.
        var isDefault = font.Texture.Id == Raylib.GetFontDefault().Texture.Id;
        if (Raylib.IsFontValid(font) && font.Texture.Id != 0 && !isDefault)
        {
            // Mipmaps wait for FinishLoading: building them is a tenth of a second of start-up on a software renderer.
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            WidenSpaces(font);
            problem = "";
            return font;
        }

        if (!isDefault)
        {
            // Glyphs without an atlas are of no use, but their memory is ours to free.
            Raylib.UnloadFont(font);
        }

        problem = "is not a font raylib can read";
        return null;
    }

    /// <summary>
    /// Raylib gives a glyph without ink no advance (U+0020 alone is measured), so the other spaces would print
    /// as nothing: a no-break space is as wide as a space, a thin or narrow no-break one 409/713 of it, as in DejaVu.
    /// </summary>
    private static unsafe void WidenSpaces(Font font)
    {
        var space = font.Glyphs[Raylib.GetGlyphIndex(font, ' ')].AdvanceX;
        for (var i = 0; i < font.GlyphCount; i++)
        {
            ref var glyph = ref font.Glyphs[i];
            if (glyph.AdvanceX == 0 && glyph.Value is 0x00A0 or 0x2009 or 0x202F)
            {
                glyph.AdvanceX = glyph.Value == 0x00A0 ? space : space * 409 / 713;
            }
        }
    }
}
