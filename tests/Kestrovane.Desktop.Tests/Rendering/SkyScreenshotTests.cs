
namespace Kestrovane.Desktop.Tests.Rendering;

/// <summary>
/// Runs the flight under Xvfb with the visual altitude pinned and reads the sky off the screenshot: the
/// panoramic sky and the atmosphere backdrop each draw (their shaders compiled and got their parameters).
/// Enable with KESTROVANE_WINDOW_TESTS=1.
/// </summary>
[Collection(WindowCollection.Name)]
public class SkyScreenshotTests
{
    [WindowTheory]
    [InlineData("0", false)]
    [InlineData("0", true)]
    public void AtTheGroundTheSkyAboveTheRocketIsDaylightBlue(string meters, bool backdropAlone)
    {
        var (width, rgb) = Shoot(meters, backdropAlone);
        var (r, g, b) = Average(rgb, width, 60, 230, 200, 320);
        Assert.True(b > 170 && b > r + 40 && g > r, $"sky at {meters} m is ({r}, {g}, {b}), not daylight blue");
    }

    [WindowFact]
    public void HighUpTheBackdropIsADarkStarrySky()
    {
        var (width, rgb) = Shoot("40000", backdropAlone: true);
        var (r, g, b) = Average(rgb, width, 60, 230, 200, 320);
        Assert.True(b < 120 && r < 60, $"sky at 40 km is ({r}, {g}, {b}), not dark");
        var stars = 0;
        for (var y = 200; y < 320; y++)
        {
            for (var x = 20; x < 520; x++)
            {
                var i = (y * width + x) * 3;
                stars += rgb[i] > 120 && rgb[i + 1] > 120 && rgb[i + 2] > 140 ? 1 : 0;
            }
        }

        Assert.True(stars >= 3, $"only {stars} star pixels in the dark sky");
    }

    private static (int Width, byte[] Rgb) Shoot(string meters, bool backdropAlone)
    {
        var id = $"{Environment.ProcessId}-{meters}-{backdropAlone}";
        var shot = Path.Combine(Path.GetTempPath(), $"kestrovane-sky-{id}.png");
        var prefs = Path.Combine(Path.GetTempPath(), $"kestrovane-sky-{id}.json");
        File.Delete(shot);
        // A returning player: no opening card dims the sky.
        File.WriteAllText(prefs, $$"""{ "version": 1, "entries": { {{UI.WindowSession.ReturningPlayer}} } }""");
        // The sky as it is before the generated world takes it over.
        string[] arguments = ["--scene", "LaunchPrototype", "--frames", "8", "--visual-altitude", meters, "--screenshot", shot, "--prefs", prefs, "--no-generated-world"];
        WindowTestEnvironment.RunApp(backdropAlone ? [.. arguments, "--no-sky-blend"] : arguments);
        var (width, height, rgb) = WindowTestEnvironment.ReadImage(shot);
        Assert.Equal((540, 960), (width, height));
        return (width, rgb);
    }

    private static (int R, int G, int B) Average(byte[] rgb, int width, int x0, int x1, int y0, int y1)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = (y * width + x) * 3;
                (r, g, b, n) = (r + rgb[i], g + rgb[i + 1], b + rgb[i + 2], n + 1);
            }
        }

        return ((int)(r / n), (int)(g / n), (int)(b / n));
    }
}
