using System.Diagnostics;
using Kestrovane.Engine.Diagnostics;
using Raylib_cs;

namespace Kestrovane.Desktop.UI;

/// <summary>
/// The face the UI's built-in font maps to: a bold sans-serif system font found through fontconfig, loaded
/// with every glyph the game prints, else Raylib's own font.
/// </summary>
internal sealed class UiFont : IDisposable
{
    private const int BaseSize = 96;

    // ASCII, then the separators and signs the game's texts use.
    private static readonly int[] extraCodepoints = [0x00A0, 0x00B0, 0x00B7, 0x00D7, 0x2009, 0x2013, 0x2014, 0x2019, 0x2022, 0x2026, 0x202F];

    private bool mipmapped;

    private UiFont(Font font, bool isDefault, string source)
    {
        Font = font;
        IsDefault = isDefault;
        Source = source;
    }

    public Font Font { get; private set; }

    /// <summary>Raylib's built-in font: it needs extra spacing between glyphs and must not be unloaded.</summary>
    public bool IsDefault { get; }

    public string Source { get; }

    /// <summary>Needs an open window (the glyph atlas is a GPU texture).</summary>
    public static UiFont Load()
    {
        var path = FindSystemFont();
        if (path is not null)
        {
            var codepoints = new int[95 + extraCodepoints.Length];
            for (var i = 0; i < 95; i++)
            {
                codepoints[i] = 32 + i;
            }

            extraCodepoints.CopyTo(codepoints, 95);
            var font = Raylib.LoadFontEx(path, BaseSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font))
            {
                if (font.Texture.Id != 0)
                {
                    // Mipmaps wait for FinishLoading: building them is a tenth of a second of start-up on a software renderer.
                    Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                    return new UiFont(font, isDefault: false, path);
                }

                // Glyphs without an atlas are of no use, but their memory is ours to free.
                Raylib.UnloadFont(font);
            }

            Log.Warning($"The UI font \"{path}\" could not be loaded; using the built-in font.");
        }
        else
        {
            Log.Warning("No bold sans-serif system font found (fontconfig); using the built-in font.");
        }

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

    private static string? FindSystemFont()
    {
        try
        {
            using var process = Process.Start(new ProcessStartInfo("fc-match", ["-f", "%{file}", "sans:bold"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            });
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd().Trim();
            process.WaitForExit(3000);
            return output.Length > 0 && File.Exists(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
