using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;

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

    /// <summary>Rocket mass: with the default 120 thrust the engine gives 30 m/s², so the climb nets about 20 m/s² and tops out within a few seconds.</summary>
    public const float RocketMass = 4f;

    public const float CapsuleHeight = 2.1f;
    public const float CapsuleRadius = 0.3592105f;
    public const float PlatformHeight = 0.3f;

    public static void Build()
    {
        var ground = BuildGround();
        var platform = BuildLaunchPlatform();
        var rocket = BuildRocket(ground, platform);
        BuildSun();
        BuildCamera(rocket.Transform);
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
        rocket.AddComponent<RocketThrustController>();
        rocket.AddComponent<RocketTiltController>();
        rocket.AddComponent<RocketCrashController>(crash =>
        {
            crash.groundCollider = ground;
            crash.launchPlatformCollider = platform;
        });
        BuildRocketVisual(rocket.Transform);
        return rocket;
    }

    /// <summary>A placeholder model until the generated rocket mesh: hull, nose, nozzle and two fins.</summary>
    private static void BuildRocketVisual(Transform rocket)
    {
        var root = new GameObject(VisualRootName, rocket);
        var hull = Paint(new Color(0.92f, 0.93f, 0.95f));
        var trim = Paint(new Color(0.85f, 0.2f, 0.15f));
        var metal = Paint(new Color(0.3f, 0.32f, 0.35f));
        AddPart(root.Transform, "Hull", PrimitiveType.Cylinder, new Vector3(0f, 0.95f, 0f), new Vector3(0.62f, 0.7f, 0.62f), hull);
        AddPart(root.Transform, "Nose", PrimitiveType.Sphere, new Vector3(0f, 1.7f, 0f), new Vector3(0.62f, 0.8f, 0.62f), trim);
        AddPart(root.Transform, "Nozzle", PrimitiveType.Cylinder, new Vector3(0f, 0.15f, 0f), new Vector3(0.42f, 0.1f, 0.42f), metal);
        AddPart(root.Transform, "FinLeft", PrimitiveType.Cube, new Vector3(-0.36f, 0.45f, 0f), new Vector3(0.16f, 0.55f, 0.06f), trim);
        AddPart(root.Transform, "FinRight", PrimitiveType.Cube, new Vector3(0.36f, 0.45f, 0f), new Vector3(0.16f, 0.55f, 0.06f), trim);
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
        AddPart(platform.Transform, "PlatformVisual", PrimitiveType.Cube, new Vector3(0f, PlatformHeight / 2f, 0f), size, Paint(new Color(0.55f, 0.56f, 0.58f)));
        return collider;
    }

    private static void BuildSun()
    {
        var sun = GameObject.Create("Sun", Vector3.Zero, Rotations.Euler(50f, -30f, 0f));
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;
        RenderSettings.Sun = light;
        RenderSettings.AmbientLight = new Color(0.45f, 0.5f, 0.58f);
    }

    private static void BuildCamera(Transform rocket)
    {
        var cameraObject = GameObject.Create("Main Camera", rocket.Position + RocketSideCamera.Offset, Quaternion.Identity);
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.1f;
        camera.FarClipPlane = 2000f;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.52f, 0.72f, 0.93f);
        cameraObject.AddComponent<RocketSideCamera>(follow => follow.Target = rocket);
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

    /// <summary>A plain side-view follow that keeps the rocket in frame until the flight camera arrives.</summary>
    [UpdatePriority(20)]
    internal sealed class RocketSideCamera : Behaviour
    {
        internal static readonly Vector3 Offset = new(0f, 1.2f, -9f);

        private Vector3 velocity;

        internal Transform? Target { get; set; }

        protected override void LateUpdate()
        {
            if (!Target.IsAlive())
            {
                return;
            }

            var goal = Target.Position + Offset;
            var dt = Time.UnscaledDeltaTime;
            Transform.Position = Maths.SmoothDamp(Transform.Position, goal, ref velocity, 0.15f, float.PositiveInfinity, dt);
            Transform.LookAt(Target.Position + new Vector3(0f, 1f, 0f));
        }
    }
}
