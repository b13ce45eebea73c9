using System.Diagnostics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Raylib_cs;

namespace Kestrovane.Desktop;

/// <summary>
/// Runs the engine in a native window: one engine frame per presented frame on the wall clock, then the
/// render passes in order. Window focus drives the engine's focus notifications; closing the window ends
/// the run cleanly.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly List<IRenderPass> passes = [];
    private readonly DesktopHostOptions options;
    private bool windowOpen;

    public DesktopHost(EngineRuntime runtime, DesktopHostOptions options)
    {
        Runtime = runtime;
        this.options = options;
    }

    public EngineRuntime Runtime { get; }

    public FrameStatistics Statistics { get; } = new();

    /// <summary>Called right after the window opens, before the first frame (passes that need GL state load here).</summary>
    public event Action<DesktopHost>? WindowOpened;

    public void AddPass(IRenderPass pass)
    {
        passes.Add(pass);
        passes.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    /// <summary>Opens the window and runs until it closes, the game quits, or the frame budget is spent.</summary>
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
        var previous = clock.Elapsed.TotalSeconds;
        var appliedFrameRate = int.MinValue;
        var frames = 0;
        while (!Raylib.WindowShouldClose() && !Runtime.QuitRequested && (options.Frames is null || frames < options.Frames))
        {
            if (appliedFrameRate != Runtime.TargetFrameRate)
            {
                appliedFrameRate = Runtime.TargetFrameRate;
                Raylib.SetTargetFPS(options.Uncapped ? 0 : Math.Max(0, appliedFrameRate));
            }

            var now = clock.Elapsed.TotalSeconds;
            var delta = frames == 0 ? 0.0 : now - previous;
            previous = now;

            var width = Raylib.GetScreenWidth();
            var height = Raylib.GetScreenHeight();
            Screen.SetSize(width, height);
            Runtime.SetFocus(Raylib.IsWindowFocused());

            // A minimised window is the desktop's "paused by the system".
            Runtime.SetPaused(Raylib.IsWindowMinimized());
            Runtime.RunFrame(delta);
            frames++;

            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Raylib_cs.Color(18, 22, 34, 255));
            foreach (var pass in passes)
            {
                pass.Render(Runtime, width, height);
                if (pass is Rendering.SceneRenderPass scene)
                {
                    Statistics.AddRenderCounts(scene.DrawCalls, scene.Triangles);
                }
            }

            var last = options.Frames is not null && frames >= options.Frames;
            if (last && options.ScreenshotPath is not null)
            {
                Capture(options.ScreenshotPath);
            }

            Raylib.EndDrawing();
            Statistics.Add(frames == 1 ? 0 : delta * 1000.0);
            Statistics.FirstFrameSeconds ??= SecondsSinceProcessStart();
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

    private static double SecondsSinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalSeconds;
    }

    private void OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (Runtime.VSyncCount > 0 && !options.Uncapped)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        windowOpen = true;
        Raylib.SetWindowMinSize(270, 480);

        // Escape belongs to the game (it opens the pause menu), not to the window.
        Raylib.SetExitKey(KeyboardKey.Null);
    }

    private static void Capture(string path)
    {
        var fullPath = Path.GetFullPath(path);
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
            Log.Error($"Could not write the screenshot to \"{fullPath}\": {e.Message}");
            return;
        }

        // Flush what is batched so the capture holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, fullPath))
            {
                Log.Error($"Could not write the screenshot to \"{fullPath}\".");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
