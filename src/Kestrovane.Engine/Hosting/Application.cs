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

    /// <summary>
    /// Borderless fullscreen at the desktop's size instead of a window; the desktop host applies a change on its
    /// next frame, headless hosts have no window and ignore it.
    /// </summary>
    public static bool Fullscreen
    {
        get => Runtime.Fullscreen;
        set => Runtime.Fullscreen = value;
    }

    /// <summary>True when a desktop host runs the game (a window, a keyboard, a way to quit); tests may set it.</summary>
    public static bool IsDesktopPlatform
    {
        get => Runtime.IsDesktopPlatform;
        set => Runtime.IsDesktopPlatform = value;
    }

    /// <summary>True while the game runs (false while authoring tools build content).</summary>
    public static bool IsPlaying => Runtime.IsPlaying;

    /// <summary>True in Debug builds; tests may switch it to exercise development-only paths.</summary>
    public static bool IsDevelopmentBuild
    {
        get => Runtime.IsDevelopmentBuild;
        set => Runtime.IsDevelopmentBuild = value;
    }

    public static bool IsFocused => Runtime.IsFocused;

    public static bool IsPaused => Runtime.IsPaused;

    public static void Quit() => Runtime.QuitRequested = true;
}
