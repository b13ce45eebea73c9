/*
 * Starts the bench program as a child process with DISPLAY removed and checks its exit code and
 * both output streams. Each case names one bench and its arguments, and AppProcess.Finish collects
 * the result under its time limit.
 */
using System.Diagnostics;
using Kestrovane.Desktop.Tests.Rendering;

namespace Kestrovane.Desktop.Tests.Hosting;

/// <summary>A bench that draws in a window, run with no display: the App's one clear line and exit 1, not a crash in the windowing library.</summary>
public sealed class BenchWithoutDisplayTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("kestrovane-bench-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    [Theory]
    [InlineData("menu-garage", "5")]
    [InlineData("render-merge", "5")]
    [InlineData("sky-cost", "5")]
    [InlineData("camera-shot", "spatial", "pad", "shot.png")]
    public void A_display_bench_without_a_display_says_so_and_exits_1(params string[] args)
    {
        var project = Path.Combine(WindowTestEnvironment.RepositoryRoot(), "bench", "Kestrovane.Bench");
        var dll = Path.Combine(project, "bin", "Release", "net10.0", "Kestrovane.Bench.dll");
        // Builds only when the file is absent: an existing Release build is run as it stands, so
        // rebuild after changing the bench.
        if (!File.Exists(dll))
        {
            using var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", "Release", "-v", "q", "-nologo"]) { UseShellExecute = false })!;
            build.WaitForExit();
        }

        var info = new ProcessStartInfo("dotnet", [dll, .. args]) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = directory };
        // The child inherits this process's environment, so on a desktop machine the variable has
        // to be taken out.
        info.Environment.Remove("DISPLAY");
        info.Environment["KESTROVANE_DATA_DIR"] = directory;
        using var bench = Process.Start(info)!;
        var (code, output, errors) = AppProcess.Finish(bench);

        Assert.True(code == 1, $"exit {code}: {errors}");
        Assert.Contains("no display found (DISPLAY is not set)", errors);
        // The windowing library's name in either stream would mean that the bench got as far as
        // opening a window.
        Assert.DoesNotContain("GLFW", errors + output);
    }
}
