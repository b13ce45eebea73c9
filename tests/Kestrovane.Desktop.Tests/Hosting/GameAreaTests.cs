/*
 * Checks pure window arithmetic without opening a window: fitting a 9:16 area, mapping window
 * points into it, and shrinking an oversized window. Expected values are whole pixels, so they pin
 * the rounding too.
 */
using System.Numerics;

namespace Kestrovane.Desktop.Tests.Hosting;

public class GameAreaTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(360, 640, 0, 0, 360, 640)]
    [InlineData(900, 600, 281, 0, 338, 600)] // landscape: bars left and right
    [InlineData(1000, 1800, 0, 11, 1000, 1778)] // taller than 9:16: bars above and below
    [InlineData(3000, 100, 1472, 0, 56, 100)]
    [InlineData(1, 1, 0, 0, 1, 1)]
    [InlineData(0, -5, 0, 0, 1, 1)]
    public void The_largest_centred_9_16_area_that_fits(int windowWidth, int windowHeight, int x, int y, int width, int height)
    {
        // For 900 × 600 the height limits: 600 × 9 / 16 = 337.5 rounds to 338, and (900 − 338) / 2
        // = 281 is the left bar. For 1000 × 1800 the width limits, giving 1778 and bars of 11.
        var area = GameArea.Fit(windowWidth, windowHeight);

        Assert.Equal((x, y, width, height), (area.X, area.Y, area.Width, area.Height));
        // A zero or negative window side counts as 1, so the area never becomes empty.
        Assert.True(area.X + area.Width <= Math.Max(1, windowWidth) && area.Y + area.Height <= Math.Max(1, windowHeight));
    }

    [Fact]
    public void Window_points_map_into_the_area_with_a_bottom_left_origin()
    {
        var area = GameArea.Fit(900, 600);

        Assert.Equal(0, area.Bottom);
        Assert.Equal(new Vector2(0f, 600f), area.ToScreen(new Vector2(281f, 0f)));
        Assert.Equal(new Vector2(169f, 300f), area.ToScreen(new Vector2(450f, 300f)));

        // Left of the area is outside the game: the UI sees a negative x and hits nothing.
        Assert.True(area.ToScreen(new Vector2(100f, 300f)).X < 0f);

        var tall = GameArea.Fit(1000, 1800);
        Assert.Equal(11, tall.Bottom);
        // The area's lower edge is at 11 + 1778 = 1789 from the window's top, which maps to y = 0.
        Assert.Equal(new Vector2(500f, 0f), tall.ToScreen(new Vector2(500f, 1789f)));
    }

    [Theory]
    [InlineData(99999, 99999, 1080, 1920, 1080, 1080)]
    [InlineData(540, 5000, 1080, 1920, 207, 1920)]
    [InlineData(4000, 960, 1080, 1920, 1080, 259)]
    [InlineData(540, 960, 1080, 1920, 540, 960)]
    [InlineData(99999, 99999, 0, 0, 99999, 99999)] // screen size unknown: left to the window system
    public void A_window_larger_than_the_screen_shrinks_to_fit_keeping_its_shape(int width, int height, int screenWidth, int screenHeight, int fittedWidth, int fittedHeight)
    {
        // One factor scales both sides: 540 × 5000 shrinks by 1920 / 5000 = 0.384, giving 207 ×
        // 1920.
        var fitted = new DesktopHostOptions { Width = width, Height = height }.FitToScreen(screenWidth, screenHeight);

        Assert.Equal((fittedWidth, fittedHeight), (fitted.Width, fitted.Height));
    }
}
