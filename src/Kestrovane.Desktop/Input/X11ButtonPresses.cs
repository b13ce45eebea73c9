using System.Runtime.InteropServices;

namespace Kestrovane.Desktop.Input;

/// <summary>
/// Notes every mouse button press the window's X connection receives, the moment Xlib reads it. Raylib keeps
/// only each button's state at the end of a poll, so a press and its release read in the same poll (a quick
/// click) would leave no trace of the press; this sees the press itself. It hooks Xlib's conversion of
/// ButtonPress events on the display of the current GL context (the window's own connection) and calls the
/// converter it replaced.
/// </summary>
internal static unsafe partial class X11ButtonPresses
{
    private const int ButtonPress = 4;
    private const int ButtonCount = 3;

    private static readonly int[] pressed = new int[ButtonCount];
    private static delegate* unmanaged<IntPtr, XButtonEvent*, IntPtr, int> previous;
    private static bool tried;

    /// <summary>Whether the hook is in (Linux, X11, GLX); without it only button states are seen.</summary>
    public static bool Installed { get; private set; }

    /// <summary>Hooks the current GL context's display once; call on the window's thread after it opened.</summary>
    public static void Install()
    {
        if (tried)
        {
            return;
        }

        tried = true;
        if (!OperatingSystem.IsLinux() || CurrentDisplay() is not { } display || display == IntPtr.Zero)
        {
            return;
        }

        try
        {
            // Xlib gives every core event its converter when the connection opens, so there is always one to hand on to.
            previous = XESetWireToEvent(display, ButtonPress, &OnWireToEvent);
            Installed = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No Xlib: nothing to hook.
        }
    }

    /// <summary>Whether X button <paramref name="button"/> (1 left, 2 middle, 3 right) was pressed since the last call for it.</summary>
    public static bool TakePress(int button) =>
        button is >= 1 and <= ButtonCount && Interlocked.Exchange(ref pressed[button - 1], 0) != 0;

    [UnmanagedCallersOnly]
    private static int OnWireToEvent(IntPtr display, XButtonEvent* converted, IntPtr wire)
    {
        var result = previous == null ? 0 : previous(display, converted, wire);
        if (result != 0 && converted->Type == ButtonPress && converted->Button is >= 1 and <= ButtonCount)
        {
            Volatile.Write(ref pressed[converted->Button - 1], 1);
        }

        return result;
    }

    private static IntPtr? CurrentDisplay()
    {
        foreach (var name in (string[])["libGLX.so.0", "libGL.so.1"])
        {
            if (NativeLibrary.TryLoad(name, out var library) && NativeLibrary.TryGetExport(library, "glXGetCurrentDisplay", out var export))
            {
                return ((delegate* unmanaged<IntPtr>)export)();
            }
        }

        return null;
    }

    /// <summary>The head of Xlib's XButtonEvent (LP64 layout) up to the button.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XButtonEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint Root;
        public nuint Subwindow;
        public nuint Time;
        public int X;
        public int Y;
        public int XRoot;
        public int YRoot;
        public uint State;
        public uint Button;
    }

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged<IntPtr, XButtonEvent*, IntPtr, int> XESetWireToEvent(
        IntPtr display, int eventNumber, delegate* unmanaged<IntPtr, XButtonEvent*, IntPtr, int> converter);
}
