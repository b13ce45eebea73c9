using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Kestrovane.Desktop.Tests.UI;

/// <summary>A private Xvfb display, the built App, and helpers to run it, drive the pointer and read screenshot pixels.</summary>
internal sealed partial class WindowSession : IDisposable
{
    private readonly Process xvfb;

    public WindowSession()
    {
        RepositoryRoot = FindRoot();
        AppPath = Path.Combine(RepositoryRoot, "src", "Kestrovane.App", "bin", "Release", "net10.0", "Kestrovane.App.dll");
        if (!File.Exists(AppPath))
        {
            Run("dotnet", ["build", Path.Combine(RepositoryRoot, "src", "Kestrovane.App"), "-c", "Release"], 240_000);
        }

        var number = 140;
        while (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock"))
        {
            number++;
        }

        Display = $":{number}";
        xvfb = Process.Start(new ProcessStartInfo("Xvfb", [Display, "-screen", "0", "1080x1920x24", "-nolisten", "tcp"]) { UseShellExecute = false, RedirectStandardError = true })!;
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!File.Exists($"/tmp/.X11-unix/X{number}") && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(50);
        }

        Directory = System.IO.Directory.CreateTempSubdirectory("kestrovane-ui-").FullName;
        WritePrefs("prefs.json", ReturningPlayer);
    }

    /// <summary>Saved entries of a player who has finished the opening cards and has no automatic hints.</summary>
    public const string ReturningPlayer =
        "\"Kestrovane.Tutorial.Intro.v1\": { \"kind\": \"int\", \"value\": 1 }, \"Kestrovane.Tutorial.Automatic\": { \"kind\": \"int\", \"value\": 0 }";

    /// <summary>
    /// Writes a preference file named <paramref name="name"/> in the session folder holding <paramref name="entries"/>
    /// (JSON members); "prefs.json", the App's default here, starts as a returning player's. An empty name's file is
    /// deleted, for a first run.
    /// </summary>
    public string WritePrefs(string name, string entries)
    {
        var path = Path.Combine(Directory, name);
        if (entries.Length == 0)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllText(path, $$"""{ "version": 1, "entries": { {{entries}} } }""");
        }

        return path;
    }

    public string RepositoryRoot { get; }

    public string AppPath { get; }

    public string Display { get; }

    public string Directory { get; }

    public Process StartApp(params string[] args) => Process.Start(AppStartInfo(args))!;

    /// <summary>How <see cref="StartApp"/> starts the App, for a check that changes its environment first.</summary>
    public ProcessStartInfo AppStartInfo(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true, WorkingDirectory = Directory };
        info.ArgumentList.Add(AppPath);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["DISPLAY"] = Display;
        info.Environment["KESTROVANE_PREFS"] = Path.Combine(Directory, "prefs.json");

        // A silent sound device, so runs on machines without a sound card say nothing about sound.
        var alsa = Path.Combine(Directory, "alsa-null.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        info.Environment["ALSA_CONFIG_PATH"] = alsa;
        return info;
    }

    public static string Finish(Process process, int timeoutMs = 60_000)
    {
        var errors = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(timeoutMs))
        {
            process.Kill();
            throw new TimeoutException("The App did not finish in time.");
        }

        Assert.True(process.ExitCode == 0, $"App exited with {process.ExitCode}: {errors.Result}");
        return errors.Result;
    }

    public string XDoTool(params string[] args) => Run("xdotool", args, 15_000, Display);

    public (int R, int G, int B) Pixel(string image, int x, int y)
    {
        var text = Run("convert", [image, "-format", $"%[pixel:p{{{x},{y}}}]", "info:"], 15_000);
        var match = PixelPattern().Match(text);
        Assert.True(match.Success, $"unreadable pixel \"{text}\"");
        int Channel(int i) => int.Parse(match.Groups[i].Value, CultureInfo.InvariantCulture);
        return (Channel(1), Channel(2), Channel(3));
    }

    public (int Width, int Height) Size(string image)
    {
        var size = Run("convert", [image, "-format", "%w %h", "info:"], 15_000).Trim().Split(' ');
        return (int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// How far a region of <paramref name="image"/> is from the whole <paramref name="reference"/>, both scaled
    /// to a quarter of the reference's size (so text rasterised at another size counts little, a shifted or
    /// mirrored picture a lot): the root-mean-square difference of all channels, 0 (equal) to 1.
    /// </summary>
    public double ScaledDifference(string image, string reference, int x, int y, int w, int h)
    {
        var (width, height) = Size(reference);
        var small = $"{Math.Max(1, width / 4)}x{Math.Max(1, height / 4)}!";
        var text = Run("compare", ["-metric", "RMSE", "(", image, "-crop", $"{w}x{h}+{x}+{y}", "+repage", "-resize", small, ")", "(", reference, "-resize", small, ")", "null:"], 15_000, allowFailure: true);
        var open = text.IndexOf('(');
        return double.Parse(text[(open + 1)..text.IndexOf(')', open)], CultureInfo.InvariantCulture);
    }

    /// <summary>How many pixels of a region differ between two images.</summary>
    public int DifferingPixels(string a, string b, int x, int y, int w, int h)
    {
        var geometry = $"{w}x{h}+{x}+{y}";
        var text = Run("compare", ["-metric", "AE", "(", a, "-crop", geometry, ")", "(", b, "-crop", geometry, ")", "null:"], 15_000, allowFailure: true);
        return (int)double.Parse(text.Trim().Split(' ')[0], CultureInfo.InvariantCulture);
    }

    public void Dispose()
    {
        if (!xvfb.HasExited)
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }

        xvfb.Dispose();
    }

    private static string Run(string file, string[] args, int timeoutMs, string? display = null, bool allowFailure = false)
    {
        var info = new ProcessStartInfo(file) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        if (display is not null)
        {
            info.Environment["DISPLAY"] = display;
        }

        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutMs))
        {
            process.Kill();
            throw new TimeoutException($"{file} did not finish.");
        }

        if (process.ExitCode != 0 && !allowFailure)
        {
            throw new InvalidOperationException($"{file} failed ({process.ExitCode}): {error.Result}");
        }

        // compare prints its metric on standard error.
        return output.Result.Length > 0 ? output.Result : error.Result;
    }

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Kestrovane.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new InvalidOperationException("Repository root not found.");
    }

    [GeneratedRegex(@"\((\d+),(\d+),(\d+)")]
    private static partial Regex PixelPattern();
}
