using System.Numerics;
using Kestrovane.Content;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation;
using Kestrovane.Presentation.Ghost;
using Kestrovane.Presentation.UI;
using Kestrovane.Presentation.UI.Settings;
using Kestrovane.Progression.Settings;

namespace Kestrovane.Scenes;

/// <summary>
/// The flight scene's authored content: the rocket on its launch platform, the ground, a sun and a camera
/// that keeps the rocket in view from the side.
/// </summary>
public static class LaunchPrototypeScene
{
    public const string RocketName = "Rocket";
    public const string VisualRootName = "VisualRoot";
    public const string GroundName = "Ground";
    public const string LaunchPlatformName = "LaunchPlatform";
    public const string LaunchSiteName = "Launch Site";
    public const string AtmosphereBackdropName = "Atmosphere Backdrop";
    public const string GhostFlightName = "Ghost Flight";

    /// <summary>
    /// Whether the panoramic sky blend starts enabled (the default). Off, the atmosphere backdrop shows
    /// instead: a development switch for looking at the backdrop alone.
    /// </summary>
    public static bool PanoramicSkyEnabled
    {
        get => EngineRuntime.Current.State<PanoramicSkySwitch>().Value;
        set => EngineRuntime.Current.State<PanoramicSkySwitch>().Value = value;
    }

    /// <summary>Rocket mass: with the default 120 thrust the engine gives 30 m/s², so the climb nets about 20 m/s² and tops out within a few seconds.</summary>
    public const float RocketMass = 4f;

    public const float CapsuleHeight = 2.1f;
    public const float CapsuleRadius = 0.3592105f;
    public const float PlatformHeight = 0.3f;

    /// <summary>Render queue of what is drawn before all opaque geometry.</summary>
    public const int BackgroundQueue = 1000;

    /// <summary>The main camera's authored pose relative to the rocket; the classic follow frames from it.</summary>
    public static readonly Vector3 CameraOffset = new(0f, 6f, -14f);

    /// <summary>Degrees the authored camera looks down.</summary>
    public const float CameraPitch = 12f;

    public static void Build()
    {
        GameSettingsApplier.Apply();
        FullscreenShortcut.Create();
        var ground = BuildGround();
        var platform = BuildLaunchPlatform();
        var rocket = BuildRocket(ground, platform);
        ground.GameObject.AddComponent<FlightGroundFollow>(follow => follow.target = rocket.Transform);
        var atmosphere = BuildAtmosphere(rocket.Transform);
        RocketEffectsContent.Build(rocket, atmosphere);
        GameObject.Find(LaunchSiteName)!.GetComponent<LaunchSiteVisuals>()!.visualAltitudeSource = atmosphere;
        var sun = BuildSun();
        var camera = BuildCamera(rocket.Transform, atmosphere, sun);
        BuildCloudCards(camera, rocket.Transform, atmosphere);
        BuildGeneratedWorld(atmosphere, sun);

        // After the rocket: its components bind it to the world scale before the HUD's are created.
        var hud = LaunchPrototypeUi.Build(rocket);
        BuildGhost(rocket, hud);
    }

    // Reads the flight and draws beside it; nothing of the flight reads it.
    private static void BuildGhost(GameObject rocket, GameplayUIController hud)
    {
        var hudRect = hud.Transform as RectTransform;
        new GameObject(GhostFlightName).AddComponent<GhostFlight>(ghost =>
        {
            ghost.rocketBody = rocket.GetComponent<Rigidbody>();
            ghost.thrust = rocket.GetComponent<RocketThrustController>();
            ghost.tierController = rocket.GetComponent<RocketTierController>();
            ghost.rocketVisualRoot = rocket.Transform.Find(VisualRootName);
            ghost.hud = hud;
            ghost.markerParent = hudRect;
            ghost.markerBelow = hudRect?.Find(LaunchPrototypeUi.PauseOverlayName);
        });
    }

