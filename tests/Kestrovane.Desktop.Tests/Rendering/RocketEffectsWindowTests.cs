/*
 * Builds the bench, has it photograph a named moment of the flight under a virtual X server, and
 * judges the effects by counting pixels of a given colour inside fixed screen boxes. Shoot does
 * the building, running and loading through Run, and Count applies one of the colour predicates to
 * one box. The boxes are in pixels of a 540 × 960 image with exclusive upper bounds, so they hold
 * only while the flight camera frames the rocket as it does now.
 */
using System.Diagnostics;

namespace Kestrovane.Desktop.Tests.Rendering;

/// <summary>
/// The rocket's engine and damage effects on real pixels: the bench's "particle-shots" flies the shipped flight
/// scene and photographs it in a 540 × 960 window. Enable with KESTROVANE_WINDOW_TESTS=1.
/// </summary>
[Collection(WindowCollection.Name)]
public class RocketEffectsWindowTests
{
    // Below the nozzle, which the flight camera keeps at about (270, 628) one second into player control.
    private static readonly (int X0, int Y0, int X1, int Y1) UnderNozzle = (235, 620, 305, 720);

    // Beside the hull's right flank, above the nozzle: open sky and ground unless damage smoke drifts there.
    private static readonly (int X0, int Y0, int X1, int Y1) RightFlank = (300, 480, 380, 640);

    // Left of the hull, where the damage sparks fly.
    private static readonly (int X0, int Y0, int X1, int Y1) LeftFlank = (140, 400, 238, 620);

    [WindowFact]
    public void Thrust_shows_a_flame_under_the_nozzle_that_is_gone_within_a_third_of_a_second_of_release()
    {
        var held = Shoot("thrust");
        var released = Shoot("release");

        Assert.True(Count(held, UnderNozzle, IsFlame) > 150, $"flame pixels under the nozzle: {Count(held, UnderNozzle, IsFlame)}");
        Assert.Equal(0, Count(released, UnderNozzle, IsFlame));
        // An undamaged rocket must give no smoke pixels here, which shows that the background
        // alone does not account for the count in the damage test.
        Assert.Equal(0, Count(held, RightFlank, IsSmoke));
    }

    [WindowFact]
    public void At_thirty_percent_health_grey_smoke_and_sparks_show()
    {
        var damaged = Shoot("damaged");

        Assert.True(Count(damaged, RightFlank, IsSmoke) > 300, $"grey smoke pixels: {Count(damaged, RightFlank, IsSmoke)}");
        Assert.True(Count(damaged, LeftFlank, IsSpark) > 0, "no spark pixels beside the hull");
        Assert.True(Count(damaged, UnderNozzle, IsFlame) > 150, "the damaged rocket still fires");
    }

    /// <summary>
    /// The blue limit keeps white out: (255, 220, 150) passes since 150 &lt; 204, but (255, 255,
    /// 255) does not.
    /// </summary>
    private static bool IsFlame((int R, int G, int B) c) => c.R > 220 && c.G > 200 && c.B < 0.8f * c.R;

    /// <summary>
    /// Grey means a spread under 60 between the strongest and weakest channel. The brightness cap
    /// of 200 also keeps flame out, since IsFlame needs red above 220; that matters where the
    /// RightFlank and UnderNozzle boxes overlap.
    /// </summary>
    private static bool IsSmoke((int R, int G, int B) c) => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) < 60 && Math.Max(c.R, Math.Max(c.G, c.B)) < 200;

    private static bool IsSpark((int R, int G, int B) c) => c.R > 190 && c.G > 70 && c.B < 140 && c.R - c.B > 90;

    private static int Count((int Width, int Height, byte[] Rgb) image, (int X0, int Y0, int X1, int Y1) box, Func<(int R, int G, int B), bool> match)
    {
        var count = 0;
        for (var y = box.Y0; y < box.Y1; y++)
        {
            for (var x = box.X0; x < box.X1; x++)
            {
                // Rows are packed with three bytes per pixel, so (270, 628) in a 540 px wide image
                // starts at byte 1,018,170.
                var i = (y * image.Width + x) * 3;
                if (match((image.Rgb[i], image.Rgb[i + 1], image.Rgb[i + 2])))
                {
                    count++;
                }
            }
        }

        return count;
    }

    private static (int Width, int Height, byte[] Rgb) Shoot(string moment)
    {
        var root = WindowTestEnvironment.RepositoryRoot();
        var project = Path.Combine(root, "bench", "Kestrovane.Bench");
        var shot = Path.Combine(Path.GetTempPath(), $"kestrovane-effects-{moment}-{Environment.ProcessId}.png");
        // Removing an earlier file means a run that writes nothing cannot pass on an old picture.
        File.Delete(shot);
        Run("dotnet", root, "build", project, "-c", "Release", "-v", "q", "-nologo");
        // The path must follow the bench's target framework and the Release configuration built
        // above.
        var bench = Path.Combine(project, "bin", "Release", "net10.0", "Kestrovane.Bench.dll");
        Run("xvfb-run", root, "-a", "-s", "-screen 0 1080x1920x24", "dotnet", bench, "particle-shots", moment, shot);
        var image = WindowTestEnvironment.ReadImage(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));
        return image;
    }

    private static void Run(string file, string workingDirectory, params string[] arguments)
    {
        var info = new ProcessStartInfo(file) { WorkingDirectory = workingDirectory, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info)!;
        // Both streams are drained while the process runs; otherwise a full pipe could block the
        // child until the timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // xvfb-run starts the X server and the bench as children, so the whole tree has to go.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish in 3 minutes.");
        }

        Assert.True(process.ExitCode == 0, $"{file} {string.Join(' ', arguments)} exited with {process.ExitCode}:\n{output.Result}{errors.Result}");
    }
}
