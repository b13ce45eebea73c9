using Kestrovane.Audio;
using Kestrovane.Content;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Obstacles;
using Kestrovane.Gameplay.Pickups;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Performance;

namespace Kestrovane.Scenes;

/// <summary>
/// The game's start-up hooks, named here rather than found by reflection so that a trimmed or natively compiled
/// build keeps and runs them. Within a stage they run in this order (the order of their full names); a hook
/// gets its stage from its <see cref="StartupHookAttribute"/>, which a test holds this list to.
/// </summary>
public static class GameStartupHooks
{
    public static void AddTo(StartupHookRunner runner)
    {
        ArgumentNullException.ThrowIfNull(runner);
        Add(runner, StartupStage.SubsystemRegistration, typeof(FlightAudioController), nameof(FlightAudioController.ResetStatic), FlightAudioController.ResetStatic);
        Add(runner, StartupStage.SubsystemRegistration, typeof(FlightSoundSynthesizer), nameof(FlightSoundSynthesizer.Register), FlightSoundSynthesizer.Register);
        Add(runner, StartupStage.BeforeSplashScreen, typeof(AndroidFrameRateBootstrap), nameof(AndroidFrameRateBootstrap.Configure), AndroidFrameRateBootstrap.Configure);
        Add(runner, StartupStage.BeforeSceneLoad, typeof(FlightAudioController), nameof(FlightAudioController.Boot), FlightAudioController.Boot);
        Add(runner, StartupStage.BeforeSceneLoad, typeof(ObstacleModels), nameof(ObstacleModels.Register), ObstacleModels.Register);
        Add(runner, StartupStage.BeforeSceneLoad, typeof(PickupModels), nameof(PickupModels.Register), PickupModels.Register);
        Add(runner, StartupStage.BeforeSceneLoad, typeof(ObstacleManager), nameof(ObstacleManager.Register), ObstacleManager.Register);
        Add(runner, StartupStage.BeforeSceneLoad, typeof(AirbornePickupManager), nameof(AirbornePickupManager.Register), AirbornePickupManager.Register);
        Add(runner, StartupStage.BeforeSceneLoad, typeof(FlightWorldScale), nameof(FlightWorldScale.Initialize), FlightWorldScale.Initialize);
    }

    private static void Add(StartupHookRunner runner, StartupStage stage, Type owner, string method, Action hook) =>
        runner.Add(stage, $"{owner.FullName}.{method}", hook);
}
