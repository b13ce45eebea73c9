using System.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Raylib_cs;

namespace Kestrovane.Desktop;

/// <summary>
/// Runs the engine in a native window: one engine frame per presented frame on the wall clock, then the
/// render passes in order. The game draws in the largest 9:16 area of the window (<see cref="GameArea"/>),
/// plain bars around it. Window focus drives the engine's focus notifications; while the window is minimised
/// no frame runs. Each frame it applies what the game asks of the display: the frame cap, vertical sync and
/// borderless fullscreen. Closing the window and a quit request end the run; a window destroyed by another X client
/// ends the process through <see cref="DisplayLost"/>.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private const int MinimisedPollMilliseconds = 50;

    private static readonly Raylib_cs.Color barColor = new(0, 0, 0, 255);

    private readonly List<IRenderPass> passes = [];
    private readonly DesktopHostOptions options;
    private bool windowOpen;
    private bool? appliedVSync;

    public DesktopHost(EngineRuntime runtime, DesktopHostOptions options)
    {
        Runtime = runtime;
        this.options = options;
        runtime.IsDesktopPlatform = true;
    }

    public EngineRuntime Runtime { get; }

    public FrameStatistics Statistics { get; } = new();

    /// <summary>Why the run ended badly (one line), or null when it ended cleanly.</summary>
    public string? Failure { get; private set; }

    /// <summary>Called right after the window opens, before the first frame (passes that need GL state load here).</summary>
    public event Action<DesktopHost>? WindowOpened;

    /// <summary>Called once, when the first frame is on screen: work that may wait for it starts here.</summary>
    public event Action<DesktopHost>? FirstFramePresented;

    /// <summary>
    /// Runs when the display takes the window away (another client destroyed it or killed our connection;
    /// the argument is null) or refuses a request (the argument says which): the last chance to end the run
    /// as a closed window ends it, just before the process exits with the code it returns. Without it the
    /// process exits with 0, or 1 for a refused request.
    /// </summary>
    public Func<string?, int>? DisplayLost { get; set; }

    /// <summary>
    /// Called before each frame, after the host has set the screen and focus, with the wall time the frame took;
    /// returns the time the frame runs with. A replay sets its recorded screen, focus and frame times here.
    /// </summary>
    public Func<double, double>? BeforeFrame { get; set; }

    public void AddPass(IRenderPass pass)
    {
        passes.Add(pass);
        passes.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Opens the window and runs until it closes, the game quits or the frame budget is spent.</summary>
    public void Run(Action? beforeFirstFrame = null)
    {
        OpenWindow();
        if (options.ShowStatistics)
        {
            AddPass(new StatisticsOverlayPass(Statistics));
        }

        WindowOpened?.Invoke(this);
        beforeFirstFrame?.Invoke();

        var clock = Stopwatch.StartNew();
        var pacer = new FramePacer();
        var appliedFrameRate = int.MinValue;
        var frames = 0;
        while (!ShouldStop(frames))
        {
            if (appliedFrameRate != Runtime.TargetFrameRate)
            {
                appliedFrameRate = Runtime.TargetFrameRate;
                Raylib.SetTargetFPS(options.Uncapped ? 0 : Math.Max(0, appliedFrameRate));
            }

            ApplyDisplaySettings();

            // A minimised window is the desktop's "paused by the system": the game waits, unseen and unadvanced.
            var minimised = Raylib.IsWindowMinimized();
            Runtime.SetFocus(Raylib.IsWindowFocused());
            Runtime.SetPaused(minimised);
            if (pacer.Next(clock.Elapsed.TotalSeconds, minimised) is not { } delta)
            {
                Raylib.PollInputEvents();
                Thread.Sleep(MinimisedPollMilliseconds);
                continue;
            }

            var area = GameArea.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Screen.SetSize(area.Width, area.Height);
            if (BeforeFrame is { } beforeFrame)
            {
                delta = beforeFrame(delta);
            }

            Runtime.RunFrame(delta);
            frames++;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(barColor);
            foreach (var pass in passes)
            {
                pass.Render(Runtime, area);
                if (pass is Rendering.SceneRenderPass scene)
                {
                    Statistics.AddRenderCounts(scene.DrawCalls, scene.Triangles);
                }
            }

            var last = options.Frames is not null && frames >= options.Frames;
            if (last && options.ScreenshotPath is not null)
            {
                Failure ??= Capture(options.ScreenshotPath);
            }

            Raylib.EndDrawing();
            pacer.Presented(clock.Elapsed.TotalSeconds);
            Statistics.Add(frames == 1 ? 0 : delta * 1000.0);
            if (Statistics.FirstFrameSeconds is null)
            {
                Statistics.FirstFrameSeconds = SecondsSinceProcessStart();
                FirstFramePresented?.Invoke(this);
            }
        }
    }

    public void Dispose()
    {
        foreach (var pass in passes)
        {
            pass.Dispose();
        }

        passes.Clear();
        if (windowOpen)
        {
            Raylib.CloseWindow();
            windowOpen = false;
        }
    }

    /// <summary>Brings the window's fullscreen and vertical sync up to what the game asks.</summary>
    private void ApplyDisplaySettings()
    {
        // Borderless at the desktop's size rather than a mode switch: the game keeps its 9:16 area with bars.
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != Runtime.Fullscreen)
        {
            Raylib.ToggleBorderlessWindowed();
        }

        var vsync = Runtime.VSyncCount > 0 && !options.Uncapped;
        if (vsync != appliedVSync)
        {
            appliedVSync = vsync;
            if (vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    private bool ShouldStop(int frames) =>
        Raylib.WindowShouldClose() || Runtime.QuitRequested
        || (options.Frames is not null && frames >= options.Frames);

    private static double SecondsSinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalSeconds;
    }

    private void OpenWindow()
    {
        // Before the window exists, so errors while opening it are trapped too.
        X11ErrorTrap.Install(DisplayLost);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Runtime.VSyncCount > 0 && !options.Uncapped)
        {
            flags |= ConfigFlags.VSyncHint;
            appliedVSync = true;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        windowOpen = true;
        Raylib.SetWindowMinSize(270, 480);
        SetIcon();

        // Escape belongs to the game (it opens the pause menu), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    private static unsafe void SetIcon()
    {
        // The window copies the pixels, so they need to stay put only for the call.
        fixed (byte* pixels = WindowIcon.Pixels())
        {
            Raylib.SetWindowIcon(new Image
            {
                Data = pixels,
                Width = WindowIcon.Size,
                Height = WindowIcon.Size,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }

    /// <summary>Writes the frame drawn so far to <paramref name="path"/>; the reason when it could not.</summary>
    private static string? Capture(string path)
    {
        var fullPath = Path.GetFullPath(path);
        if (Directory.Exists(fullPath))
        {
            return $"cannot write the screenshot to \"{fullPath}\": it is a directory";
        }

        try
        {
            var directory = Path.GetDirectoryName(fullPath);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"cannot write the screenshot to \"{fullPath}\": {e.Message}";
        }

        // Flush what is batched so the capture holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        // Raylib's own warnings would say it twice; our one line says it with the likely causes.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            return Raylib.ExportImage(image, fullPath)
                ? null
                : $"cannot write the screenshot to \"{fullPath}\" (is the folder writable, and does the name end in .png?)";
        }
        finally
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.UnloadImage(image);
        }
    }
}
