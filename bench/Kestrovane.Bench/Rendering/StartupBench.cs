using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Raylib_cs;

namespace Kestrovane.Bench.Rendering;

/// <summary>
/// "startup [RUNS]": RUNS alternating launches each of a bare window (InitWindow and one frame, in this bench's
/// own process) and of the game at the main menu and in the flight (540 × 960, 120 frames, its own statistics);
/// prints the median first frame after process start of each, the game's ratios to the bare window and its
/// slowest frame after the first. "startup-bare" is the bare window's half, run as a child process.
/// </summary>
public static partial class StartupBench
{
    public static int Run(int runs)
    {
        var app = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Kestrovane.App", "bin", "Release", "net10.0", "Kestrovane.App.dll");
        if (!File.Exists(app))
        {
            Console.Error.WriteLine($"startup: build the game first ({Path.GetFullPath(app)} is missing)");
            return 1;
        }

        var prefs = Path.Combine(Path.GetTempPath(), $"kestrovane-startup-bench-{Environment.ProcessId}.json");
        var bench = Environment.GetCommandLineArgs()[0];
        List<double> bare = [], menu = [], flight = [], menuSlowest = [], flightSlowest = [];
        try
        {
            for (var i = 0; i < runs; i++)
            {
                bare.Add(double.Parse(Launch(bench, "startup-bare").Trim(), CultureInfo.InvariantCulture));
                var (first, slowest) = Game(app, "MainMenu", prefs);
                menu.Add(first);
                menuSlowest.Add(slowest);
                (first, slowest) = Game(app, "LaunchPrototype", prefs);
                flight.Add(first);
                flightSlowest.Add(slowest);
            }
        }
        finally
        {
            File.Delete(prefs);
        }

        double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
        var floor = Median(bare);
        Console.WriteLine(FormattableString.Invariant(
            $"start-up, first frame after process start (median of {runs}): bare window {floor:F3} s; main menu {Median(menu):F3} s ({Median(menu) / floor:F2}x), slowest later frame {menuSlowest.Max():F1} ms; flight {Median(flight):F3} s ({Median(flight) / floor:F2}x), slowest later frame {flightSlowest.Max():F1} ms"));
        return 0;
    }

    /// <summary>The floor: a window opened and one frame presented, nothing else.</summary>
    public static int Bare()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "Kestrovane bench");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(0, 0, 0, 255));
        Raylib.EndDrawing();
        using var process = Process.GetCurrentProcess();
        var seconds = (DateTime.Now - process.StartTime).TotalSeconds;
        Raylib.CloseWindow();
        Console.WriteLine(seconds.ToString("F4", CultureInfo.InvariantCulture));
        return 0;
    }

    private static (double First, double Slowest) Game(string app, string scene, string prefs)
    {
        var output = Launch("dotnet", app, "--scene", scene, "--frames", "120", "--stats", "--prefs", prefs);
        var match = SummaryPattern().Match(output);
        if (!match.Success)
        {
            throw new InvalidOperationException($"no frame statistics in the game's output: {output}");
        }

        return (double.Parse(match.Groups["first"].Value, CultureInfo.InvariantCulture), double.Parse(match.Groups["max"].Value, CultureInfo.InvariantCulture));
    }

    private static string Launch(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, UseShellExecute = false };
        if (file != "dotnet" && file.EndsWith(".dll", StringComparison.Ordinal))
        {
            start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
            start.ArgumentList.Add(file);
        }

        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return text;
    }

    [GeneratedRegex(@"max (?<max>[0-9.]+) ms, first frame presented (?<first>[0-9.]+) s")]
    private static partial Regex SummaryPattern();
}
