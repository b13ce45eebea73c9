namespace Kestrovane.Engine.Hosting;

/// <summary>What the game may ask of the running program.</summary>
public static class Application
{
    private static EngineRuntime Runtime => EngineRuntime.Current;

    /// <summary>Frames per second the host aims for; -1 leaves it to the platform.</summary>
    public static int TargetFrameRate
    {
        get => Runtime.TargetFrameRate;
        set => Runtime.TargetFrameRate = value;
    }

    /// <summary>0: vertical sync off; 1: every vertical blank.</summary>
    public static int VSyncCount
    {
        get => Runtime.VSyncCount;
        set => Runtime.VSyncCount = value;
    }

    /// <summary>True while the game runs (false while authoring tools build content).</summary>
    public static bool IsPlaying => Runtime.IsPlaying;

    /// <summary>True in Debug builds; tests may switch it to exercise development-only paths.</summary>
    public static bool IsDevelopmentBuild { get; set; } =
#if DEBUG
        true;
#else
        false;
#endif

    public static bool IsFocused => Runtime.IsFocused;

    public static bool IsPaused => Runtime.IsPaused;

    public static void Quit() => Runtime.QuitRequested = true;
}
