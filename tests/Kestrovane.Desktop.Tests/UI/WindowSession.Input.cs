using System.Diagnostics;

namespace Kestrovane.Desktop.Tests.UI;

// Driving a running App: its window, real clicks and keys, and captures of the window while it runs.
internal sealed partial class WindowSession
{
    /// <summary>How long a click holds the button: long enough for at least a few of the App's frames.</summary>
    public const int ClickHoldMs = 150;

    public string FindWindow() => XDoTool("search", "--sync", "--name", "Kestrovane").Split('\n')[0].Trim();

    /// <summary>A click at window pixel (x, y), held <see cref="ClickHoldMs"/>, then a pause for the App to react.</summary>
    public void Click(string window, int x, int y, int button = 1, int settleMs = 600)
    {
        XDoTool("mousemove", "--window", window, $"{x}", $"{y}");
        Thread.Sleep(100);
        XDoTool("mousedown", $"{button}");
        Thread.Sleep(ClickHoldMs);
        XDoTool("mouseup", $"{button}");
        Thread.Sleep(settleMs);
    }

    /// <summary>Presses on (x, y), moves to (x + dx, y) in small steps over about half a second, releases.</summary>
    public void Drag(string window, int x, int y, int dx)
    {
        XDoTool("mousemove", "--window", window, $"{x}", $"{y}");
        Thread.Sleep(100);
        XDoTool("mousedown", "1");
        const int steps = 12;
        for (var i = 1; i <= steps; i++)
        {
            Thread.Sleep(40);
            XDoTool("mousemove", "--window", window, $"{x + dx * i / steps}", $"{y}");
        }

        Thread.Sleep(ClickHoldMs);
        XDoTool("mouseup", "1");
        Thread.Sleep(600);
    }

    /// <summary>Gives the window the keyboard, retrying while X refuses because the window is not viewable yet.</summary>
    public void Focus(string window)
    {
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                XDoTool("windowfocus", "--sync", window);
                return;
            }
            catch (InvalidOperationException) when (attempt < 10)
            {
                Thread.Sleep(250);
            }
        }
    }

    public void Key(string window, string key, int settleMs = 600)
    {
        Focus(window);
        XDoTool("keydown", key);
        Thread.Sleep(ClickHoldMs);
        XDoTool("keyup", key);
        Thread.Sleep(settleMs);
    }

    /// <summary>Grabs what the running App's window shows into <paramref name="name"/> under the session folder.</summary>
    public string Capture(string window, string name)
    {
        var path = Path.Combine(Directory, name);
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                Run("import", ["-window", window, "PNG24:" + path], 15_000, Display);
                return path;
            }
            catch (InvalidOperationException) when (attempt < 4)
            {
                // The X server can refuse a grab for a moment ("Resource temporarily unavailable") while the
                // window is being drawn or mapped on a busy machine: try again shortly.
                Thread.Sleep(250);
            }
        }
    }

    /// <summary>Captures the window until <paramref name="ready"/> holds for a capture, or fails after <paramref name="timeoutMs"/>.</summary>
    public string CaptureWhen(string window, string name, Func<string, bool> ready, int timeoutMs, string what)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var shot = Capture(window, name);
            if (ready(shot))
            {
                return shot;
            }

            Assert.True(clock.ElapsedMilliseconds < timeoutMs, $"{what}: not seen within {timeoutMs / 1000} s");
            Thread.Sleep(500);
        }
    }

    public static bool Near((int R, int G, int B) actual, (int R, int G, int B) expected, int tolerance = 10) =>
        Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance;
}
