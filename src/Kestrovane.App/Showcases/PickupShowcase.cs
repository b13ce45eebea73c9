/*
 * Registers a scene that Build fills in one pass: camera and sun, four stacked sky quads with a
 * fuel and a shield pickup in front of each, then two rockets at the right, one with the shell and
 * one without. Place puts each pickup under its own holder, while the shell is parented to its
 * rocket and sized from the launch scene's capsule constants, so it follows changes to them.
 */
using System.Numerics;
using Kestrovane.Content;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation;
using Kestrovane.Progression;
using Kestrovane.Scenes;

namespace Kestrovane.App.Showcases;

/// <summary>
/// The scene "pickup-showcase": a fuel can and a shield pickup in four bands of sky, from the pad's blue to
/// near-black space, beside an MK5 wrapped in the shield's shell, all at flight scale and dimly lit as high up.
/// </summary>
public static class PickupShowcase
{
    public const string SceneName = "pickup-showcase";

    /// <summary>
    /// Ordered from top to bottom of the picture; the last color is also the camera's background,
    /// seen wherever no quad covers the view.
    /// </summary>
    private static readonly Color[] Bands =
    [
        new(0.52f, 0.72f, 0.93f, 1f),
        new(0.25f, 0.42f, 0.72f, 1f),
        new(0.07f, 0.12f, 0.27f, 1f),
        new(0.01f, 0.012f, 0.03f, 1f),
    ];

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    private static void Build()
    {
        RenderSettings.ResetToDefaults();
        RenderSettings.AmbientLight = new Color(0.25f, 0.27f, 0.32f, 1f);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -7f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Bands[3];
        camera.FieldOfView = 60f;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.97f, 0.9f, 1f);
        sun.Intensity = 1.1f;
        sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
        RenderSettings.Sun = sun;

        const float bandHeight = 2.02f;
        for (var i = 0; i < Bands.Length; i++)
        {
            // Centers the stack on zero: the rows lie at 3.03, 1.01, -1.01 and -3.03. The 1.5 is
            // half of four bands less one, so it must change with the number of bands.
            var y = 1.5f * bandHeight - bandHeight * i;
            var band = new GameObject("Sky band " + i);
            // Behind the pickups at z 0, as seen from the camera at z -7.
            band.Transform.Position = new Vector3(0f, y, 1.2f);
            band.Transform.LocalScale = new Vector3(12f, bandHeight, 1f);
            band.AddComponent<MeshFilter>().SharedMesh = Primitives.GetMesh(PrimitiveType.Quad);
            // A material per band, because the color belongs to the material and a shared one
            // would tint all bands alike.
            band.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.UnlitName) { Color = Bands[i] };

            // The yaw grows with the row, so each band shows the pickup from another angle.
            Place(PickupModels.FuelPickupPath, new Vector3(-1.9f, y, 0f), 20f + 25f * i);
            Place(PickupModels.ShieldPickupPath, new Vector3(-0.6f, y, 0f), 10f + 20f * i);
        }

        // An MK5 in its shell, fitted the way the shield fits it to the flight capsule.
        var rocket = new GameObject("Shielded rocket");
        rocket.Transform.Position = new Vector3(1.3f, -1.6f, 0f);
        RocketModelBuilder.Build(rocket.Transform, RocketTier.MK5);
        var shell = Resources.Load<ObjectTemplate>(PickupModels.ShieldVisualPath)!.Instantiate(rocket.Transform);
        // Half the capsule's height up, which is its middle when the rocket's origin is at the
        // capsule's foot.
        shell.Transform.LocalPosition = new Vector3(0f, LaunchPrototypeScene.CapsuleHeight / 2f, 0f);
        // Across, 2.6 radii are 1.3 diameters; along the height, 1.08 leaves 4 percent over at
        // each end, for a shell model one unit in size.
        shell.Transform.LocalScale = new Vector3(
            2.6f * LaunchPrototypeScene.CapsuleRadius, 1.08f * LaunchPrototypeScene.CapsuleHeight, 2.6f * LaunchPrototypeScene.CapsuleRadius);
        var bare = new GameObject("Bare rocket");
        bare.Transform.Position = new Vector3(1.3f, 1.5f, 0f);
        RocketModelBuilder.Build(bare.Transform, RocketTier.MK5);
    }

    private static void Place(string path, Vector3 position, float yaw)
    {
        var holder = new GameObject(path);
        holder.Transform.Position = position;
        holder.Transform.Rotation = Rotations.Euler(0f, yaw, 0f);
        Resources.Load<ObjectTemplate>(path)!.Instantiate(holder.Transform);
    }
}
