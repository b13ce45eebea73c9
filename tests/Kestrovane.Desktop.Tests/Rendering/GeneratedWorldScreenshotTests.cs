
namespace Kestrovane.Desktop.Tests.Rendering;

/// <summary>
/// Runs the flight scene under Xvfb with the scenery pinned to an altitude and reads the screenshots: green
/// hills and vegetation around the pad, and a sky that darkens toward space. Enable with KESTROVANE_WINDOW_TESTS=1.
/// </summary>
[Collection(WindowCollection.Name)]
public class GeneratedWorldScreenshotTests
{
    [WindowFact]
    public void HillsSurroundThePadAndTheSkyDarkensWithAltitude()
    {
        var pad = Shoot(0);
        var low = Shoot(2000);
        var high = Shoot(20_000);

        // Above the pad the view is hillside and trees: mostly green.
        var green = 0;
        var total = 0;
        ForRegion(pad, 60, 480, 200, 420, (r, g, b) =>
        {
            total++;
            if (g > r + 4 && g > b)
            {
                green++;
            }
        });
        Assert.True(green > total * 0.4, $"only {green} of {total} pixels above the pad are green");

        // The sky beside the rocket: blue at 2 km, much darker and still blue at 20 km.
        var lowSky = Mean(low, 20, 200, 220, 330);
        var highSky = Mean(high, 20, 200, 220, 330);
        Assert.True(lowSky.B > lowSky.R + 30, $"2 km sky {lowSky} is not blue");
        Assert.True(highSky.B > highSky.R + 30, $"20 km sky {highSky} is not blue");
        Assert.True(highSky.R + highSky.G + highSky.B < 0.75 * (lowSky.R + lowSky.G + lowSky.B), $"20 km sky {highSky} is not darker than at 2 km {lowSky}");
    }

    private static (int Width, int Height, byte[] Rgb) Shoot(int meters)
    {
        var shot = Path.Combine(Path.GetTempPath(), $"kestrovane-world-{meters}-{Environment.ProcessId}.png");
        var prefs = Path.Combine(Path.GetTempPath(), $"kestrovane-world-{Environment.ProcessId}.json");
        File.Delete(shot);
        WindowTestEnvironment.RunApp("--scene", "LaunchPrototype", "--frames", "20", "--visual-altitude", meters.ToString(System.Globalization.CultureInfo.InvariantCulture), "--screenshot", shot, "--prefs", prefs);
        return WindowTestEnvironment.ReadImage(shot);
    }

    private static void ForRegion((int Width, int Height, byte[] Rgb) image, int x0, int x1, int y0, int y1, Action<int, int, int> visit)
    {
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = (y * image.Width + x) * 3;
                visit(image.Rgb[i], image.Rgb[i + 1], image.Rgb[i + 2]);
            }
        }
    }

    private static (double R, double G, double B) Mean((int Width, int Height, byte[] Rgb) image, int x0, int x1, int y0, int y1)
    {
        double r = 0, g = 0, b = 0;
        var n = 0;
        ForRegion(image, x0, x1, y0, y1, (pr, pg, pb) =>
        {
            r += pr;
            g += pg;
            b += pb;
            n++;
        });
        return (r / n, g / n, b / n);
    }
}
