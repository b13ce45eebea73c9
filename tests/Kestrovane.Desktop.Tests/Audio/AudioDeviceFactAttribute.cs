namespace Kestrovane.Desktop.Tests.Audio;

/// <summary>
/// A test that opens a real (silent) sound device through Raylib. It runs with the window checks
/// (KESTROVANE_WINDOW_TESTS=1), where Raylib's native libraries and libasound are installed.
/// </summary>
public sealed class AudioDeviceFactAttribute : FactAttribute
{
    public AudioDeviceFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("KESTROVANE_WINDOW_TESTS") != "1")
        {
            Skip = "audio device test: set KESTROVANE_WINDOW_TESTS=1 (needs Raylib's native libraries and libasound)";
        }
        else if (!File.Exists("/usr/lib/x86_64-linux-gnu/libasound.so.2") && !File.Exists("/lib/x86_64-linux-gnu/libasound.so.2"))
        {
            Skip = "audio device test: libasound2 is not installed";
        }
    }
}
