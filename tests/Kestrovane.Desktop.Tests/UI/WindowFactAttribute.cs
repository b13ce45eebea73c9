namespace Kestrovane.Desktop.Tests.UI;

/// <summary>
/// A test that opens real windows under a virtual X server. xunit 2 cannot skip at run time, so these are
/// skipped at discovery unless KESTROVANE_WINDOW_TESTS=1 (they need Xvfb, xdotool and ImageMagick).
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public const string Variable = "KESTROVANE_WINDOW_TESTS";

    public WindowFactAttribute()
    {
        if (Environment.GetEnvironmentVariable(Variable) != "1")
        {
            Skip = $"window test: set {Variable}=1 (needs Xvfb, xdotool, ImageMagick)";
        }
    }
}
