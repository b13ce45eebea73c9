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

    public static Process Start(string preferences, params string[] args) => Process.Start(Info(preferences, null, args))!;

    /// <summary>
    /// Runs the App through the shell with <paramref name="redirections"/> applied to it (">/dev/full", ">&amp;-"),
    /// for the standard streams a pipe cannot imitate; what is not redirected there is still collected.
    /// </summary>
    public static (int ExitCode, string Output, string Errors) RunRedirected(string preferences, string redirections, params string[] args)
    {
        using var process = Process.Start(Info(preferences, redirections, args))!;
        return Finish(process);
    }

    /// <summary>Like <see cref="Start(string, string[])"/>, with more environment for the App (a data folder, say).</summary>
    public static Process Start(string preferences, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        var info = Info(preferences, null, args);
        foreach (var (name, value) in environment)
        {
            info.Environment[name] = value;
        }

        return Process.Start(info)!;
    }

    private static ProcessStartInfo Info(string preferences, string? redirections, string[] args)
    {
        var info = new ProcessStartInfo(redirections is null ? "dotnet" : "/bin/sh") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (redirections is not null)
        {
            info.ArgumentList.Add("-c");
            info.ArgumentList.Add($"exec dotnet \"$@\" {redirections}");
            info.ArgumentList.Add("sh");
        }

        info.ArgumentList.Add(appPath.Value);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }

        info.Environment["KESTROVANE_PREFS"] = preferences;
        info.Environment.Remove("DISPLAY");
        return info;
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
