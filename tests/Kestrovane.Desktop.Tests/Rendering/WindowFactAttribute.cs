namespace Kestrovane.Desktop.Tests.Rendering;

/// <summary>
/// A test that opens a real window under Xvfb. It runs only with KESTROVANE_WINDOW_TESTS=1 and with
/// xvfb-run and ImageMagick's convert on the path; otherwise it is reported as skipped with the reason.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!WindowTestEnvironment.IsAvailable(out var reason))
        {
            Skip = reason;
        }
    }
}
