using System.Runtime.InteropServices;
using System.Text;

namespace Kestrovane.Desktop;

/// <summary>
/// Keeps X errors from killing the game unsaved. Xlib's own handlers print the error and end the process on
/// the spot: when another client destroys our window the next draw fails with BadDrawable, and when it kills
/// our connection Xlib exits from inside whatever call noticed. Neither can be survived (after a failed
/// request the GL driver goes on with garbage sizes and corrupts its heap), so the trap ends the game here,
/// as a normal close would: the host's end of the run goes first, then the process exits with the code it
/// gives (by default 0 for a window closed from outside and 1 for any other refused request).
/// </summary>
internal static unsafe partial class X11ErrorTrap
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static Func<string?, int>? displayLost;
    private static bool installed;

    /// <summary>
    /// Installs the handlers once per process, before the window opens (the windowing library restores the
    /// handler it finds after each of its own checks). <paramref name="onDisplayLost"/> gets null when the
    /// window or the connection was taken away, else the refused request as one line, and returns the exit code.
    /// </summary>
    public static void Install(Func<string?, int>? onDisplayLost)
    {
        displayLost = onDisplayLost;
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
        var failure = error->ErrorCode is BadWindow or BadDrawable
            ? null
            : $"the display refused a request ({Describe(display, error->ErrorCode)}, request {error->RequestCode}.{error->MinorCode})";
        End(failure);
        return 0;
    }

    [UnmanagedCallersOnly]
    private static int OnConnectionLost(IntPtr display)
    {
        // Xlib ends the process when this returns, so the save happens here or not at all.
        End(null);
        return 0;
    }

    private static void End(string? failure)
    {
        var code = failure is null ? 0 : 1;
        try
        {
            code = displayLost?.Invoke(failure) ?? code;
        }
        finally
        {
            Environment.Exit(code);
        }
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
