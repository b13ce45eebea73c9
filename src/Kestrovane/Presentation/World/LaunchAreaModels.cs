/*
 * Builds three vertex-coloured meshes from boxes, branches and lobes, and sets instances of a
 * template on the terrain or at a given height. A build method passed to Model fills a fresh mesh
 * builder, which becomes a mesh; Attach hangs such a mesh on an object, and Place copies a
 * template and fits the copy to a wanted size. The builders work in their own units with the
 * ground at y = 0, because Place measures the result and rescales it. No state is kept between
 * calls.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using static Kestrovane.Presentation.WorldPrimitives;

namespace Kestrovane.Presentation;

/// <summary>
/// The three launch-area models, built from the same primitives as the dressing, and their placement on the
/// terrain. Each model is one vertex-coloured mesh.
/// </summary>
internal static class LaunchAreaModels
{
    /// <summary>
    /// Instantiates <paramref name="template"/> under <paramref name="root"/>, scaled so its largest side is <paramref name="width"/>,
    /// turned by <paramref name="yaw"/> degrees and standing on the terrain (or centred at the height) with
    /// <paramref name="material"/> on every renderer. Null without a template.
    /// </summary>
    public static GameObject? Place(GameObject? root, ObjectTemplate? template, Material? material, string name, Vector3 position, float width, float yaw, bool ground, Vector3? shape = null)
    {
        if (template is null || !root.IsAlive())
        {
            return null;
        }

        // The pose is reset before measuring, so whatever pose the template carries affects
        // neither the measured size nor the final placement.
        var instance = template.Instantiate(root!.Transform);
        instance.Name = name;
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalRotation = Quaternion.Identity;
        instance.Transform.LocalScale = Vector3.One;

        var renderers = instance.GetComponentsInChildren<Renderer>(includeInactive: true);
        // With nothing to measure, the instance stays at the root's origin, unscaled, and width,
        // yaw and position go unused.
        if (renderers.Length == 0)
        {
            return instance;
        }

        var bounds = renderers[0].Bounds;
        foreach (var renderer in renderers)
        {
            bounds.Encapsulate(renderer.Bounds);
        }

        // Measured in the root's frame, which the instance shares at its reset pose.
        var min = instance.Transform.InverseTransformPoint(bounds.Min);
        var max = instance.Transform.InverseTransformPoint(bounds.Max);
        // A turned root can swap min and max on an axis, as a half turn about y does for x and z;
        // hence the absolute value here and the lower of the two y values below.
        var size = Vector3.Abs(max - min);
        var largest = MathF.Max(size.X, MathF.Max(size.Y, size.Z));
        // The largest side may be the height, as on the service tower, and then width sets the
        // height. A side of 10 with width 25 gives 2.5; shape multiplies afterwards, so a shape y
        // of 0.5 leaves 1.25 on that axis. A near-zero size keeps scale 1 rather than dividing by
        // it.
        var sigma = largest < 1e-4f ? 1f : width / largest;
        var scale = sigma * (shape ?? Vector3.One);
        var rotation = Rotations.AngleAxis(yaw, Vector3.UnitY);
        var center = (min + max) / 2f;
        var reference = ground ? new Vector3(center.X, MathF.Min(min.Y, max.Y), center.Z) : center;
        // On the ground position.Y is ignored. The same x and z serve as root-local coordinates
        // and as the terrain lookup, and the height found becomes a local y.
        var target = new Vector3(position.X, ground ? WorldTerrain.Height(position.X, position.Z) : position.Y, position.Z);

        instance.Transform.LocalScale = scale;
        instance.Transform.LocalRotation = rotation;
        // The transform scales, then turns, then moves, so the reference point is taken through
        // the first two and subtracted; it then lands exactly on the target whatever the yaw.
        instance.Transform.LocalPosition = target - Vector3.Transform(reference * scale, rotation);
        foreach (var renderer in renderers)
        {
            // Without a live material the template's own materials stay.
            if (material.IsAlive())
            {
                renderer.SharedMaterial = material;
            }

            renderer.ShadowCasting = ground ? ShadowCastingMode.On : ShadowCastingMode.Off;
        }

        return instance;
    }

    /// <summary>
    /// Sets no material; Place gives one to the instance's renderers.
    /// </summary>
    public static void Attach(GameObject target, Mesh mesh)
    {
        var part = new GameObject("Model", target.Transform);
        part.AddComponent<MeshFilter>().SharedMesh = mesh;
        part.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// The mesh is not recorded in any GeneratedMeshes list, so DestroyMeshes does not reach it and
    /// the caller has to release it.
    /// </summary>
    public static Mesh Model(string name, Action<MeshBuilder> build)
    {
        var parts = NewParts();
        build(parts);
        return GeneratedMeshes.Create(name, parts);
    }

    /// <summary>
    /// Box sizes fit together as half extents: the base spans y 0 … 0.3, the walls 0.3 … 3.5 and
    /// the upper block 3.5 … 4.7, where the antenna starts. Glass is centred 0.02 outside the wall
    /// face so that it shows.
    /// </summary>
    public static void BuildControlBuilding(MeshBuilder m)
    {
        var wall = new Color(0.86f, 0.84f, 0.78f, 1f);
        var glass = new Color(0.16f, 0.27f, 0.38f, 1f);
        var trim = new Color(0.3f, 0.32f, 0.34f, 1f);
        AddUtilityBox(m, new Vector3(0f, 0.15f, 0f), new Vector3(5.3f, 0.15f, 3.3f), trim);
        AddUtilityBox(m, new Vector3(0f, 1.9f, 0f), new Vector3(5f, 1.6f, 3f), wall);
        AddUtilityBox(m, new Vector3(-1.2f, 4.1f, 0f), new Vector3(3.2f, 0.6f, 2.4f), wall);
        for (var storey = 0; storey < 2; storey++)
        {
            var y = 1.2f + 1.35f * storey;
            AddUtilityBox(m, new Vector3(0f, y, -3.02f), new Vector3(4.4f, 0.38f, 0.04f), glass);
            AddUtilityBox(m, new Vector3(0f, y, 3.02f), new Vector3(4.4f, 0.38f, 0.04f), glass);
        }

        AddUtilityBox(m, new Vector3(-1.2f, 4.15f, -2.42f), new Vector3(2.8f, 0.3f, 0.04f), glass);
        AddUtilityBox(m, new Vector3(0f, 3.55f, 0f), new Vector3(5.1f, 0.06f, 3.1f), trim);
        AddUtilityBox(m, new Vector3(3f, 3.9f, 1f), new Vector3(0.9f, 0.35f, 0.7f), trim);
        AddBranch(m, new Vector3(-3.6f, 4.7f, 1f), new Vector3(-3.6f, 7.2f, 1f), 0.06f, 0.03f, trim);
        AddLobe(m, new Vector3(-3.6f, 7.25f, 1f), new Vector3(0.12f, 0.12f, 0.12f), new Color(0.95f, 0.25f, 0.12f, 1f), 0, 6, 3);
    }

    /// <summary>
    /// The arm reaches x = -4.2 while the base ends at 2.2, so the bounds are centred at x = -1 and
    /// Place puts that point, not the tower's axis, on the target.
    /// </summary>
    public static void BuildServiceTower(MeshBuilder m)
    {
        var steel = new Color(0.42f, 0.45f, 0.5f, 1f);
        var red = new Color(0.86f, 0.22f, 0.12f, 1f);
        var white = new Color(0.92f, 0.92f, 0.9f, 1f);
        const float half = 1.4f, top = 16f;
        // Listed around the square, so the next index is always a neighbouring leg and the last
        // leg joins the first.
        ReadOnlySpan<Vector2> legs = [new(-half, -half), new(half, -half), new(half, half), new(-half, half)];
        for (var i = 0; i < 4; i++)
        {
            var a = legs[i];
            var b = legs[(i + 1) % 4];
            AddBranch(m, new Vector3(a.X, 0f, a.Y), new Vector3(a.X, top, a.Y), 0.16f, 0.12f, steel);
            // Eight levels of 2 units fill the 16 of top; change them together.
            for (var level = 0; level < 8; level++)
            {
                float y0 = 2f * level, y1 = y0 + 2f;
                AddBranch(m, new Vector3(a.X, y0, a.Y), new Vector3(b.X, y1, b.Y), 0.05f, 0.05f, steel);
                AddBranch(m, new Vector3(a.X, y1, a.Y), new Vector3(b.X, y1, b.Y), 0.05f, 0.05f, steel);
            }
        }

        AddUtilityBox(m, new Vector3(0f, 0.2f, 0f), new Vector3(2.2f, 0.2f, 2.2f), new Color(0.55f, 0.55f, 0.52f, 1f));
        for (var deck = 1; deck <= 3; deck++)
        {
            AddUtilityBox(m, new Vector3(0f, 4.5f * deck, 0f), new Vector3(1.9f, 0.08f, 1.9f), steel);
        }

        // Four bands 0.7 high span 16 … 18.8, which is top + 2.8, where the mast begins.
        for (var band = 0; band < 4; band++)
        {
            AddUtilityBox(m, new Vector3(0f, top + 0.35f + 0.7f * band, 0f), new Vector3(1.5f, 0.35f, 1.5f), band % 2 == 0 ? red : white);
        }

        AddUtilityBox(m, new Vector3(-2.8f, 13.6f, 0f), new Vector3(1.4f, 0.12f, 0.3f), steel);
        AddBranch(m, new Vector3(0f, top + 2.8f, 0f), new Vector3(0f, top + 4.4f, 0f), 0.06f, 0.03f, steel);
        AddLobe(m, new Vector3(0f, top + 4.45f, 0f), new Vector3(0.15f, 0.15f, 0.15f), red, 1, 6, 3);
    }

    /// <summary>
    /// The tanks' undersides are at 0.55 and the saddles span 0.1 … 1, so they overlap both tank
    /// and pad. The stripe is 0.03 wider than the tank on each side, which keeps it visible.
    /// </summary>
    public static void BuildFuelTanks(MeshBuilder m)
    {
        var tank = new Color(0.9f, 0.9f, 0.88f, 1f);
        var saddle = new Color(0.36f, 0.38f, 0.4f, 1f);
        var stripe = new Color(0.2f, 0.42f, 0.72f, 1f);
        AddUtilityBox(m, new Vector3(0f, 0.1f, 0f), new Vector3(3.2f, 0.1f, 4.6f), new Color(0.55f, 0.55f, 0.52f, 1f));
        for (var i = 0; i < 2; i++)
        {
            var x = i == 0 ? -1.4f : 1.4f;
            AddLobe(m, new Vector3(x, 1.6f, 0f), new Vector3(1.05f, 1.05f, 4f), tank, 0, 16, 10);
            AddUtilityBox(m, new Vector3(x, 1.6f, 0f), new Vector3(1.08f, 0.25f, 0.06f), stripe);
            foreach (var z in (ReadOnlySpan<float>)[-2.2f, 2.2f])
            {
                AddUtilityBox(m, new Vector3(x, 0.55f, z), new Vector3(0.8f, 0.45f, 0.22f), saddle);
            }
        }

        AddBranch(m, new Vector3(-1.4f, 2.75f, 3f), new Vector3(1.4f, 2.75f, 3f), 0.12f, 0.12f, saddle);
        // Runs from the middle of the cross pipe down to the pad's top at 0.2.
        AddBranch(m, new Vector3(0f, 2.75f, 3f), new Vector3(0f, 0.2f, 4.4f), 0.12f, 0.12f, saddle);
    }
}
