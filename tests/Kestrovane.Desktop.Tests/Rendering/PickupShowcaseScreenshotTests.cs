
namespace Kestrovane.Desktop.Tests.Rendering;

/// <summary>
/// Runs the App on the pickup showcase under Xvfb and reads its screenshot: on every sky from the pad's blue to
/// near-black, the can shows its yellow rim and red body and the shield pickup its bright ring; the shell shows
/// around the rocket. Enable with KESTROVANE_WINDOW_TESTS=1.
/// </summary>
[Collection(WindowCollection.Name)]
public class PickupShowcaseScreenshotTests
{
    [WindowFact]
    public void Both_pickups_read_on_every_sky_and_the_shell_shows_round_the_rocket()
    {
        var shot = Path.Combine(Path.GetTempPath(), $"kestrovane-pickups-{Environment.ProcessId}.png");
        var prefs = Path.Combine(Path.GetTempPath(), $"kestrovane-pickups-{Environment.ProcessId}.json");
        File.Delete(shot);
        WindowTestEnvironment.RunApp("--scene", "pickup-showcase", "--frames", "5", "--screenshot", shot, "--prefs", prefs);
        var (width, height, rgb) = WindowTestEnvironment.ReadImage(shot);
        Assert.Equal((540, 960), (width, height));

        // The four rows of pickups sit at 1/8, 3/8, 5/8 and 7/8 of the height, the cans left, the shields beside them.
        for (var row = 0; row < 4; row++)
        {
            var top = height * (2 * row + 1) / 8 - 90;
            var yellow = Count(rgb, width, 0, 150, top, top + 180, (r, g, b) => r > 200 && g > 160 && b < 100);
            var red = Count(rgb, width, 0, 150, top, top + 180, (r, g, b) => r > 110 && g < 60 && b < 60);
            var ring = Count(rgb, width, 150, 300, top, top + 180, (r, g, b) => r > 150 && g > 225 && b > 225);
            Assert.True(yellow > 150, $"row {row}: {yellow} yellow rim pixels");
            Assert.True(red > 150, $"row {row}: {red} red body pixels");
            Assert.True(ring > 150, $"row {row}: {ring} ring pixels");
        }

        // The shell tints the dark sky beside the shielded rocket a clear blue.
        var shell = Count(rgb, width, 360, 500, 420, 700, (r, g, b) => b > 95 && b - r > 50 && g > 60);
        Assert.True(shell > 1500, $"{shell} shell pixels");
    }

    private static int Count(byte[] rgb, int width, int x0, int x1, int y0, int y1, Func<int, int, int, bool> match)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var i = (y * width + x) * 3;
                if (match(rgb[i], rgb[i + 1], rgb[i + 2]))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
