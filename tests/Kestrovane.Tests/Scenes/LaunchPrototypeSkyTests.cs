using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Rocket;

namespace Kestrovane.Tests.Scenes;

public class LaunchPrototypeSkyTests
{
    [Fact]
    public void TheFlightHasTheCardsAndThePanoramicSkyWhichHidesTheBackdrop()
    {
        using var world = new FlightTestWorld();
        world.Load(LaunchPrototypeScene.Build);
        world.Host.RunFrame();
        var clouds = GameObject.FindFirstObjectByType<TerrestrialEnvironmentVisuals>()!;
        Assert.Equal(TerrestrialEnvironmentVisuals.CardCount, clouds.CloudLayers.Count);
        var sky = GameObject.FindFirstObjectByType<World360EnvironmentController>()!;
        Assert.True(sky.Enabled);
        var backdrop = GameObject.Find(LaunchPrototypeScene.AtmosphereBackdropName)!.GetComponent<MeshRenderer>()!;
        Assert.False(backdrop.Enabled);
        Assert.Equal(Shader.AtmosphereBackdropName, backdrop.SharedMaterial!.Shader.Name);
        var camera = Camera.Main!;
        foreach (var card in clouds.CloudLayers)
        {
            Console.WriteLine($"{card.Transform.GameObject.Name} {card.Transform.Position} fwd {card.Transform.Forward} scale {card.Transform.LocalScale}");
        }

        Console.WriteLine($"camera {camera.Transform.Position} fwd {camera.Transform.Forward}");
    }
}
