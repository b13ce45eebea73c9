using System.Runtime.InteropServices;

namespace Kestrovane.Desktop;

/// <summary>
/// Tells whether a window can be opened at all. The windowing library kills the process when it finds no
/// display, so we ask the X server ourselves first.
/// </summary>
public static partial class DisplayProbe
{
    public static bool TryFindDisplay(out string reason) => TryFindDisplay(out reason, out _);

    /// <summary>Also gives the default screen's size in pixels (0 × 0 where it cannot be asked).</summary>
    public static bool TryFindDisplay(out string reason, out (int Width, int Height) screen)
    {
        screen = (0, 0);
        if (!OperatingSystem.IsLinux())
        {
            reason = "";
            return true;
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display found (DISPLAY is not set); run with --headless, or under a virtual screen such as xvfb-run";
            return false;
        }

        try
        {
            var connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero)
            {
                reason = $"cannot open display \"{display}\"; run with --headless, or start the X server";
                return false;
            }

            var number = XDefaultScreen(connection);
            screen = (XDisplayWidth(connection, number), XDisplayHeight(connection, number));
            XCloseDisplay(connection);
            reason = "";
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = $"the X11 client library is missing ({e.Message}); install libx11-6 or run with --headless";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport("libX11.so.6")]
    private static partial int XDisplayHeight(IntPtr display, int screen);
}
