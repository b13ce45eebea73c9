/*
 * Checks what the flight scene draws behind the rocket: the panoramic sky blend, the backdrop it
 * hides and the cloud cards around the camera. Each test loads the scene into a headless world,
 * runs at least one frame and then inspects the components found on the main camera and by name.
 * The generated world is switched off around each test through a static switch, so the constructor
 * has to set it before a scene loads and Dispose has to set it back.
 */
using System.Numerics;
using Kestrovane.Content;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Rocket;

namespace Kestrovane.Tests.Scenes;

/// <summary>The sky, backdrop and cloud cards of the flight scene as they are before the generated world takes them over.</summary>
public sealed class LaunchPrototypeSkyTests : IDisposable
{
    public LaunchPrototypeSkyTests()
    {
        // A runtime must exist before the switch is set, as the world created later starts from
        // the state that runtime carries.
        TestRuntime.Ensure();
        World3DV1.DevelopmentSwitchOff = true;
    }

    public void Dispose() => World3DV1.DevelopmentSwitchOff = false;

    [Fact]
    public void TheFlightHasTheCardsAndThePanoramicSkyWhichHidesTheBackdrop()
    {
        using var world = new FlightTestWorld();
        world.Load(LaunchPrototypeScene.Build);
        world.Host.RunFrame();
        var camera = Camera.Main!;
        var clouds = camera.GetComponent<TerrestrialEnvironmentVisuals>()!;
        Assert.Equal(TerrestrialEnvironmentVisuals.CardCount, clouds.CloudLayers.Count);
        var sky = camera.GetComponent<World360EnvironmentController>()!;
        Assert.True(sky.Enabled);
        var backdrop = GameObject.Find(LaunchPrototypeScene.AtmosphereBackdropName)!.GetComponent<MeshRenderer>()!;
        Assert.False(backdrop.Enabled);
        Assert.Equal(Shader.AtmosphereBackdropName, backdrop.SharedMaterial!.Shader.Name);
        Assert.True(backdrop.SharedMaterial.RenderQueue < Material.GeometryQueue);

        // Each card faces the camera, the object the component sits on.
        foreach (var card in clouds.CloudLayers)
        {
            var toCard = Vector3.Normalize(card.Transform.Position - camera.Transform.Position);
            // Compared to three decimals, the dot product must be at least about 0.9995, so a card
            // may be turned less than two degrees from the line of sight. Forward points away from
            // the camera.
            Assert.Equal(1f, Vector3.Dot(toCard, card.Transform.Forward), 3);
            Assert.True(card.Renderer.SharedMaterial!.IsTransparent);
        }

        // Leaving the sky blend off shows the backdrop alone.
        sky.Enabled = false;
        // No frame runs in between, so the backdrop has to come back at the moment the sky is
        // disabled.
        Assert.True(backdrop.Enabled);
    }

    [Fact]
    public void WithThePanoramicSkyOffTheBackdropShowsFromTheStart()
    {
        // The flag is static and is read for the scene built below, so it is set before the load.
        // The world is disposed inside the try block, before the flag goes back to true for other
        // tests.
        LaunchPrototypeScene.PanoramicSkyEnabled = false;
        try
        {
            using var world = new FlightTestWorld();
            world.Load(LaunchPrototypeScene.Build);
            world.Host.RunFrame();
            Assert.False(Camera.Main!.GetComponent<World360EnvironmentController>()!.Enabled);
            Assert.True(GameObject.Find(LaunchPrototypeScene.AtmosphereBackdropName)!.GetComponent<MeshRenderer>()!.Enabled);
        }
        finally
        {
            LaunchPrototypeScene.PanoramicSkyEnabled = true;
        }
    }

    [Fact]
    public void ASecondFlightReusesTheGeneratedTextures()
    {
        using var world = new FlightTestWorld();
        world.Load(LaunchPrototypeScene.Build);
        world.Host.RunFrame();
        var first = SceneTextures();
        // Taken before the second load, since the same texture objects are expected back and their
        // versions could not be compared afterwards.
        var versions = first.Select(t => t.Version).ToArray();
        // Three panoramas and six cards make nine. Were two slots to share a texture, the
        // comparison by position below would prove less.
        Assert.Equal(9, first.Distinct().Count());

        world.Load(LaunchPrototypeScene.Build);
        world.Host.RunFrame();

        // The very objects of the first flight, still alive, neither refilled nor uploaded again.
        var second = SceneTextures();
        for (var i = 0; i < first.Length; i++)
        {
            Assert.Same(first[i], second[i]);
            Assert.False(second[i].IsDestroyed, second[i].Name);
            Assert.Equal(versions[i], second[i].Version);
        }

        // Ties both ends of the array to the static texture holders, so the order in SceneTextures
        // matters here.
        Assert.Same(first[0], SkyPanoramas.Ground);
        Assert.Same(first[^1], CloudCardTextures.FarTwo);
    }

    // The three panoramas of the sky blend and the six card textures, as the flight scene's components hold them.
    private static Texture[] SceneTextures()
    {
        var camera = Camera.Main!;
        var sky = camera.GetComponent<World360EnvironmentController>()!;
        var clouds = camera.GetComponent<TerrestrialEnvironmentVisuals>()!;
        return
        [
            Panorama(sky.groundSkybox), Panorama(sky.upperAtmosphereSkybox), Panorama(sky.cloudOceanSkybox),
            clouds.cloudNearTextureOne!, clouds.cloudNearTextureTwo!, clouds.cloudMidTextureOne!,
            clouds.cloudMidTextureTwo!, clouds.cloudFarTextureOne!, clouds.cloudFarTextureTwo!,
        ];

        static Texture Panorama(Material? material) => material!.GetTexture("_TextureA")!;
    }

    [Fact]
    public void TheSkyTheAtmosphereAndTheCardsAllocateNothingPerFrame()
    {
        using var world = new FlightTestWorld();
        world.Load(LaunchPrototypeScene.Build);
        var camera = Camera.Main!;
        var sky = camera.GetComponent<World360EnvironmentController>()!;
        var clouds = camera.GetComponent<TerrestrialEnvironmentVisuals>()!;
        var atmosphere = GameObject.FindFirstObjectByType<RocketAtmosphereController>()!;
        // Lets one-time allocations of the first frames happen before the measurement starts.
        for (var i = 0; i < 120; i++)
        {
            world.Host.RunFrame();
        }

        // Their own work only: each runs its late update by hand, many times over.
        var before = AllocationMeter.Start();
        // A thousand rounds also bring out an allocation that happens just now and then.
        for (var i = 0; i < 1000; i++)
        {
            atmosphere.CallLateUpdate();
            sky.CallLateUpdate();
            clouds.CallLateUpdate();
        }

        // The counter covers the current thread alone, so work on other threads cannot disturb the
        // exact zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
