using System.Numerics;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Content;

/// <summary>
/// The airborne pickup models, generated: a red jerrycan with a yellow cap and handle, a blue shield emblem in a
/// bright ring, and the translucent shell shown around a shielded rocket. Each is one merged, vertex-coloured
/// mesh with its pivot at its centre. The pickups put their bright parts on an unlit second material, so they
/// read from the pad's blue sky to near-black space. Registered as object templates before the first scene.
/// </summary>
public static class PickupModels
{
    public const string FuelPickupPath = "AirbornePickups/FuelPickup_01";
    public const string ShieldPickupPath = "AirbornePickups/ShieldPickup_01";
    public const string ShieldVisualPath = "AirbornePickups/ShieldVisual";

    public static readonly string[] Paths = [FuelPickupPath, ShieldPickupPath, ShieldVisualPath];

    // Per runtime: a mesh, texture or material another runtime destroyed or edited never reaches this one.
    private static RuntimeCache Cache => EngineRuntime.Current.State<RuntimeCache>();

    /// <summary>Registers the three templates; the meshes are generated once, on first instantiation.</summary>
    [StartupHook(StartupStage.BeforeSceneLoad)]
    public static void Register()
    {
        Resources.Register(FuelPickupPath, new ObjectTemplate("FuelPickup_01", root =>
        {
            var cache = Cache;
            Dress(root, cache.FuelPickup = Alive(cache.FuelPickup) ?? BuildFuelPickup(), Lit(), Glow());
        }));
        Resources.Register(ShieldPickupPath, new ObjectTemplate("ShieldPickup_01", root =>
        {
            var cache = Cache;
            Dress(root, cache.ShieldPickup = Alive(cache.ShieldPickup) ?? BuildShieldPickup(), Lit(), Glow());
        }));
        Resources.Register(ShieldVisualPath, new ObjectTemplate("ShieldVisual", root =>
        {
            var cache = Cache;
            var mesh = cache.ShieldVisual = Alive(cache.ShieldVisual) ?? BuildShieldVisual();
            var visual = new GameObject("Visual", root.Transform);
            visual.AddComponent<MeshFilter>().SharedMesh = mesh;
            var renderer = visual.AddComponent<MeshRenderer>();
            renderer.SharedMaterial = cache.Shell is { IsDestroyed: false } existing
                ? existing
                : cache.Shell = new Material(Shader.UnlitTransparentName) { Name = "Pickup Shield Shell" };
            renderer.ShadowCasting = ShadowCastingMode.Off;
            renderer.ReceiveShadows = false;
        }));
    }

    /// <summary>
    /// A jerrycan 0.44 wide, 0.62 high with its handle and 0.2 deep: a red body with pressed cross ribs (lit),
    /// a yellow rim round both faces, a three-bar handle and a spout cap (unlit).
    /// </summary>
    internal static Mesh BuildFuelPickup()
    {
        var model = new ObstacleMeshBuilder();
        var red = new Color(0.9f, 0.1f, 0.08f);
        var ribs = new Color(0.7f, 0.06f, 0.05f);
        model.Box(Vector3.Zero, new Vector3(0.44f, 0.52f, 0.2f), red);
        foreach (var side in new[] { -1f, 1f })
        {
            var z = side * 0.104f;
            var cross = Rotations.AngleAxis(40f, Vector3.UnitZ);
            var other = Rotations.AngleAxis(-40f, Vector3.UnitZ);
            model.Box(new Vector3(0f, -0.02f, z), new Vector3(0.05f, 0.5f, 0.012f), cross, ribs);
            model.Box(new Vector3(0f, -0.02f, z), new Vector3(0.05f, 0.5f, 0.012f), other, ribs);
        }

        // The bright parts: the unlit sub-mesh.
        model.SubMesh = 1;
        var yellow = new Color(1f, 0.86f, 0.12f);
        foreach (var side in new[] { -1f, 1f })
        {
            var z = side * 0.106f;
            model.Box(new Vector3(0f, 0.25f, z), new Vector3(0.44f, 0.03f, 0.012f), yellow);
            model.Box(new Vector3(0f, -0.25f, z), new Vector3(0.44f, 0.03f, 0.012f), yellow);
            model.Box(new Vector3(-0.205f, 0f, z), new Vector3(0.03f, 0.52f, 0.012f), yellow);
            model.Box(new Vector3(0.205f, 0f, z), new Vector3(0.03f, 0.52f, 0.012f), yellow);
        }

        // Handle: three posts joined by a grip along the top, toward the back corner.
        for (var i = 0; i < 3; i++)
        {
            model.Box(new Vector3(-0.16f + 0.08f * i, 0.29f, 0f), new Vector3(0.03f, 0.06f, 0.06f), yellow);
        }

        model.Box(new Vector3(-0.08f, 0.33f, 0f), new Vector3(0.22f, 0.035f, 0.07f), yellow);

        // Spout and cap on the front corner, tilted outward.
        var tilt = Rotations.AngleAxis(-30f, Vector3.UnitZ);
        (float, float, Color)[] spout = [(0.05f, 0f, yellow), (0.05f, 0.06f, yellow), (0.06f, 0.06f, yellow), (0.06f, 0.1f, yellow)];
        model.Lathe(new Vector3(0.14f, 0.25f, 0f), tilt, spout, 12);

        return Centred(model, "FuelPickup_01");
    }

