/*
 * Loads the UI font with Raylib inside a hidden window that the constructor opens and Dispose
 * closes around each test. One test takes the shipped file and checks its glyphs one by one
 * through AssertDrawn; the other puts an unusable file at a temporary path and expects the
 * built-in font plus a single logged warning. Fonts become textures, so the window has to be open
 * before a load and stay open until the font is disposed.
 */
using Kestrovane.Desktop.UI;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Raylib_cs;

namespace Kestrovane.Desktop.Tests.UI;

/// <summary>The UI font loaded in a real (hidden) window: the shipped file with all its glyphs, or Raylib's font and one warning.</summary>
[Collection(WindowCollection.Name)]
public sealed class UiFontWindowTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each test case, so each gets its own empty folder.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("kestrovane-font-").FullName;

    public UiFontWindowTests()
    {
        // The log level and the hidden flag must be set before InitWindow, which reads them as it
        // creates the window.
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(64, 64, "Kestrovane font check");
        Assert.True(Raylib.IsWindowReady(), "no window (is DISPLAY set?)");
    }

    public void Dispose()
    {
        Raylib.CloseWindow();
        Directory.Delete(folder, recursive: true);
    }

    [WindowFact]
    public void TheUiPassDrawsWithTheShippedFontAndItHasEveryGlyphTheGamePrints()
    {
        // The pass installs its text measurer on the current runtime.
        _ = new EngineRuntime();
        // Disposed before the font is loaded a second time below.
        using (var pass = new UiRenderPass())
        {
            Assert.Equal(UiFont.ShippedPath, pass.FontSource);
        }

        using var font = UiFont.Load();
        Assert.False(font.IsDefault);
        // A different texture shows that the load did not quietly fall back to Raylib's font.
        Assert.NotEqual(Raylib.GetFontDefault().Texture.Id, font.Font.Texture.Id);
        Assert.Equal(UiFont.Codepoints.Count, font.Font.GlyphCount);
        foreach (var codepoint in UiFont.Codepoints)
        {
            AssertDrawn(font.Font, codepoint);
        }

        // The main menu's separator: a bullet of its own, not the "?" an absent glyph falls back to.
        var bullet = Raylib.GetGlyphIndex(font.Font, '•');
        Assert.NotEqual(Raylib.GetGlyphIndex(font.Font, '?'), bullet);
        AssertDrawn(font.Font, '•');
    }

    [WindowTheory]
    [InlineData("missing", "is missing")]
    [InlineData("empty", "is not a TrueType font")]
    [InlineData("not a font", "is not a TrueType font")]
    [InlineData("cut short", "is cut short")]
    [InlineData("a folder", "cannot be read")]
    public void AFontFileThatCannotBeUsedGivesRaylibsFontAndOneWarning(string kind, string reason)
    {
        var path = Path.Combine(folder, "DejaVuSans-Bold.ttf");
        // "missing" has no case here: nothing is created, so the path does not exist when Load
        // gets it.
        switch (kind)
        {
            case "empty":
                File.WriteAllBytes(path, []);
                break;
            case "not a font":
                File.WriteAllText(path, "<html>404 Not Found</html>");
                break;
            case "cut short":
                // Half a copy: the table directory is whole, the tables it points at are not.
                var whole = File.ReadAllBytes(UiFont.ShippedPath);
                File.WriteAllBytes(path, whole[..(whole.Length / 2)]);
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                break;
        }

        var warnings = new List<string>();
        // Errors are collected as well as warnings, so an extra error would also break the check
        // for a single entry.
        void Collect(LogEntry entry)
        {
            if (entry.Level >= LogLevel.Warning)
            {
                warnings.Add(entry.Message);
            }
        }

        Log.MessageLogged += Collect;
        UiFont font;
        try
        {
            font = UiFont.Load(path);
        }
        finally
        {
            // The event is static and outlives the test, so the handler comes off even when Load
            // throws; otherwise it would go on collecting from later tests.
            Log.MessageLogged -= Collect;
        }

        using (font)
        {
            Assert.True(font.IsDefault);
            // The same texture id as Raylib's own font, so no second atlas was made for the
            // fallback.
            Assert.Equal(Raylib.GetFontDefault().Texture.Id, font.Font.Texture.Id);
            Assert.Equal("raylib default", font.Source);
        }

        var warning = Assert.Single(warnings);
        // The reason must directly follow the quoted path, which ties each kind of bad file to its
        // own message.
        Assert.StartsWith($"The UI font \"{path}\" {reason}", warning, StringComparison.Ordinal);
        Assert.EndsWith("; using raylib's built-in font.", warning, StringComparison.Ordinal);
    }

    /// <summary>The glyph is the character itself, with an advance, and ink in the atlas unless it is a space.</summary>
    private static void AssertDrawn(Font font, int codepoint)
    {
        var index = Raylib.GetGlyphIndex(font, codepoint);
        var glyph = Raylib.GetGlyphInfo(font, codepoint);
        var name = $"U+{codepoint:X4}";
        // For an absent character Raylib hands back a fallback glyph instead of failing, so the
        // glyph's own value has to be compared with the one asked for.
        Assert.True(glyph.Value == codepoint, $"{name} is not in the atlas (glyph {index} is U+{glyph.Value:X4})");
        Assert.True(glyph.AdvanceX > 0, $"{name} has no advance");
        if (!char.IsWhiteSpace((char)codepoint))
        {
            // A space is left out above because it has an advance but nothing to draw.
            var rec = Raylib.GetGlyphAtlasRec(font, codepoint);
            Assert.True(rec.Width > 0 && rec.Height > 0, $"{name} has no ink: the font file lacks it");
        }
    }
}