    private static GameObject BuildRocket(Collider ground, Collider platform)
    {
        var rocket = GameObject.Create(RocketName, new Vector3(0f, PlatformHeight, 0f), Quaternion.Identity);
        rocket.AddComponent<Rigidbody>(body =>
        {
            body.Mass = RocketMass;
            body.Constraints = RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationY;
        });
        rocket.AddComponent<CapsuleCollider>(capsule =>
        {
            capsule.Center = new Vector3(0f, CapsuleHeight / 2f, 0f);
            capsule.Radius = CapsuleRadius;
            capsule.Height = CapsuleHeight;
        });
        var thrust = rocket.AddComponent<RocketThrustController>();
        var tilt = rocket.AddComponent<RocketTiltController>();
        var crash = rocket.AddComponent<RocketCrashController>(c =>
        {
            c.groundCollider = ground;
            c.launchPlatformCollider = platform;
        });

        // The coast: steering and wind once the tank is empty.
        rocket.AddComponent<RocketCoastWind>();
        rocket.AddComponent<RocketCoastSteering>();

        var visualRoot = new GameObject(VisualRootName, rocket.Transform);

        // Added last, but its creation hook runs first: the selected model is applied before the others start.
        rocket.AddComponent<RocketTierController>(tier =>
        {
            tier.thrustController = thrust;
            tier.tiltController = tilt;
            tier.crashController = crash;
            tier.visualRoot = visualRoot.Transform;
            (tier.mk1Visual, tier.mk2Visual, tier.mk3Visual, tier.mk4Visual, tier.mk5Visual) = Models(RocketModelBuilder.BuildAll(visualRoot.Transform));
        });
        return rocket;
    }

    private static BoxCollider BuildGround()
    {
        var ground = GameObject.Create(GroundName, Vector3.Zero, Quaternion.Identity);
        var collider = ground.AddComponent<BoxCollider>(box =>
        {
            box.Center = new Vector3(0f, -0.5f, 0f);
            box.Size = new Vector3(4000f, 1f, 80f);
        });
        AddPart(ground.Transform, "GroundVisual", PrimitiveType.Cube, new Vector3(0f, -0.5f, 0f), new Vector3(600f, 1f, 80f), Paint(new Color(0.36f, 0.55f, 0.3f)));
        return collider;
    }

    private static BoxCollider BuildLaunchPlatform()
    {
        var platform = GameObject.Create(LaunchPlatformName, Vector3.Zero, Quaternion.Identity);
        var size = new Vector3(2.4f, PlatformHeight, 2.4f);
        var collider = platform.AddComponent<BoxCollider>(box =>
        {
            box.Center = new Vector3(0f, PlatformHeight / 2f, 0f);
            box.Size = size;
        });
        BuildLaunchSite();
        return collider;
    }

    // Publishes the visual altitude the scenery reads and draws the backdrop behind everything (the panoramic
    // sky hides it while it is on). Its shader covers the screen whatever the quad's pose, so it is never culled.
    private static RocketAtmosphereController BuildAtmosphere(Transform rocket)
    {
        var backdrop = new GameObject(AtmosphereBackdropName);
        backdrop.AddComponent<MeshFilter>().SharedMesh = Primitives.GetMesh(PrimitiveType.Quad);
        var renderer = backdrop.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = new Material(Shader.AtmosphereBackdropName) { Name = "Atmosphere Backdrop", RenderQueue = BackgroundQueue };
        renderer.ShadowCasting = ShadowCastingMode.Off;
        renderer.ReceiveShadows = false;
        renderer.Bounds = new Bounds(Vector3.Zero, new Vector3(1e9f));
        return new GameObject("Atmosphere").AddComponent<RocketAtmosphereController>(atmosphere =>
        {
            atmosphere.target = rocket;
            atmosphere.atmosphereRenderer = renderer;
            atmosphere.atmosphereStartHeight = PlatformHeight;
        });
    }

