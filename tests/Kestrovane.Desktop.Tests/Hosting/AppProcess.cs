/*
 * Finds or builds the App's Release dll, runs it through dotnet and captures both output streams.
 * Run does it all in one call; a test that must act while the App is alive calls Start and then
 * Finish itself, and owns the Process it gets.
 */
using System.Diagnostics;
using Kestrovane.Desktop.Tests.Rendering;

namespace Kestrovane.Desktop.Tests.Hosting;

/// <summary>Runs the built App as its own process (no window unless a display is given) and collects what it printed.</summary>
internal static class AppProcess
{
    /// <summary>
    /// Resolved on first use and then kept. A dll that is already there is used as it is, so a
    /// build happens only when none is found.
    /// </summary>
    private static readonly Lazy<string> appPath = new(() =>
    {
        var project = Path.Combine(WindowTestEnvironment.RepositoryRoot(), "src", "Kestrovane.App");
        var dll = Path.Combine(project, "bin", "Release", "net10.0", "Kestrovane.App.dll");
        if (!File.Exists(dll))
        {
            using var build = Process.Start(new ProcessStartInfo("dotnet", ["build", project, "-c", "Release", "-v", "q", "-nologo"]) { UseShellExecute = false })!;
            build.WaitForExit();
        }

        return dll;
    });

    public static (int ExitCode, string Output, string Errors) Run(string preferences, params string[] args)
    {
        using var process = Start(preferences, args);
        return Finish(process);
    }

    public static Process Start(string preferences, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(appPath.Value);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["KESTROVANE_PREFS"] = preferences;
        info.Environment.Remove("DISPLAY");
        return Process.Start(info)!;
    }

    public static (int ExitCode, string Output, string Errors) Finish(Process process)
    {
        // Both reads start before the wait: a child that fills a pipe nobody empties would block
        // and never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            throw new TimeoutException("The App did not finish in time.");
        }

        return (process.ExitCode, output.Result, errors.Result);
    }
}
