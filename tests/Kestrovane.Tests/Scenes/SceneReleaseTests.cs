using System.Runtime.CompilerServices;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Rocket;

namespace Kestrovane.Tests.Scenes;

/// <summary>Leaving a flight must let its whole scene go: nothing process-wide may keep the rocket reachable.</summary>
public class SceneReleaseTests
{
    [Fact]
    public void AfterLeavingAFlightTheRocketCanBeCollected()
    {
        using var world = new FlightTestWorld();
        var rocket = FlyAndLeave(world);

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(rocket.IsAlive, "something process-wide still holds the last flight's rocket");
        Assert.Null(RenderSettings.Sun);
    }

    // Not inlined, so that no local of the test method keeps the scene reachable.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference FlyAndLeave(FlightTestWorld world)
    {
        world.Load(LaunchPrototypeScene.Build);
        var thrust = GameObject.FindFirstObjectByType<RocketThrustController>()!;
        world.Host.Input.HoldKey(Engine.Input.Key.Space);
        world.Host.RunSeconds(8);
        var rocket = new WeakReference(thrust.GameObject);
        world.Load(MainMenuScene.Build, GameScenes.MainMenu);
        world.Host.RunFrame();
        return rocket;
    }
}
