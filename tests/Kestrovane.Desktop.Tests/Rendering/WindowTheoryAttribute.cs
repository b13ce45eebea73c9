namespace Kestrovane.Desktop.Tests.Rendering;

/// <summary>A table of window tests: runs only where <see cref="WindowFactAttribute"/> would.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (!WindowTestEnvironment.IsAvailable(out var reason))
        {
            Skip = reason;
        }
    }
}
