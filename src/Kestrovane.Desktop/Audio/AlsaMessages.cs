using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Kestrovane.Desktop.Audio;

/// <summary>
/// Keeps the sound library's own diagnostics off standard error: without a sound card it prints dozens of
/// lines before the game's single "runs silent" warning. Nothing happens where the library is missing.
/// </summary>
internal static unsafe partial class AlsaMessages
{
    public static void Silence()
    {
        try
        {
            _ = SetErrorHandler(&Ignore);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA here: nothing to silence.
        }
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);

    // Called with a printf-style tail of arguments, which it ignores.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }
}