    // Six cloud cards in three rings around the rocket. On the camera's object, so every card turns to face the view.
    private static void BuildCloudCards(GameObject camera, Transform rocket, RocketAtmosphereController atmosphere)
    {
        camera.AddComponent<TerrestrialEnvironmentVisuals>(clouds =>
        {
            clouds.altitudeTarget = rocket;
            clouds.visualAltitudeSource = atmosphere;
            clouds.atmosphereRenderer = atmosphere.atmosphereRenderer;
            // Faster than the component's default so the rings visibly drift past during a minute's flight.
            clouds.cloudDriftSpeed = 0.03f;
            clouds.cloudMaterial = new Material(Shader.CloudCardName) { Name = "Cloud Card", RenderQueue = Material.TransparentQueue };
            clouds.cloudNearTextureOne = CloudCardTextures.NearOne;
            clouds.cloudNearTextureTwo = CloudCardTextures.NearTwo;
            clouds.cloudMidTextureOne = CloudCardTextures.MidOne;
            clouds.cloudMidTextureTwo = CloudCardTextures.MidTwo;
            clouds.cloudFarTextureOne = CloudCardTextures.FarOne;
            clouds.cloudFarTextureTwo = CloudCardTextures.FarTwo;
        });
    }

    // The launch complex draws the pad: its dais top is the platform collider's top, its apron lies on the ground.
    private static void BuildLaunchSite()
    {
        var site = GameObject.Create(LaunchSiteName, new Vector3(0f, PlatformHeight - 0.04f, 0f), Quaternion.Identity);
        site.AddComponent<LaunchSiteVisuals>(visuals =>
        {
            visuals.concreteMaterial = new Material(Primitives.DefaultMaterial) { Name = "Launch Site Concrete", Color = new Color(0.66f, 0.66f, 0.63f) };
            visuals.metalMaterial = new Material(Primitives.DefaultMaterial) { Name = "Launch Site Metal", Color = new Color(0.36f, 0.39f, 0.44f) };
            visuals.accentMaterial = new Material(Primitives.DefaultMaterial) { Name = "Launch Site Accent", Color = new Color(0.93f, 0.38f, 0.12f) };
            visuals.utilityMaterial = new Material(Primitives.DefaultMaterial) { Name = "Launch Site Utility", Color = new Color(0.9f, 0.9f, 0.88f) };
        });
    }

    private static Light BuildSun()
    {
        var sun = GameObject.Create("Sun", Vector3.Zero, Rotations.Euler(50f, -30f, 0f));
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;
        RenderSettings.Sun = light;
        RenderSettings.AmbientLight = new Color(0.45f, 0.5f, 0.58f);
        return light;
    }

