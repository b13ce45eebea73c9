using System.Runtime.InteropServices;
using System.Text;

namespace Kestrovane.Desktop;

/// <summary>
/// Keeps X errors from killing the game unsaved. Xlib's own handlers print the error and end the process on
/// the spot: when another client destroys our window, the next draw fails with BadDrawable; when it kills our
/// connection, Xlib exits from inside whatever call noticed. With the trap in place a lost window reads as a
/// close request, any other refused request as a failure the host ends on, and a lost connection runs the
/// game's last save before the process ends with 0.
/// </summary>
internal static unsafe partial class X11ErrorTrap
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static volatile bool windowLost;
    private static volatile string? failure;
    private static Action? connectionLost;
    private static bool installed;

    /// <summary>True once the X server reported our window or its drawable gone.</summary>
    public static bool WindowLost => windowLost;

    /// <summary>The first other X error, as one line; null while there was none.</summary>
    public static string? Failure => failure;

    /// <summary>
    /// Installs the handlers (once per process, before the window opens: the windowing library restores the
    /// handler it finds after each of its own checks). <paramref name="onConnectionLost"/> runs when the
    /// display connection breaks, just before the process exits.
    /// </summary>
    public static void Install(Action? onConnectionLost)
    {
        connectionLost = onConnectionLost;
        windowLost = false;
        failure = null;
        if (installed || !OperatingSystem.IsLinux())
        {
            return;
        }

        try
        {
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnConnectionLost);
            installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib, no X window: nothing to trap.
        }
    }

    [UnmanagedCallersOnly]
    private static int OnError(IntPtr display, XErrorEvent* error)
    {
        if (error->ErrorCode is BadWindow or BadDrawable)
        {
            windowLost = true;
        }
        else if (failure is null)
        {
            failure = $"the display refused a request ({Describe(display, error->ErrorCode)}, request {error->RequestCode}.{error->MinorCode})";
        }

        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(IntPtr display)
    {
        // Xlib ends the process when this returns, so the save happens here or not at all.
        try
        {
            connectionLost?.Invoke();
        }
        finally
        {
            Environment.Exit(0);
        }

        return 0;
    }

    private static string Describe(IntPtr display, byte code)
    {
        var buffer = stackalloc byte[128];
        XGetErrorText(display, code, buffer, 128);
        var text = Encoding.UTF8.GetString(MemoryMarshal.CreateReadOnlySpanFromNullTerminated(buffer));
        return text.Length > 0 ? text : $"X error {code}";
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, XErrorEvent*, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged<IntPtr, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetErrorText(IntPtr display, int code, byte* buffer, int length);
}
