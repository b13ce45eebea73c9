/*
 * Turns the command line into one immutable record of settings. TryParse walks the arguments from
 * left to right, and each recognised option replaces the record with a copy that has one property
 * changed; local helper functions fetch and check the option's value. Bad input inside the loop
 * travels as a FormatException that is caught there and becomes the error text. Only after the
 * whole line is read are combinations of options checked, so their order on the command line
 * doesn't matter.
 */
using System.Globalization;
using Kestrovane.App.Showcases;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Scenes;

namespace Kestrovane.App;

/// <summary>The command line, parsed. Unknown options and bad values are usage errors.</summary>
public sealed record AppOptions
{
    /// <summary>
    /// Being a constant, this text can only interpolate other constant strings, so the scene names
    /// must stay const. Nothing ties it to the switch in TryParse: an option added or changed there
    /// has to be edited here too.
    /// </summary>
    public const string Usage = $"""
        Usage: Kestrovane.App [options]

          --headless          run without a window (virtual clock, no drawing or sound); needs --frames
          --frames N          run N frames, then exit
          --screenshot FILE   write the last frame to FILE (PNG); needs a window
          --scene NAME        start in scene NAME instead of "{GameScenes.MainMenu}": "{GameScenes.LaunchPrototype}" is the flight;
                              the showcases "{RenderShowcase.SceneName}", "{UiShowcase.SceneName}", "{ObstacleShowcase.SceneName}", "{PickupShowcase.SceneName}"
                              show parts of the engine
          --prefs FILE        keep preferences in FILE (default: $KESTROVANE_PREFS, else the data folder)
          --stats             show the frame time, draw calls and triangles; print frame statistics at exit
          --uncapped          lift the 60 fps cap and vertical sync (for measuring)
          --width W           window width in pixels (default 540; a window larger than the screen is shrunk to fit)
          --height H          window height in pixels (default 960)
          --autopilot         fly one headless flight with a scripted pilot and print a summary line
          --telemetry FILE    write one CSV row per physics step of the flying rocket to FILE
          --record FILE       write the recording of this run's flights to FILE
          --replay FILE       fly the recorded flights of FILE again: headless (--headless, or without a display) print
                              each one's summary and exit 0 when it ends exactly as recorded, 1 otherwise; in a
                              window show them, then the main menu
          --classic-world     fly without the fixed spatial world (world scale 1, classic steering)
          --visual-altitude M show the scenery as at M meters whatever the rocket does (0 to 100000)
          --no-generated-world fly over the old flat ground instead of the generated world (development)
          --no-sky-blend      start the flight without the panoramic sky: the atmosphere backdrop shows alone
          --help              print this help
          --version           print the version

        Exit codes: 0 when the game ends normally (the window is closed, the game quits, SIGTERM, SIGINT or
        SIGHUP), 1 on a failure (no display, an unwritable file or standard output, an unexpected error),
        2 on a usage error.
        """;

    public bool Help { get; init; }

    public bool Version { get; init; }

    /// <summary>
    /// Also set by --autopilot, so it can be true when --headless was not given.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>
    /// Null means no --frames was given; a parsed value is at least 1.
    /// </summary>
    public int? Frames { get; init; }

    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Taken from the command line as it stands; parsing doesn't check that such a scene exists.
    /// </summary>
    public string Scene { get; init; } = "MainMenu";

    public string? PreferencesPath { get; init; }

    public bool Statistics { get; init; }

    public bool Autopilot { get; init; }

    public string? TelemetryPath { get; init; }

    /// <summary>The file this run's flight recordings are written to, or null.</summary>
    public string? RecordPath { get; init; }

    /// <summary>The recording to replay, or null.</summary>
    public string? ReplayPath { get; init; }

    public bool ClassicWorld { get; init; }

    /// <summary>The flight starts with the panoramic sky off, showing the atmosphere backdrop.</summary>
    public bool NoSkyBlend { get; init; }

    /// <summary>Metres the scenery is pinned to, or null to follow the rocket.</summary>
    public float? VisualAltitude { get; init; }

    /// <summary>The flight scene keeps its old presentation instead of generating the world.</summary>
    public bool NoGeneratedWorld { get; init; }

    /// <summary>No frame cap and no vertical sync.</summary>
    public bool Uncapped { get; init; }

    public int Width { get; init; } = 540;

    public int Height { get; init; } = 960;

