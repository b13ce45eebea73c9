using System.Numerics;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Content;

/// <summary>
/// The three obstacle models, generated: a weather balloon (low band), a broken satellite (high band) and a
/// spent booster stage. Each is one merged, vertex-coloured mesh with one lit material, its pivot at the
/// centre of its visual box, and a far mesh of about a third of its triangles with the same box, drawn once the
/// model is small on screen. Registered as object templates under their resource paths before the first scene.
/// </summary>
public static class ObstacleModels
{
    public const string WeatherBalloonPath = "Obstacles/WeatherBalloon_01";
    public const string OrbitalDebrisPath = "Obstacles/OrbitalDebris_01";
    public const string SpentBoosterPath = "Obstacles/SpentBooster_01";

    public static readonly string[] Paths = [WeatherBalloonPath, OrbitalDebrisPath, SpentBoosterPath];

    /// <summary>Below this fraction of the view's height an obstacle draws its far mesh (about 100 pixels of a 960-pixel view).</summary>
    public const float FarScreenHeight = 0.1f;

    // Per runtime: a mesh, texture or material another runtime destroyed or edited never reaches this one.
    private static RuntimeCache Cache => EngineRuntime.Current.State<RuntimeCache>();

    /// <summary>Registers the three templates; the meshes are generated once, on first instantiation.</summary>
    [StartupHook(StartupStage.BeforeSceneLoad)]
    public static void Register()
    {
        Resources.Register(WeatherBalloonPath, new ObjectTemplate("WeatherBalloon_01", root => Dress(root, 0, BuildWeatherBalloon)));
        Resources.Register(OrbitalDebrisPath, new ObjectTemplate("OrbitalDebris_01", root => Dress(root, 1, BuildOrbitalDebris)));
        Resources.Register(SpentBoosterPath, new ObjectTemplate("SpentBooster_01", root => Dress(root, 2, BuildSpentBooster)));
    }

    /// <summary>
    /// A pale latex envelope (a tall ellipsoid narrowing to a neck), a thin tether and an orange instrument box,
    /// 1.0 wide and 1.5 high before centring.
    /// </summary>
    internal static Mesh BuildWeatherBalloon(bool far = false)
    {
        var builder = new ObstacleMeshBuilder();
        var latexTop = new Color(0.98f, 0.97f, 0.93f);
        var latexBottom = new Color(0.86f, 0.84f, 0.8f);
        // Even rings and segments in fours keep the equator and the four sides, so the far mesh keeps the box.
        builder.Ellipsoid(new Vector3(0f, 0.96f, 0f), new Vector3(0.5f, 0.54f, 0.5f), far ? 8 : 14, far ? 12 : 20, h => Lerp(latexBottom, latexTop, h));
        (float, float, Color)[] neck = [(0.03f, 0.36f, latexBottom), (0.09f, 0.44f, latexBottom), (0.2f, 0.5f, latexBottom)];
        builder.Lathe(Vector3.Zero, Quaternion.Identity, neck, far ? 8 : 12);
        var tether = new Color(0.35f, 0.33f, 0.3f);
        builder.Box(new Vector3(0f, 0.26f, 0f), new Vector3(0.012f, 0.2f, 0.012f), tether);
        var orange = new Color(1f, 0.5f, 0.08f);
        builder.Box(new Vector3(0f, 0.08f, 0f), new Vector3(0.16f, 0.16f, 0.16f), orange);
        var label = new Color(0.95f, 0.95f, 0.95f);
        if (far)
        {
            // Seen from afar only the label's front shows, and the knob is under a pixel.
            builder.Panel(new Vector3(0f, 0.08f, -0.082f), new Vector2(0.1f, 0.04f), -Vector3.UnitZ, label);
        }
        else
        {
            builder.Box(new Vector3(0f, 0.08f, -0.081f), new Vector3(0.1f, 0.04f, 0.002f), label);
            builder.Box(new Vector3(0.09f, 0.12f, 0f), new Vector3(0.02f, 0.02f, 0.02f), new Color(0.2f, 0.2f, 0.22f));
        }

        builder.CenterOnBounds();
        return builder.Build(far ? "WeatherBalloon_01 far" : "WeatherBalloon_01");
    }

    /// <summary>
    /// A broken satellite: a gold-foil bus with a dish on a mast, one long solar wing on the left and one snapped
    /// short on the right, both flat to the view; 2.1 wide and 0.8 high before centring.
    /// </summary>
    internal static Mesh BuildOrbitalDebris(bool far = false)
    {
        var builder = new ObstacleMeshBuilder();
        var foil = new Color(0.86f, 0.68f, 0.26f);
        var foilDark = new Color(0.62f, 0.45f, 0.16f);
        builder.Box(Vector3.Zero, new Vector3(0.5f, 0.5f, 0.5f), foil);
        Plate(builder, far, new Vector3(0f, -0.1f, -0.251f), new Vector2(0.42f, 0.06f), -1f, foilDark);
        Plate(builder, far, new Vector3(0f, 0.12f, -0.251f), new Vector2(0.3f, 0.05f), -1f, foilDark);
        var strut = new Color(0.6f, 0.62f, 0.66f);
        builder.Box(new Vector3(-0.29f, 0.02f, 0f), new Vector3(0.08f, 0.03f, 0.03f), strut);
        builder.Box(new Vector3(0.29f, -0.04f, 0f), new Vector3(0.08f, 0.03f, 0.03f), strut);
        var cell = new Color(0.12f, 0.2f, 0.45f);
        var cellLight = new Color(0.2f, 0.32f, 0.62f);
        Wing(builder, far, -0.74f, 0.02f, 0.82f, 4, cell, cellLight);
        Wing(builder, far, 0.64f, -0.04f, 0.62f, 3, cell, cellLight);
        builder.Box(new Vector3(0f, 0.35f, 0f), new Vector3(0.03f, 0.2f, 0.03f), strut);
        (float, float, Color)[] dish = [(0.02f, 0f, strut), (0.16f, 0.07f, new Color(0.92f, 0.92f, 0.9f))];
        builder.Lathe(new Vector3(0f, 0.46f, 0f), Quaternion.Identity, dish, far ? 8 : 14);
        builder.CenterOnBounds();
        return builder.Build(far ? "OrbitalDebris_01 far" : "OrbitalDebris_01");
    }

