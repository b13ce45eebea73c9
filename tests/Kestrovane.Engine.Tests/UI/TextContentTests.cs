/*
 * Checks that a Text given characters through SetContent lays out like one given the same string
 * through Content, and that it lays out again when the characters differ but not when they match.
 * Each test builds its own UITestScene, makes a fixed-size Text with MakeText, changes the content
 * and then reads Lines, which brings the layout up to date. LayoutCount shows whether that read
 * did new work. The last test drives the same path with formatted numbers and measures the bytes
 * allocated on the current thread.
 */
using System.Globalization;
using System.Numerics;
using Kestrovane.Engine.UI;

namespace Kestrovane.Engine.Tests.UI;

public class TextContentTests
{
    private static Text MakeText(UITestScene scene, float width, float height)
    {
        var rect = UITestScene.Rect("Text", scene.Root);
        rect.SizeDelta = new Vector2(width, height);
        var text = rect.GameObject.AddComponent<Text>();
        text.FontSize = 20;
        return text;
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("25000 m", true)]
    [InlineData("Hold the center of the screen\nto fire", false)]
    [InlineData("ONE\r\nTWO\n", false)]
    [InlineData("\n\nGAP", false)]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXY  Z", false)]
    [InlineData("A VERY LONG LINE THAT CANNOT FIT", true)]
    public void CharactersLayOutExactlyLikeTheSameString(string content, bool bestFit)
    {
        var scene = new UITestScene();
        var fromString = MakeText(scene, 200, 100);
        var fromCharacters = MakeText(scene, 200, 100);
        foreach (var text in new[] { fromString, fromCharacters })
        {
            text.ResizeTextForBestFit = bestFit;
            text.ResizeTextMaxSize = 48;
        }

        fromString.Content = content;
        // Something else first, so the buffer holds stale characters past the new end.
        fromCharacters.SetContent("A LONGER TEXT THAT WAS THERE BEFORE\nWITH TWO LINES");
        // Reading Lines lays out the longer text, so cached lines as well as characters have to
        // give way to the new content.
        _ = fromCharacters.Lines;
        fromCharacters.SetContent(content);

        Assert.Equal(fromString.LayoutFontSize, fromCharacters.LayoutFontSize);
        Assert.Equal(
            fromString.Lines.Select(l => (l.Text, l.X, l.Top, l.Width)),
            fromCharacters.Lines.Select(l => (l.Text, l.X, l.Top, l.Width)));
        Assert.Equal(content, fromCharacters.Content);
    }

    [Fact]
    public void SameCharactersChangeNothingAndContentFollowsBothWays()
    {
        var scene = new UITestScene();
        var text = MakeText(scene, 400, 50);
        text.Content = "12 m";
        _ = text.Lines;

        text.SetContent("12 m");
        _ = text.Lines;
        // Still 1: the second SetContent carried the same four characters, so the layout from the
        // string was kept.
        Assert.Equal(1, text.LayoutCount);

        text.SetContent("13 m");
        Assert.Equal("13 m", Assert.Single(text.Lines).Text);
        Assert.Equal(2, text.LayoutCount);
        var read = text.Content;
        Assert.Equal("13 m", read);
        // A second read without a change in between must hand back the same string instance, not
        // build another.
        Assert.Same(read, text.Content);

        text.Content = "13 m";
        _ = text.Lines;
        Assert.Equal(2, text.LayoutCount);

        // Longer than the buffer's first size, then back from the string to the buffer.
        text.SetContent("1,234,567,890 km/h and more");
        Assert.Equal("1,234,567,890 km/h and more", Assert.Single(text.Lines).Text);
        text.Content = "14 m";
        Assert.Equal("14 m", Assert.Single(text.Lines).Text);
        // The text is fed a slice of its own characters: the first two of "14 m" leave "14".
        text.SetContent(text.Characters[..2]);
        Assert.Equal("14", Assert.Single(text.Lines).Text);
        Assert.Equal("14", text.Content);
        // Five layouts for five distinct contents: "12 m", "13 m", the long line, "14 m" and "14";
        // the two repeats added none.
        Assert.Equal(5, text.LayoutCount);
    }

    [Fact]
    public void ChangingNumbersLayOutWithoutAllocating()
    {
        var scene = new UITestScene();
        var text = MakeText(scene, 120, 60);
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        text.ResizeTextForBestFit = true;
        Span<char> characters = stackalloc char[32];

        static void Show(Text text, int value, Span<char> characters)
        {
            // For 199400 this writes "199,400", so written is 7 and the five characters of " km/h"
            // bring the slice to 12.
            value.TryFormat(characters, out var written, "N0", CultureInfo.InvariantCulture);
            " km/h".CopyTo(characters[written..]);
            text.SetContent(characters[..(written + 5)]);
            var lines = text.Lines;
            for (var i = 0; i < lines.Count; i++)
            {
                Assert.False(lines[i].Characters.IsEmpty);
            }
        }

        // The warm-up text is the longest, 18 characters against at most 12 in the loop, so
        // buffers have grown before the measurement starts.
        Show(text, 1_000_000_000, characters);
        var before = AllocationMeter.Start();
        for (var value = 0; value < 200_000; value += 997)
        {
            Show(text, value, characters);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // The loop shows 201 values and the warm-up one, 202 different texts in all; a count above
        // 200 proves that the zero below was measured over real layouts.
        Assert.True(text.LayoutCount > 200, $"laid out only {text.LayoutCount} times");
        Assert.Equal(0L, allocated);
    }
}