    /// <summary>
    /// Returns true with an empty error, or false with a message. After a false result, options
    /// holds whatever was parsed before the failure and should not be used to start the game. A
    /// repeated option takes its last value: "--width 300 --width 400" gives 400.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out AppOptions options, out string error)
    {
        options = new AppOptions();
        error = "";
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string Value()
            {
                // A following word that starts with two dashes counts as the next option, so
                // "--scene --stats" reports a missing value. A single dash passes, which lets "-5"
                // reach the number checks and get their more exact message.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new FormatException($"{arg} needs a value");
                }

                // Moves the loop's own index on, so the value is not read again as an option. Call
                // this once per value.
                return args[++i];
            }

            string FileName()
            {
                var text = Value();
                // Value accepts an empty argument, such as one from an unset shell variable in
                // quotes, so file options refuse it here.
                if (text.Length == 0)
                {
                    throw new FormatException($"{arg} needs a file name, not an empty string");
                }

                return text;
            }

            // A blank save path would quietly mean the default save, the one the option was given to avoid.
            string SaveFileName()
            {
                var text = FileName();
                if (string.IsNullOrWhiteSpace(text))
                {
                    throw new FormatException($"{arg} needs a file name, not only spaces");
                }

                return text;
            }

            int Positive()
            {
                var text = Value();
                // NumberStyles.None admits digits only: signs, spaces, separators and decimal
                // points fail. "0" parses and is then refused by the range test, while
                // "3000000000" overflows int and fails to parse.
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) || value <= 0)
                {
                    throw new FormatException($"{arg} needs a positive whole number, not \"{text}\"");
                }

                return value;
            }

            float Meters()
            {
                var text = Value();
                // Both ends of the range are allowed, and exponents work: "1e3" gives 1000. The
                // finite test is needed because "NaN" parses and every comparison with NaN is
                // false, so the range tests alone would let it through.
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value) || value < 0f || value > 100_000f)
                {
                    throw new FormatException($"{arg} needs meters from 0 to 100000, not \"{text}\"");
                }

                return value;
            }

            try
            {
                // If a helper throws, the assignment doesn't happen and options keeps its previous
                // value. The flag options can only switch something on, and no option undoes an
                // earlier flag.
                options = arg switch
                {
                    "--help" or "-h" => options with { Help = true },
                    "--version" => options with { Version = true },
                    "--headless" => options with { Headless = true },
                    "--frames" => options with { Frames = Positive() },
                    "--screenshot" => options with { ScreenshotPath = FileName() },
                    "--scene" => options with { Scene = Value() },
                    "--prefs" => options with { PreferencesPath = SaveFileName() },
                    "--stats" => options with { Statistics = true },
                    "--autopilot" => options with { Autopilot = true, Headless = true },
                    "--telemetry" => options with { TelemetryPath = FileName() },
                    "--record" => options with { RecordPath = FileName() },
                    "--replay" => options with { ReplayPath = FileName() },
                    "--classic-world" => options with { ClassicWorld = true },
                    "--visual-altitude" => options with { VisualAltitude = Meters() },
                    "--no-generated-world" => options with { NoGeneratedWorld = true },
                    "--uncapped" => options with { Uncapped = true },
                    "--no-sky-blend" => options with { NoSkyBlend = true },
                    "--width" => options with { Width = Positive() },
                    "--height" => options with { Height = Positive() },
                    _ => throw new FormatException($"unknown option \"{arg}\""),
                };
            }
            catch (FormatException e)
            {
                // The helpers and the unknown-option case put the option's name in their messages,
                // so the text can be shown to the user unchanged.
                error = e.Message;
                return false;
            }
        }

        // Help and version skip the combination checks, so "--headless --help" succeeds without
        // --frames. A malformed option anywhere on the line still fails, because the loop has read
        // all of it by now.
        if (options.Help || options.Version)
        {
            return true;
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; drop --headless";
            return false;
        }

        if (options.Autopilot && options.ScreenshotPath is not null)
        {
            error = "--autopilot runs headless; drop --screenshot";
            return false;
        }

        // A replay takes its flights from the file, so it can't be joined with a scripted pilot or
        // a new recording.
        if (options.ReplayPath is not null && (options.Autopilot || options.RecordPath is not null))
        {
            error = "--replay flies a recording; drop --autopilot and --record";
            return false;
        }

        // Without a window there is none to close, so a plain headless run needs a frame count to
        // end. Autopilot and replay are exempt: "--headless --replay FILE" passes with Frames
        // still null.
        if (options.Headless && options.Frames is null && !options.Autopilot && options.ReplayPath is null)
        {
            error = "--headless needs --frames N";
            return false;
        }

        // The image is the last frame, so the run needs a known end; this holds for a replay in a
        // window too.
        if (options.ScreenshotPath is not null && options.Frames is null)
        {
            error = "--screenshot needs --frames N (the screenshot is taken after the last frame)";
            return false;
        }

        return true;
    }
}