    private static GameObject BuildCamera(Transform rocket, RocketAtmosphereController atmosphere, Light sun)
    {
        var cameraObject = GameObject.Create("Main Camera", rocket.Position + CameraOffset, Rotations.Euler(CameraPitch, 0f, 0f));
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 2000f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.52f, 0.72f, 0.93f);
        cameraObject.AddComponent<World360EnvironmentController>(sky =>
        {
            sky.altitudeSource = atmosphere;
            sky.groundSkybox = Panorama("Ground Panorama", SkyPanoramas.Ground);
            sky.upperAtmosphereSkybox = Panorama("Upper Atmosphere Panorama", SkyPanoramas.UpperAtmosphere);
            sky.cloudOceanSkybox = Panorama("Cloud Ocean Panorama", SkyPanoramas.CloudOcean);
            sky.legacyAtmosphereBackdrop = atmosphere.atmosphereRenderer;
            sky.directionalLight = sun;
            sky.sunYawElevation = new Vector2(SkyPanoramas.SunYawDegrees, SkyPanoramas.SunElevationDegrees);
            sky.Enabled = PanoramicSkyEnabled;
        });
        cameraObject.AddComponent<VerticalCameraFollow>(follow =>
        {
            follow.target = rocket;
            follow.spatialHullRoot = rocket.Find(VisualRootName);
        });
        return cameraObject;
    }

    // The generated surroundings take the sky, light and ground visual over; the ground collider stays. Its flat
    // corridor lies 0.52 below the component, so the component is raised to put it on the collider's top.
    private static void BuildGeneratedWorld(RocketAtmosphereController atmosphere, Light sun)
    {
        if (World3DV1.DevelopmentSwitchOff)
        {
            return;
        }

        var camera = GameObject.Find("Main Camera")!.GetComponent<Camera>()!;

        camera.FarClipPlane = World3DV1.ViewDistance;
        var terrain = new Material(Shader.TerrainName) { Name = "World Terrain" };
        terrain.SetFloat("_StageVisibility", 1f);
        terrain.SetFloat("_Detail", 1f);
        var vegetation = new Material(Shader.TerrainName) { Name = "World Vegetation" };
        vegetation.SetFloat("_StageVisibility", 1f);
        var sky = new Material(Shader.ProceduralSkyName) { Name = "World Sky" };
        sky.SetColor("_SkyTint", new Color(0.3f, 0.53f, 0.86f, 1f));
        sky.SetFloat("_AtmosphereThickness", 1f);
        sky.SetColor("_GroundColor", new Color(0.46f, 0.61f, 0.75f, 1f));
        var clouds = new Material(Shader.CloudName) { Name = "World Clouds" };
        clouds.SetFloat("_StageVisibility", 1f);
        GameObject.Create("World 3D V1", new Vector3(0f, -World3DV1.CorridorHeight, 0f), Quaternion.Identity).AddComponent<World3DV1>(world =>
        {
            world.viewCamera = camera;
            world.oldClouds = camera.GetComponent<TerrestrialEnvironmentVisuals>();
            world.sun = sun;
            world.panorama = camera.GetComponent<World360EnvironmentController>();
            world.atmosphere = atmosphere;
            world.oldBackdrop = atmosphere.atmosphereRenderer;
            world.oldGround = GameObject.Find(GroundName)!.Transform.Find("GroundVisual")!.GameObject;
            world.terrainMaterial = terrain;
            world.vegetationMaterial = vegetation;
            world.skyMaterial = sky;
            world.cloudMaterial = clouds;
            world.controlBuilding = World3DV1.ControlBuildingTemplate;
            world.serviceTower = World3DV1.ServiceTowerTemplate;
            world.fuelTanks = World3DV1.FuelTanksTemplate;
            world.buildingMaterial = Paint(Color.White);
            world.towerMaterial = Paint(Color.White);
            world.tanksMaterial = Paint(Color.White);
        });
    }

    private static (GameObject, GameObject, GameObject, GameObject, GameObject) Models(GameObject[] models) =>
        (models[0], models[1], models[2], models[3], models[4]);

    private static Material Panorama(string name, Texture2D texture)
    {
        var material = new Material(Shader.SkyBlendName) { Name = name };
        material.SetTexture("_TextureA", texture);
        material.SetFloat("_Exposure", 1f);
        material.SetColor("_Tint", Color.White);
        material.SetFloat("_Rotation", 0f);
        return material;
    }

    private static Material Paint(Color color) => new(Primitives.DefaultMaterial) { Color = color };

    // Built by hand rather than as primitives so that no collider joins the rocket's or the ground's shape.
    private static void AddPart(Transform parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material)
    {
        var part = new GameObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshFilter>().SharedMesh = Primitives.GetMesh(type);
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
    }

    // The current runtime's choice; a runtime created after it keeps it, as the App's start-up sets it once.
    private sealed class PanoramicSkySwitch : ICarriedState
    {
        public bool Value { get; set; } = true;

        public object CarryOver() => new PanoramicSkySwitch { Value = Value };
    }
}
