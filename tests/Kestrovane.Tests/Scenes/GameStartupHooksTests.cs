/*
 * Keeps the hand-written list of start-up hooks in step with the hooks marked by attributes. One
 * runner is filled by GameStartupHooks, another by searching the assembly, and their stages, names
 * and order must be equal.
 */
using Kestrovane.Engine.Scenes;
using Kestrovane.Scenes;

namespace Kestrovane.Tests.Scenes;

public class GameStartupHooksTests
{
    [Fact]
    public void The_named_hooks_are_the_attributed_ones_at_their_stages_in_the_order_reflection_found()
    {
        var named = new StartupHookRunner();
        GameStartupHooks.AddTo(named);
        var found = new StartupHookRunner();
        found.Discover(typeof(GameStartupHooks).Assembly);

        Assert.Equal(found.Order, named.Order);
        // Comparing the two runners alone would miss a hook that vanished from both, so the
        // expected order is also spelled out. A new hook must be added here as well, within its
        // stage by full name.
        Assert.Equal(
            [
                (StartupStage.SubsystemRegistration, "Kestrovane.Audio.FlightAudioController.ResetStatic"),
                (StartupStage.SubsystemRegistration, "Kestrovane.Content.FlightSoundSynthesizer.Register"),
                (StartupStage.BeforeSplashScreen, "Kestrovane.Performance.AndroidFrameRateBootstrap.Configure"),
                (StartupStage.BeforeSceneLoad, "Kestrovane.Audio.FlightAudioController.Boot"),
                (StartupStage.BeforeSceneLoad, "Kestrovane.Content.ObstacleModels.Register"),
                (StartupStage.BeforeSceneLoad, "Kestrovane.Content.PickupModels.Register"),
                (StartupStage.BeforeSceneLoad, "Kestrovane.Gameplay.Obstacles.ObstacleManager.Register"),
                (StartupStage.BeforeSceneLoad, "Kestrovane.Gameplay.Pickups.AirbornePickupManager.Register"),
                (StartupStage.BeforeSceneLoad, "Kestrovane.Gameplay.Rocket.FlightWorldScale.Initialize"),
            ],
            named.Order);
    }
}
