/*
 * Pins down Text layout with the fixed metrics of the headless measurer, so expected sizes and
 * positions can be worked out by hand. MakeText builds a bold text in a rectangle of known size; a
 * test sets the remaining properties and then reads LayoutFontSize or Lines, which lay the text
 * out if something changed. Positions have their origin in the middle of the rectangle, with y
 * pointing up.
 */
using System.Numerics;
using Kestrovane.Engine.UI;

namespace Kestrovane.Engine.Tests.UI;

public class TextLayoutTests
{
    // Headless metrics: a bold character is 0.55 em wide, a line 1.15 em tall.
    private static Text MakeText(UITestScene scene, float width, float height, string content)
    {
        var rect = UITestScene.Rect("Text", scene.Root);
        rect.SizeDelta = new Vector2(width, height);
        var text = rect.GameObject.AddComponent<Text>();
        text.FontStyle = FontStyle.Bold;
        text.Content = content;
        return text;
    }

    /// <summary>
    /// Width or height may be the limit. "1234567 m" at 48 is 55.2 tall, over 55, so 47 wins; 14
    /// characters at 0.55 em allow 284 / 7.7 = 36.9, so 36; two lines allow 100 / 2.3 = 43.5, so
    /// 43. The long line would need 352 units even at 20, yet the size stops at the minimum.
    /// </summary>
    [Theory]
    [InlineData("25000 m", 284f, 69f, 20, 48, 48)]
    [InlineData("1234567 m", 284f, 55f, 20, 48, 47)]
    [InlineData("123456789012 m", 284f, 69f, 20, 48, 36)]
    [InlineData("A VERY LONG LINE THAT CANNOT FIT", 100f, 69f, 20, 48, 20)]
    [InlineData("TWO\nLINES", 400f, 100f, 20, 160, 43)]
    public void BestFitPicksTheLargestSizeThatFits(string content, float width, float height, int min, int max, int expected)
    {
        var scene = new UITestScene();
        var text = MakeText(scene, width, height, content);
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.FontSize = max;
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = min;
        text.ResizeTextMaxSize = max;
        Assert.Equal(expected, text.LayoutFontSize);
    }

    [Fact]
    public void WrapsAtWordsAndBreaksAtNewlines()
    {
        var scene = new UITestScene();
        // 10 px per character at size 20 (regular): 20 characters per 200-unit line.
        var text = MakeText(scene, 200, 500, "Hold the center of the screen\nto fire");
        text.FontStyle = FontStyle.Normal;
        text.FontSize = 20;
        // "Hold the center of" has 18 characters and " the" would make 22, so the word moves down
        // whole.
        Assert.Equal(["Hold the center of", "the screen", "to fire"], text.Lines.Select(l => l.Content()));

        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        Assert.Equal(["Hold the center of the screen", "to fire"], text.Lines.Select(l => l.Content()));

        text.Content = "ABCDEFGHIJKLMNOPQRSTUVWXY";
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        // A word longer than a line has no space to break at, so it is cut after 20 characters.
        Assert.Equal(["ABCDEFGHIJKLMNOPQRST", "UVWXY"], text.Lines.Select(l => l.Content()));
    }

    /// <summary>
    /// "ABCD" is 40 wide and 23 tall in a 200 by 100 rectangle. Left starts at -100, center at -20,
    /// right at 100 - 40 = 60; the top is 50, 11.5 or -50 + 23 = -27.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -100f, 50f)]
    [InlineData(TextAnchor.UpperCenter, -20f, 50f)]
    [InlineData(TextAnchor.MiddleLeft, -100f, 11.5f)]
    [InlineData(TextAnchor.MiddleCenter, -20f, 11.5f)]
    [InlineData(TextAnchor.LowerCenter, -20f, -27f)]
    [InlineData(TextAnchor.LowerRight, 60f, -27f)]
    public void AlignmentPlacesTheBlock(TextAnchor alignment, float x, float top)
    {
        var scene = new UITestScene();
        var text = MakeText(scene, 200, 100, "ABCD");
        text.FontStyle = FontStyle.Normal;
        text.FontSize = 20;
        text.Alignment = alignment;
        var line = Assert.Single(text.Lines);
        Assert.Equal(x, line.X, 3);
        Assert.Equal(top, line.Top, 3);
    }

    [Fact]
    public void TruncateDropsLinesThatDoNotFitAndLineSpacingSpreadsThem()
    {
        var scene = new UITestScene();
        var text = MakeText(scene, 400, 50, "ONE\nTWO\nTHREE");
        text.FontSize = 20;
        // Lines are 23 tall: two take 46 of the 50 units, a third would need 69.
        Assert.Equal(2, text.Lines.Count);
        text.VerticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, text.Lines.Count);
        text.LineSpacing = 2f;
        Assert.Equal(2 * 23f, text.Lines[0].Top - text.Lines[1].Top, 3);
    }

    [Fact]
    public void LayoutIsRedoneOnlyWhenSomethingChanged()
    {
        var scene = new UITestScene();
        var text = MakeText(scene, 400, 50, "12,345");
        _ = text.Lines;
        _ = text.Lines;
        Assert.Equal(1, text.LayoutCount);
        text.Content = "12,345";
        _ = text.Lines;
        Assert.Equal(1, text.LayoutCount);
        text.Content = "12,346";
        _ = text.Lines;
        text.RectTransform.SizeDelta = new Vector2(10, 10);
        _ = text.Lines;
        // The new content and the new size each cost one layout on top of the first.
        Assert.Equal(3, text.LayoutCount);

        // A press looks for targets without laying texts out; drawing does that.
        text.Content = "12,347";
        scene.Tap(new Vector2(540, 960));
        Assert.Equal(3, text.LayoutCount);
    }
}

internal static class TextLineExtensions
{
    public static string Content(this TextLine line) => line.Text;
}