    /// <summary>
    /// A spent stage: a white tube scorched toward its base, a dark interstage band, a bell nozzle and four fins;
    /// 0.76 across the fins and 1.38 high before centring.
    /// </summary>
    internal static Mesh BuildSpentBooster(bool far = false)
    {
        var builder = new ObstacleMeshBuilder();
        var white = new Color(0.94f, 0.94f, 0.92f);
        var scorched = new Color(0.42f, 0.36f, 0.3f);
        var band = new Color(0.2f, 0.2f, 0.22f);
        (float, float, Color)[] tube =
        [
            (0.2f, -0.6f, scorched), (0.2f, -0.25f, Lerp(scorched, white, 0.6f)), (0.2f, 0.35f, white),
            (0.2f, 0.42f, band), (0.2f, 0.5f, band), (0.2f, 0.5f, white), (0.19f, 0.6f, white),
        ];
        // The fins set the box across, so the far tube may be a hexagon.
        builder.Lathe(Vector3.Zero, Quaternion.Identity, tube, far ? 6 : 18);
        var metal = new Color(0.3f, 0.3f, 0.33f);
        (float, float, Color)[] nozzle = [(0.17f, -0.78f, new Color(0.16f, 0.14f, 0.13f)), (0.1f, -0.64f, metal), (0.12f, -0.6f, metal)];
        builder.Lathe(Vector3.Zero, Quaternion.Identity, nozzle, far ? 6 : 16);
        var fin = new Color(0.78f, 0.2f, 0.14f);
        for (var i = 0; i < 4; i++)
        {
            var turn = Rotations.AngleAxis(90f * i, Vector3.UnitY);
            builder.Box(Vector3.Transform(new Vector3(0.29f, -0.45f, 0f), turn), new Vector3(0.18f, 0.3f, 0.025f), turn, fin);
        }

        builder.CenterOnBounds();
        return builder.Build(far ? "SpentBooster_01 far" : "SpentBooster_01");
    }

    private static void Wing(ObstacleMeshBuilder builder, bool far, float centerX, float centerY, float length, int panels, Color cell, Color cellLight)
    {
        builder.Box(new Vector3(centerX, centerY, 0f), new Vector3(length, 0.38f, 0.03f), new Color(0.7f, 0.72f, 0.76f));
        var pitch = (length - 0.04f) / panels;
        for (var i = 0; i < panels; i++)
        {
            var x = centerX - length * 0.5f + 0.02f + pitch * (i + 0.5f);
            var tone = i % 2 == 0 ? cell : cellLight;
            Plate(builder, far, new Vector3(x, centerY, -0.016f), new Vector2(pitch - 0.02f, 0.34f), -1f, tone);
            Plate(builder, far, new Vector3(x, centerY, 0.016f), new Vector2(pitch - 0.02f, 0.34f), 1f, tone);
        }
    }

    // A thin plate on a face: a box up close; from afar only its outer face (toward z = side) shows.
    private static void Plate(ObstacleMeshBuilder builder, bool far, Vector3 center, Vector2 size, float side, Color color)
    {
        if (far)
        {
            builder.Panel(center + new Vector3(0f, 0f, side * 0.002f), size, Vector3.UnitZ * side, color);
        }
        else
        {
            builder.Box(center, new Vector3(size.X, size.Y, 0.004f), color);
        }
    }

    private static void Dress(GameObject root, int model, Func<bool, Mesh> build)
    {
        var cache = Cache;
        var mesh = cache.Near[model] = Alive(cache.Near[model]) ?? build(false);
        var farMesh = cache.Far[model] = Alive(cache.Far[model]) ?? build(true);
        var visual = new GameObject("Visual", root.Transform);
        visual.AddComponent<MeshFilter>().SharedMesh = mesh;
        var renderer = visual.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = cache.Material is { IsDestroyed: false } shared
            ? shared
            : cache.Material = new Material(Shader.LitName) { Name = "Obstacle" };
        renderer.FarMesh = farMesh;
        renderer.FarScreenHeight = FarScreenHeight;
    }

    private static Mesh? Alive(Mesh? mesh) => mesh is { IsDestroyed: false } ? mesh : null;

    private static Color Lerp(Color a, Color b, float t) => new(
        a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    private sealed class RuntimeCache
    {
        public Mesh?[] Near { get; } = new Mesh?[3];

        public Mesh?[] Far { get; } = new Mesh?[3];

        public Material? Material { get; set; }
    }
}