    /// <summary>
    /// A shield emblem (a heater shield: a square top over a point) in deep blue with a light blue face (lit),
    /// inside a bright pale-cyan ring 0.8 across and a white chevron on the face (unlit).
    /// </summary>
    internal static Mesh BuildShieldPickup()
    {
        var model = new ObstacleMeshBuilder();
        var deep = new Color(0.1f, 0.3f, 0.95f);
        var face = new Color(0.3f, 0.62f, 1f);
        var diamond = Rotations.AngleAxis(45f, Vector3.UnitZ);
        model.Box(new Vector3(0f, 0.08f, 0f), new Vector3(0.38f, 0.2f, 0.08f), deep);
        model.Box(new Vector3(0f, -0.03f, 0f), new Vector3(0.27f, 0.27f, 0.08f), diamond, deep);
        foreach (var side in new[] { -1f, 1f })
        {
            var z = side * 0.042f;
            model.Box(new Vector3(0f, 0.085f, z), new Vector3(0.3f, 0.15f, 0.006f), face);
            model.Box(new Vector3(0f, -0.02f, z), new Vector3(0.21f, 0.21f, 0.006f), diamond, face);
        }

        // The bright parts: the unlit sub-mesh.
        model.SubMesh = 1;
        var ring = new Color(0.78f, 0.96f, 1f);
        const int Segments = 32;
        for (var i = 0; i < Segments; i++)
        {
            var a0 = 2f * MathF.PI * i / Segments;
            var a1 = 2f * MathF.PI * (i + 1) / Segments;
            var from = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f) * 0.37f;
            var to = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f) * 0.37f;
            var along = Vector3.Normalize(to - from);
            model.Bar(from - along * 0.012f, to + along * 0.012f, 0.06f, ring);
        }

        // A white chevron pointing up on both faces.
        var white = new Color(1f, 1f, 1f);
        foreach (var side in new[] { -1f, 1f })
        {
            var z = side * 0.047f;
            model.Box(new Vector3(-0.045f, 0.04f, z), new Vector3(0.15f, 0.045f, 0.006f), Rotations.AngleAxis(40f, Vector3.UnitZ), white);
            model.Box(new Vector3(0.045f, 0.04f, z), new Vector3(0.15f, 0.045f, 0.006f), Rotations.AngleAxis(-40f, Vector3.UnitZ), white);
        }

        return Centred(model, "ShieldPickup_01");
    }

    /// <summary>A sphere of diameter 1 on its pivot, pale cyan, clearer at the middle and denser toward the poles.</summary>
    internal static Mesh BuildShieldVisual()
    {
        var builder = new ObstacleMeshBuilder();
        builder.Ellipsoid(Vector3.Zero, new Vector3(0.5f), 18, 28, static h =>
        {
            var band = MathF.Abs(2f * h - 1f);
            return new Color(0.62f, 0.93f, 1f, 0.26f + 0.3f * band * band);
        });
        return builder.Build("ShieldVisual");
    }

    // The lit parts in sub-mesh 0, the unlit ones in sub-mesh 1, centred together on their box.
    private static Mesh Centred(ObstacleMeshBuilder builder, string name)
    {
        builder.CenterOnBounds();
        return builder.Build(name);
    }

    private static void Dress(GameObject root, Mesh mesh, Material litMaterial, Material glowMaterial)
    {
        var visual = new GameObject("Visual", root.Transform);
        visual.AddComponent<MeshFilter>().SharedMesh = mesh;
        visual.AddComponent<MeshRenderer>().SharedMaterials = [litMaterial, glowMaterial];
    }

    private static Material Lit()
    {
        var cache = Cache;
        return cache.Lit is { IsDestroyed: false } shared ? shared : cache.Lit = new Material(Shader.LitName) { Name = "Pickup" };
    }

    private static Material Glow()
    {
        var cache = Cache;
        return cache.Glow is { IsDestroyed: false } shared ? shared : cache.Glow = new Material(Shader.UnlitName) { Name = "Pickup Glow" };
    }

    private static Mesh? Alive(Mesh? mesh) => mesh is { IsDestroyed: false } ? mesh : null;

    private sealed class RuntimeCache
    {
        public Mesh? FuelPickup { get; set; }

        public Mesh? ShieldPickup { get; set; }

        public Mesh? ShieldVisual { get; set; }

        public Material? Lit { get; set; }

        public Material? Glow { get; set; }

        public Material? Shell { get; set; }
    }
}
