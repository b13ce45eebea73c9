/*
 * Starts the app at several window sizes, screenshots it and compares the result with a 540×960
 * reference, to check where the picture, its clip masks and its mouse input end up. Both tests
 * take the expected area from GameArea.Fit and hand it to the session's image helpers, so the
 * area, the sampled pixels and the click all share window pixel coordinates. A screenshot is read
 * only after WindowSession.Finish has returned for the run that writes it.
 */
using Kestrovane.Desktop.Tests.UI;

namespace Kestrovane.Desktop.Tests.Hosting;

/// <summary>At any window shape the game is the 540 × 960 picture, scaled into the largest 9:16 area, with plain bars.</summary>
[Collection(WindowCollection.Name)]
public class WindowShapeTests
{
    [WindowFact]
    public void Every_window_shape_shows_the_portrait_picture_between_plain_bars()
    {
        using var session = new WindowSession();
        string Shot(int width, int height)
        {
            var path = Path.Combine(session.Directory, $"menu-{width}x{height}.png");
            WindowSession.Finish(session.StartApp("--width", $"{width}", "--height", $"{height}", "--frames", "30", "--screenshot", path));
            Assert.Equal((width, height), session.Size(path));
            return path;
        }

        var reference = Shot(540, 960);
        // 900×600 is wider than 9:16 and gets side bars, 360×640 is exactly 9:16 and gets none,
        // and 1000×1800 is taller: 1000 × 16 / 9 is about 1778, which leaves some 11 px above and
        // below.
        foreach (var (width, height) in new[] { (900, 600), (360, 640), (1000, 1800) })
        {
            var shot = Shot(width, height);
            var area = GameArea.Fit(width, height);
            var difference = session.ScaledDifference(shot, reference, area.X, area.Y, area.Width, area.Height);
            Assert.True(difference < 0.05, $"{width}×{height}: the game area differs from the 540×960 picture by {difference:F3}");

            // Bars are plain black on both sides of the area.
            if (area.X > 0)
            {
                Assert.Equal((0, 0, 0), session.Pixel(shot, area.X / 2, height / 2));
                Assert.Equal((0, 0, 0), session.Pixel(shot, width - 1 - area.X / 2, height / 2));
            }

            if (area.Y > 0)
            {
                Assert.Equal((0, 0, 0), session.Pixel(shot, width / 2, area.Y / 2));
                Assert.Equal((0, 0, 0), session.Pixel(shot, width / 2, height - 1 - area.Y / 2));
            }
        }
    }

    [WindowFact]
    public void Masks_and_clicks_in_a_landscape_window_land_where_the_game_draws()
    {
        using var session = new WindowSession();
        var reference = Path.Combine(session.Directory, "reference.png");
        WindowSession.Finish(session.StartApp("--scene", "ui-showcase", "--frames", "30", "--screenshot", reference));
        var still = Path.Combine(session.Directory, "still.png");
        WindowSession.Finish(session.StartApp("--scene", "ui-showcase", "--width", "900", "--height", "600", "--frames", "30", "--screenshot", still));

        // The showcase's clip masks (the half-filled heart) are cut in the area, not at the window's corner.
        var area = GameArea.Fit(900, 600);
        var difference = session.ScaledDifference(still, reference, area.X, area.Y, area.Width, area.Height);
        Assert.True(difference < 0.05, $"the showcase at 900×600 differs from 540×960 by {difference:F3}");

        // The showcase's button sits at (270, 795) of 540 × 960: in the 338 × 600 area 281 px from the left.
        var scale = area.Height / 960.0;
        // With an area 600 px high the scale is 0.625, so the click lands at x = 281 + 168 = 449
        // and y = 496, counted from the window's corner.
        var (x, y) = (area.X + (int)(270 * scale), area.Y + (int)(795 * scale));
        var clicked = Path.Combine(session.Directory, "clicked.png");
        // This run must outlast the window search and the 1.25 s of sleeps below, because its
        // screenshot has to come after the click; hence 240 frames against the still's 30.
        var app = session.StartApp("--scene", "ui-showcase", "--width", "900", "--height", "600", "--frames", "240", "--screenshot", clicked);
        var window = session.XDoTool("search", "--sync", "--name", "Kestrovane").Split('\n')[0].Trim();
        Thread.Sleep(1000);
        session.XDoTool("mousemove", "--window", window, $"{x}", $"{y}");
        Thread.Sleep(100);
        session.XDoTool("mousedown", "1");
        Thread.Sleep(150);
        session.XDoTool("mouseup", "1");
        WindowSession.Finish(app);

        // "CLICKS: 0" became "CLICKS: 1" in the counter above the button, and nowhere else.
        int Scaled(double v) => (int)(v * scale);
        Assert.True(session.DifferingPixels(still, clicked, area.X + Scaled(170), area.Y + Scaled(850), Scaled(200), Scaled(50)) > 8, "the click counter did not change");
        // Scaled(740) is 462 rows. The two runs stop at different frame counts, so this also needs
        // that part of the showcase to look the same after 30 and 240 frames.
        Assert.Equal(0, session.DifferingPixels(still, clicked, area.X, area.Y, area.Width, Scaled(740)));
    }
}
