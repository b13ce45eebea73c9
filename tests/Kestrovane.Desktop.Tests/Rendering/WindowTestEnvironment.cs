/*
 * Supports the window tests: it decides whether they can run, builds and starts the App on a
 * virtual screen, and decodes its screenshots. The test attributes ask IsAvailable and turn its
 * reason into a skip message. A test then calls RunApp, which returns once the App has exited, and
 * only afterwards ReadImage on the file the App wrote. Run is the shared process launcher, and a
 * non-zero exit code fails the calling test.
 */
using System.Diagnostics;

namespace Kestrovane.Desktop.Tests.Rendering;

/// <summary>Finds the tools the window checks need and runs the App under a virtual screen.</summary>
internal static class WindowTestEnvironment
{
    public const string Switch = "KESTROVANE_WINDOW_TESTS";

    public static bool IsAvailable(out string reason)
    {
        // Only the exact value 1 switches the checks on; an unset variable or "true" leaves them
        // skipped.
        if (Environment.GetEnvironmentVariable(Switch) != "1")
        {
            reason = $"window checks are off; set {Switch}=1 (needs xvfb-run and ImageMagick's convert)";
            return false;
        }

        foreach (var tool in new[] { "xvfb-run", "convert" })
        {
            if (FindOnPath(tool) is null)
            {
                reason = $"{tool} is not on the path";
                return false;
            }
        }

        reason = "";
        return true;
    }

    /// <summary>The repository root: the first ancestor of the test binaries holding Kestrovane.slnx.</summary>
    public static string RepositoryRoot()
    {
        // Parent is null at the file system root, which ends the climb and leads to the exception
        // below.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kestrovane.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Kestrovane.slnx not found above " + AppContext.BaseDirectory);
    }

    /// <summary>Builds the App (Release) and runs it under xvfb-run with <paramref name="arguments"/>; returns its output.</summary>
    public static string RunApp(params string[] arguments)
    {
        var root = RepositoryRoot();
        var project = Path.Combine(root, "src", "Kestrovane.App");
        // Building on each call keeps the tests from running stale binaries; a failed build stops
        // here, inside Run.
        Run("dotnet", root, "build", project, "-c", "Release", "-v", "q", "-nologo");
        var app = Path.Combine(project, "bin", "Release", "net10.0", "Kestrovane.App.dll");
        // With -a xvfb-run picks a free display number, so runs side by side do not collide; -s
        // hands the screen geometry to the X server.
        return Run("xvfb-run", root, ["-a", "-s", "-screen 0 1080x1920x24", "dotnet", app, .. arguments]);
    }

    /// <summary>The image's pixels as RGB bytes, row by row from the top, through ImageMagick.</summary>
    public static (int Width, int Height, byte[] Rgb) ReadImage(string path)
    {
        var size = Run("convert", ".", path, "-format", "%w %h", "info:").Trim().Split(' ');
        var width = int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture);
        var height = int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture);
        // Started directly because Run decodes output as text, which would corrupt raw pixel
        // bytes. At depth 8 a pixel takes three bytes, so 540 × 960 gives 1,555,200.
        var info = new ProcessStartInfo("convert") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var argument in new[] { path, "-depth", "8", "rgb:-" })
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info)!;
        using var buffer = new MemoryStream();
        // The pipe is drained before waiting, because convert would block on a full pipe and never
        // exit.
        process.StandardOutput.BaseStream.CopyTo(buffer);
        process.WaitForExit();
        Assert.Equal(0, process.ExitCode);
        return (width, height, buffer.ToArray());
    }

    private static string Run(string file, string workingDirectory, params string[] arguments)
    {
        var info = new ProcessStartInfo(file)
        {
            WorkingDirectory = workingDirectory,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        using var process = Process.Start(info)!;
        // Both streams are read while the process runs; reading them one after the other could
        // deadlock once the unread pipe fills.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            // The whole tree is killed because xvfb-run starts the X server and the App as
            // children, which would otherwise live on.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} did not finish in 3 minutes.");
        }

        var text = output.Result + errors.Result;
        Assert.True(process.ExitCode == 0, $"{file} {string.Join(' ', arguments)} exited with {process.ExitCode}:\n{text}");
        return text;
    }

    private static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var candidate = Path.Combine(dir, tool);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        // Null, not an exception, so that IsAvailable can name the missing tool in the skip
        // reason.
        return null;
    }
}
