using Kestrovane.Desktop.Rendering;
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Desktop.Tests.Rendering;

/// <summary>
/// Runs the App on the render showcase under Xvfb and reads its screenshot: the renderer's handedness,
/// fog and vertex colours, checked on real pixels. Enable with KESTROVANE_WINDOW_TESTS=1.
/// </summary>
[Collection(WindowCollection.Name)]
public class ShowcaseScreenshotTests
{
    [WindowFact]
    public void ShowcaseShowsRedRightGreenUpFogBehindAndVertexColours()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"kestrovane-showcase-{Environment.ProcessId}.png");
        var prefs = Path.Combine(Path.GetTempPath(), $"kestrovane-showcase-{Environment.ProcessId}.json");
        File.Delete(shot);
        WindowTestEnvironment.RunApp("--scene", RenderShowcase.SceneName, "--frames", "5", "--screenshot", shot, "--prefs", prefs);
        var (width, height, rgb) = WindowTestEnvironment.ReadImage(shot);
        Assert.Equal((540, 960), (width, height));

        Color32 At(int x, int y) => new(rgb[(y * width + x) * 3], rgb[(y * width + x) * 3 + 1], rgb[(y * width + x) * 3 + 2]);

        // Red and green pixels: where they are says which way +x and +y point on screen.
        long redCount = 0, redX = 0, greenCount = 0, greenY = 0;
        var redMinX = width;
        var greenMaxY = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = At(x, y);
                if (c.R > 150 && c.G < 60 && c.B < 60)
                {
                    redCount++;
                    redX += x;
                    redMinX = Math.Min(redMinX, x);
                }
                else if (c.G > 150 && c.R < 60 && c.B < 60)
                {
                    greenCount++;
                    greenY += y;
                    greenMaxY = Math.Max(greenMaxY, y);
                }
            }
        }

        Assert.True(redCount > 2000, $"only {redCount} red pixels");
        Assert.True(redMinX > width / 2, $"red reaches x = {redMinX}, left of the middle");
        Assert.True(greenCount > 2000, $"only {greenCount} green pixels");
        Assert.True(greenMaxY < height / 2, $"green reaches y = {greenMaxY} (from the top), below the middle");
        Assert.InRange(redX / redCount, width / 2, width);
        Assert.InRange(greenY / greenCount, 0, height / 2);

        // The far wall is magenta, but fully fogged it shows the fog colour; the clear colour shows nowhere there.
        Color32 fog = RenderShowcase.FogColor;
        foreach (var (x, y) in new[] { (10, 10), (width - 10, 10), (width / 2, 60), (width / 2, height / 2) })
        {
            AssertNear(fog, At(x, y), 3, $"fogged background at ({x}, {y})");
        }

        // The vertex-coloured quad spans x 145..395, y 630..828 on screen; sample inside each corner.
        var corners = new[] { (160, 812), (160, 645), (380, 645), (380, 812) };
        for (var i = 0; i < corners.Length; i++)
        {
            var (x, y) = corners[i];
            AssertNear(RenderShowcase.QuadColors[i], At(x, y), 40, $"vertex colour {i} at ({x}, {y})");
        }
    }

    private static void AssertNear(Color32 expected, Color32 actual, int tolerance, string what)
    {
        var close = Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(close, $"{what}: expected about {expected}, got {actual}");
    }
}
