using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Camera = Kestrovane.Engine.Rendering.Camera;
using Color = Kestrovane.Engine.Rendering.Color;
using Material = Kestrovane.Engine.Rendering.Material;
using Mesh = Kestrovane.Engine.Rendering.Mesh;
using Shader = Kestrovane.Engine.Rendering.Shader;

namespace Kestrovane.Desktop.Rendering;

/// <summary>
/// A scene that shows the renderer's conventions at a glance: a red cube at +x (right), a green cube at
/// +y (up), a vertex-coloured quad below, a transparent sphere on the left, a static floor of tiles, a far
/// wall lost in linear fog, a sun and an orange point light.
/// </summary>
public static class RenderShowcase
{
    public const string SceneName = "render-showcase";

    public static readonly Color FogColor = new(0.70f, 0.75f, 0.80f, 1f);
    public static readonly Color BackgroundColor = new(0.02f, 0.02f, 0.05f, 1f);

    /// <summary>Corner colours of the vertex-coloured quad: lower-left, upper-left, upper-right, lower-right.</summary>
    public static readonly Color32[] QuadColors = [new(255, 255, 0), new(0, 255, 255), new(0, 0, 255), new(255, 0, 255)];

    /// <summary>
    /// Has to run before the scene can be loaded by name; nothing is created until the scene
    /// manager calls Build.
    /// </summary>
    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    private static void Build()
    {
        // Comes first, because it would wipe the settings below; it also keeps values of an
        // earlier scene from leaking into this one.
        RenderSettings.ResetToDefaults();
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = FogColor;
        // The camera stands at z = −10, so the floor's far edge, at z = 18.9, is 28.9 ahead and
        // just short of the fog, while the wall at z = 200 is 210 ahead and far past its end.
        RenderSettings.FogStartDistance = 30f;
        RenderSettings.FogEndDistance = 90f;
        RenderSettings.AmbientMode = AmbientMode.Trilight;
        RenderSettings.AmbientSkyColor = new Color(0.35f, 0.38f, 0.45f, 1f);
        RenderSettings.AmbientEquatorColor = new Color(0.30f, 0.30f, 0.30f, 1f);
        RenderSettings.AmbientGroundColor = new Color(0.15f, 0.13f, 0.12f, 1f);
        RenderSettings.AmbientIntensity = 1f;

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        // Set back along −z, so that objects near z = 0 lie in front of it with +x to the right
        // and +y up.
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = BackgroundColor;
        camera.FieldOfView = 60f;
        // Leaves the wall, 210 units ahead, well inside the far plane, so that fog hides it and
        // not clipping.
        camera.FarClipPlane = 500f;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.96f, 0.9f, 1f);
        sun.Intensity = 0.8f;
        sun.Transform.Rotation = Rotations.Euler(40f, -25f, 0f);
        // Names the sun explicitly; without this the scene pass would take the first directional
        // light it finds.
        RenderSettings.Sun = sun;

        var lamp = new GameObject("Point Light").AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = new Color(1f, 0.6f, 0.16f, 1f);
        lamp.Intensity = 1.5f;
        lamp.Range = 9f;
        // In front of the objects and within range of both cubes: the red one's centre is about
        // 4.7 units away and the green one's 5.8.
        lamp.Transform.Position = new Vector3(0f, -1f, -4f);

        Solid("Red Cube", PrimitiveType.Cube, new Vector3(2.2f, 0f, 0f), new Vector3(1.2f), Lit(new Color(1f, 0.05f, 0.05f, 1f)));
        Solid("Green Cube", PrimitiveType.Cube, new Vector3(0f, 3.2f, 0f), new Vector3(1.2f), Lit(new Color(0.05f, 1f, 0.05f, 1f)));
        // Half-transparent, so it exercises the blended part of the scene pass.
        var glass = new Material(Shader.UnlitTransparentName) { Color = new Color(0.3f, 0.5f, 1f, 0.5f) };
        Solid("Glass Sphere", PrimitiveType.Sphere, new Vector3(-2.2f, 0f, 0f), new Vector3(1.4f), glass);

        var quad = new GameObject("Vertex Colours");
        quad.Transform.Position = new Vector3(0f, -3f, 0f);
        quad.AddComponent<MeshFilter>().SharedMesh = ColouredQuad();
        quad.AddComponent<MeshRenderer>().SharedMaterial = new Material(Shader.UnlitName) { Name = "Vertex Colour" };

        // A floor of static tiles sharing one material: merged into one draw call.
        var tile = Lit(new Color(0.45f, 0.47f, 0.5f, 1f));
        for (var i = 0; i < 12; i++)
        {
            for (var k = 0; k < 12; k++)
            {
                // Tile centres run from −11 to 11 in x and from −4 to 18 in z. At a spacing of 2
                // and a scale of 1.8, gaps keep the tiles distinguishable.
                var cube = Solid("Tile", PrimitiveType.Cube, new Vector3(i * 2f - 11f, -6f, k * 2f - 4f), new Vector3(1.8f, 0.4f, 1.8f), tile);
                cube.GetComponent<MeshRenderer>()!.IsStatic = true;
            }
        }

        // Magenta on purpose of contrast: at full fog the wall shows the fog colour, so a magenta
        // tint means that fog is not applied.
        Solid("Far Wall", PrimitiveType.Quad, new Vector3(0f, 0f, 200f), new Vector3(600f, 600f, 1f), Lit(new Color(1f, 0f, 1f, 1f)));
    }

    private static Material Lit(Color color) => new(Shader.LitName) { Color = color };

    /// <summary>
    /// Assigns the material as shared, so objects given the same instance, such as the tiles, can
    /// be merged by material.
    /// </summary>
    private static GameObject Solid(string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material)
    {
        var created = Primitives.Create(type);
        created.Name = name;
        created.Transform.Position = position;
        created.Transform.LocalScale = scale;
        created.GetComponent<MeshRenderer>()!.SharedMaterial = material;
        return created;
    }

    private static Mesh ColouredQuad()
    {
        var quad = new MeshBuilder(MeshChannels.Colors);
        ReadOnlySpan<Vector3> corners = [new(-1.5f, -1.2f, 0f), new(-1.5f, 1.2f, 0f), new(1.5f, 1.2f, 0f), new(1.5f, -1.2f, 0f)];
        for (var i = 0; i < corners.Length; i++)
        {
            quad.AddVertex(corners[i], color: QuadColors[i]);
        }

        quad.AddQuad(0, 1, 2, 3);
        var mesh = quad.Build("Vertex Colour Quad");
        mesh.RecalculateNormals();
        return mesh;
    }
}
