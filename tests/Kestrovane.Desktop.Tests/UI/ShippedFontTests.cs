/*
 * Checks the shipped font in two ways that need no window. One test looks at the files in the
 * build output, the font and the licence beside it; the other scans the source text of two
 * projects for non-ASCII characters in literals and looks each one up in UiFont.Codepoints. The
 * scan reads the repository's src folder, not the build, so it has to run where the sources are
 * present.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kestrovane.Desktop.UI;

namespace Kestrovane.Desktop.Tests.UI;

/// <summary>The UI font ships with the build, with its licence, and holds every character the game's texts print.</summary>
public partial class ShippedFontTests
{
    [Fact]
    public void TheFontAndItsLicenceAreInTheBuildsContentFolder()
    {
        var font = UiFont.ShippedPath;
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Content", "Fonts"), Path.GetDirectoryName(font));
        Assert.True(File.Exists(font), $"{font} is not in the build output");

        // Problem returns null when it finds nothing wrong, so a failure here shows the reason.
        Assert.Null(TrueTypeCheck.Problem(File.ReadAllBytes(font)));

        var licence = Path.Combine(Path.GetDirectoryName(font)!, "LICENSE-DejaVu.txt");
        Assert.True(File.Exists(licence), $"the font's licence is not beside it ({licence})");
        var text = File.ReadAllText(licence);
        // The licence text must mention the font by its file name, so renaming the font means
        // updating the licence file too.
        Assert.Contains(Path.GetFileName(font), text, StringComparison.Ordinal);
        Assert.Contains("Copyright (c) 2003 by Bitstream, Inc.", text, StringComparison.Ordinal);
        Assert.Contains("Permission is hereby granted, free of charge", text, StringComparison.Ordinal);
    }

    [Fact]
    public void EveryCharacterInTheGamesTextsIsInTheFontsAtlas()
    {
        // Anything left out prints as "?": the atlas holds only the characters it was built with.
        var atlas = UiFont.Codepoints.ToHashSet();
        // A set, so a character used many times in one file is reported once, and sorted, so the
        // failure lists them in a stable order.
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        var src = Path.Combine(Rendering.WindowTestEnvironment.RepositoryRoot(), "src");
        var files = new[] { "Kestrovane", "Kestrovane.App" }
            .SelectMany(project => Directory.EnumerateFiles(Path.Combine(src, project), "*.*", SearchOption.AllDirectories))
            .Where(f => (f.EndsWith(".cs", StringComparison.Ordinal) || f.EndsWith(".json", StringComparison.Ordinal))
                && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}", StringComparison.Ordinal)
                && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal));
        var seen = 0;
        foreach (var file in files)
        {
            foreach (var line in File.ReadLines(file))
            {
                // Skips lines that are wholly comment, doc comments included. A quoted text in a
                // comment after code on the same line is still scanned.
                if (line.TrimStart().StartsWith("//", StringComparison.Ordinal))
                {
                    continue;
                }

                foreach (Match literal in Literal().Matches(line))
                {
                    var value = Escape().Replace(literal.Value, m => ((char)int.Parse(m.Groups[1].Value, NumberStyles.HexNumber, CultureInfo.InvariantCulture)).ToString());
                    foreach (var c in value.Where(c => c > 127))
                    {
                        seen++;
                        if (!atlas.Contains(c))
                        {
                            missing.Add($"U+{(int)c:X4} '{c}' in {Path.GetRelativePath(src, file)}");
                        }
                    }
                }
            }
        }

        // An empty list of missing characters proves nothing if no literal was read, for example
        // after the projects move or the pattern breaks.
        Assert.True(seen > 0, "no text with a character beyond ASCII was found; the scan reads nothing");
        Assert.Empty(missing);
    }

    // A string or character literal on one line; \uXXXX escapes are read as the character they stand for.
    [GeneratedRegex("\"(?:[^\"\\\\]|\\\\.)*\"|'(?:[^'\\\\]|\\\\.)+'")]
    private static partial Regex Literal();

    [GeneratedRegex(@"\\u([0-9A-Fa-f]{4})")]
    private static partial Regex Escape();
}
