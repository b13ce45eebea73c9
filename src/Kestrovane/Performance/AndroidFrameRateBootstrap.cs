using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Performance;

/// <summary>Fixes the frame pacing before anything else runs: vertical sync off, 60 frames per second.</summary>
public static class AndroidFrameRateBootstrap
{
    public const int TargetFrameRate = 60;

    [StartupHook(StartupStage.BeforeSplashScreen)]
    public static void Configure()
    {
        Application.VSyncCount = 0;
        Application.TargetFrameRate = TargetFrameRate;
    }
}
