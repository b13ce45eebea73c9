
/*
 * Runs the app twice for 30 frames, once as usual and once with an empty PATH, and requires both
 * screenshots to agree in each pixel of the 540 × 960 window and the second run's error output not
 * to mention a font.
 */
namespace Kestrovane.Desktop.Tests.UI;

/// <summary>The game needs no program on the PATH: its font ships with it, so a bare environment draws the same frame.</summary>
[Collection(WindowCollection.Name)]
public class EmptyPathWindowTests
{
    [WindowFact]
    public void TheMainMenuLooksTheSameWithAnEmptyPath()
    {
        using var session = new WindowSession();
        var dotnet = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(dir => Path.Combine(dir, "dotnet"))
            .FirstOrDefault(File.Exists);
        Assert.NotNull(dotnet);

        var usual = Path.Combine(session.Directory, "usual.png");
        WindowSession.Finish(session.StartApp("--frames", "30", "--screenshot", usual));

        var bare = Path.Combine(session.Directory, "bare.png");
        var info = session.AppStartInfo("--frames", "30", "--screenshot", bare);
        // Started by the path found above, so the launch itself needs no search of PATH.
        info.FileName = dotnet;
        info.Environment["PATH"] = "";
        var errors = WindowSession.Finish(System.Diagnostics.Process.Start(info)!);

        Assert.Equal(0, session.DifferingPixels(usual, bare, 0, 0, 540, 960));
        Assert.DoesNotContain("font", errors, StringComparison.OrdinalIgnoreCase);
    }
}
