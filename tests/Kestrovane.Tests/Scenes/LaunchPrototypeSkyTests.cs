/*
 * Checks the flight scene's sky: which of the panoramic sky and the backdrop is visible, how the
 * cloud cards are placed, whether textures survive a reload, and whether the late updates allocate
 * memory. Every test loads the scene into a headless FlightTestWorld and finds the components
 * through the main camera or by object name. Two static switches shape what gets built, so they
 * are set before loading and put back afterwards.
 */
using System.Diagnostics;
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
    /// <summary>
    /// xUnit creates and disposes an instance around each test, so this static switch is on for the
    /// whole test body. Dispose turns it off again so that it does not leak into other test
    /// classes.
    /// </summary>
    public LaunchPrototypeSkyTests() => World3DV1.DevelopmentSwitchOff = true;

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
        // A queue below the geometry queue draws the backdrop before the solid objects, which then
        // cover it.
        Assert.True(backdrop.SharedMaterial.RenderQueue < Material.GeometryQueue);

        // Each card faces the camera, the object the component sits on.
        foreach (var card in clouds.CloudLayers)
        {
            // The dot product of two unit vectors is 1 when they point the same way, so the card's
            // forward must run along the line from the camera to the card.
            var toCard = Vector3.Normalize(card.Transform.Position - camera.Transform.Position);
            Assert.Equal(1f, Vector3.Dot(toCard, card.Transform.Forward), 3);
            Assert.True(card.Renderer.SharedMaterial!.IsTransparent);
        }

        // Leaving the sky blend off shows the backdrop alone.
        sky.Enabled = false;
        // No frame runs in between, so disabling the sky has to bring the backdrop back
        // immediately.
        Assert.True(backdrop.Enabled);
    }

    [Fact]
    public void WithThePanoramicSkyOffTheBackdropShowsFromTheStart()
    {
        // Must be set before the scene is built. The switch is static, so the finally block
        // restores it even when an assertion fails; otherwise later tests would load without the
        // panoramic sky.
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
        // Holds the texture references from the first flight. The Assert.Same calls compare
        // identity, so regenerated textures with equal pixels would still fail.
        var first = (SkyPanoramas.Ground, CloudCardTextures.FarTwo);
        // Times the second load plus its first frame in real time, so the limit of one second
        // depends on the machine as well as on texture reuse.
        var clock = Stopwatch.StartNew();
        world.Load(LaunchPrototypeScene.Build);
        world.Host.RunFrame();
        Assert.Same(first.Ground, SkyPanoramas.Ground);
        Assert.Same(first.FarTwo, CloudCardTextures.FarTwo);
        Assert.Same(first.FarTwo, Camera.Main!.GetComponent<TerrestrialEnvironmentVisuals>()!.cloudFarTextureTwo);
        Assert.True(clock.Elapsed.TotalSeconds < 1.0, $"a reload took {clock.Elapsed.TotalMilliseconds:F0} ms");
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
        // Runs 120 ordinary frames first, so that one-time work such as lazy setup is finished
        // before allocations are measured.
        for (var i = 0; i < 120; i++)
        {
            world.Host.RunFrame();
        }

        // Their own work only: each runs its late update by hand, many times over.
        var before = GC.GetAllocatedBytesForCurrentThread();
        // A thousand rounds also expose allocations that happen only now and then, such as a
        // buffer that grows. Calling the late updates directly keeps the rest of the frame out of
        // the count.
        for (var i = 0; i < 1000; i++)
        {
            atmosphere.CallLateUpdate();
            sky.CallLateUpdate();
            clouds.CallLateUpdate();
        }

        // The counter covers the current thread alone, so work on other threads cannot disturb it,
        // and the expected difference can be exactly 0 bytes.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
