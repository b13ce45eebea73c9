
/*
 * Runs the showcase scene twice and compares the screenshots. The first run, 30 frames without
 * input, is checked for known colours at six points; the second gets one real click on the button,
 * and its picture is then compared with the first.
 */
namespace Kestrovane.Desktop.Tests.UI;

/// <summary>The UI showcase in a real window (540 × 960: one layout unit is half a pixel).</summary>
[Collection(WindowCollection.Name)]
public class UiShowcaseWindowTests
{
    [WindowFact]
    public void ShowcaseDrawsShapesMasksAndAButtonThatCountsClicks()
    {
        using var session = new WindowSession();
        var still = Path.Combine(session.Directory, "still.png");
        // Finish waits for the App to exit with code 0, so the screenshot is complete before any
        // pixel is read.
        WindowSession.Finish(session.StartApp("--scene", "ui-showcase", "--frames", "30", "--screenshot", still));

        (string What, int X, int Y, (int R, int G, int B) Expected)[] probes =
        [
            ("background", 10, 950, (15, 20, 31)),
            ("panel shape", 70, 150, (33, 179, 224)),
            ("heart fill below the mask's top", 120, 490, (255, 19, 59)),
            ("empty heart above the mask's top", 95, 425, (43, 9, 18)),
            ("button surface", 170, 815, (31, 69, 92)),
            ("coin face", 110, 285, (255, 186, 28)),
        ];
        foreach (var (what, x, y, expected) in probes)
        {
            var actual = session.Pixel(still, x, y);
            // Each channel may be off by 4: an expected 33 accepts 29 to 37.
            Assert.True(Math.Abs(actual.R - expected.R) <= 4 && Math.Abs(actual.G - expected.G) <= 4 && Math.Abs(actual.B - expected.B) <= 4, $"{what} at ({x}, {y}): {actual}, expected {expected}");
        }

        // Press the button with a real pointer, held long enough for a frame to see it.
        var clicked = Path.Combine(session.Directory, "clicked.png");
        // The 240 frames must outlast the waits and the click below, or the App exits before the
        // counter can change.
        var app = session.StartApp("--scene", "ui-showcase", "--frames", "240", "--screenshot", clicked);
        var window = session.XDoTool("search", "--sync", "--name", "Kestrovane").Split('\n')[0].Trim();
        Thread.Sleep(1000);
        session.XDoTool("mousemove", "--window", window, "270", "795");
        Thread.Sleep(100);
        session.XDoTool("mousedown", "1");
        Thread.Sleep(150);
        session.XDoTool("mouseup", "1");
        WindowSession.Finish(app);

        // "CLICKS: 0" became "CLICKS: 1": only the counter label's pixels change.
        Assert.True(session.DifferingPixels(still, clicked, 170, 850, 200, 50) > 20, "the click counter did not change");
        // The top 740 rows lie above the button and must be identical, although the runs differ in
        // length, so nothing there may change with time or with the click.
        Assert.Equal(0, session.DifferingPixels(still, clicked, 0, 0, 540, 740));
    }
}
