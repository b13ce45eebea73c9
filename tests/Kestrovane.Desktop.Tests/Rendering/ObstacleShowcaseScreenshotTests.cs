
namespace Kestrovane.Desktop.Tests.Rendering;

/// <summary>
/// Runs the App on the obstacle showcase under Xvfb and reads its screenshot: three models down the middle of
/// the sky, each with its contact shapes outlined. Enable with KESTROVANE_WINDOW_TESTS=1.
/// </summary>
[Collection(WindowCollection.Name)]
public class ObstacleShowcaseScreenshotTests
{
    [WindowFact]
    public void Three_models_stand_in_the_sky_each_with_outlined_contact_shapes()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"kestrovane-obstacles-{Environment.ProcessId}.png");
        var prefs = Path.Combine(Path.GetTempPath(), $"kestrovane-obstacles-{Environment.ProcessId}.json");
        File.Delete(shot);
        WindowTestEnvironment.RunApp("--scene", "obstacle-showcase", "--frames", "5", "--screenshot", shot, "--prefs", prefs);
        var (width, height, rgb) = WindowTestEnvironment.ReadImage(shot);
        Assert.Equal((540, 960), (width, height));

        // Per third of the height: pixels that are neither sky nor outline (the model), and outline pixels.
        var model = new int[3];
        var outline = new int[3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 3;
                int r = rgb[i], g = rgb[i + 1], b = rgb[i + 2];
                var band = Math.Min(2, y * 3 / height);
                if (g > 200 && r < 120 && b < 170)
                {
                    outline[band]++;
                }
                else if (Math.Abs(r - 120) + Math.Abs(g - 173) + Math.Abs(b - 235) > 60)
                {
                    model[band]++;
                }
            }
        }

        for (var band = 0; band < 3; band++)
        {
            Assert.True(model[band] > 3000, $"band {band}: only {model[band]} model pixels");
            Assert.True(outline[band] > 150, $"band {band}: only {outline[band]} outline pixels");
        }

        // The sky is the clear colour at the corners.
        foreach (var (x, y) in new[] { (5, 5), (width - 5, 5), (5, height - 5), (width - 5, height - 5) })
        {
            var i = (y * width + x) * 3;
            Assert.True(Math.Abs(rgb[i] - 120) + Math.Abs(rgb[i + 1] - 173) + Math.Abs(rgb[i + 2] - 235) < 12, $"sky at ({x}, {y})");
        }
    }
}
