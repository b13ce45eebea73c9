namespace Kestrovane.Desktop.Tests.UI;

/// <summary>A table of real-window cases; skipped at discovery unless KESTROVANE_WINDOW_TESTS=1, as <see cref="WindowFactAttribute"/>.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (Environment.GetEnvironmentVariable(WindowFactAttribute.Variable) != "1")
        {
            Skip = $"window test: set {WindowFactAttribute.Variable}=1 (needs Xvfb, xdotool, ImageMagick)";
        }
    }
}
