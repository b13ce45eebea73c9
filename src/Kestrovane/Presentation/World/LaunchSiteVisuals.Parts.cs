using System.Globalization;
using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Presentation;

// The site's parts, local to the generated root (which sits on the component's origin). Cubes are 1 tall
// and centred, cylinders 2 tall: a cube part reaching from the ground to height h is centred at h/2 with a
// y scale of h.
public sealed partial class LaunchSiteVisuals
{
    private const float TowerX = -2.35f;
    private const float TowerZ = 1.6f;

    /// <summary>Foundation, dais, exhaust well, causeway, pad guides and markers, blast trench and deflectors.</summary>
    public void BuildApron()
    {
        var concrete = concreteMaterial!;
        var metal = metalMaterial!;
        var accent = accentMaterial!;
        var utility = utilityMaterial!;

        CreatePrimitive("Launch Complex Foundation", PrimitiveType.Cube, new(0f, -0.34f, 1.35f), new(6.8f, 0.18f, 5.8f), concrete, Vector3.Zero, true);
        CreatePrimitive("Raised Launch Dais", PrimitiveType.Cylinder, new(0f, -0.12f, 0f), new(2.85f, 0.16f, 2.85f), metal, Vector3.Zero, true);
        CreatePrimitive("Exhaust Well Rim", PrimitiveType.Cylinder, new(0f, 0.055f, 0f), new(1.65f, 0.055f, 1.65f), utility, Vector3.Zero, false);
        CreatePrimitive("Exhaust Well", PrimitiveType.Cylinder, new(0f, 0.09f, 0f), new(1.28f, 0.035f, 1.28f), metal, Vector3.Zero, false);
        CreatePrimitive("Service Causeway", PrimitiveType.Cube, new(0f, -0.17f, 3.75f), new(2.25f, 0.13f, 2.8f), concrete, Vector3.Zero, false);
        for (var j = -3; j <= 3; j++)
        {
            CreatePrimitive("Pad Guide " + j.ToString(CultureInfo.InvariantCulture), PrimitiveType.Cube, new(0.58f * j, -0.075f, 3.65f), new(0.035f, 0.016f, 1.45f), utility, Vector3.Zero, false);
        }

        for (var k = 0; k < 10; k++)
        {
            var degrees = 36f * k;
            var radians = degrees * (MathF.PI / 180f);
            CreatePrimitive(
                "Pad Safety Marker " + k.ToString(CultureInfo.InvariantCulture),
                PrimitiveType.Cube,
                new(1.76f * MathF.Sin(radians), 0.13f, 1.76f * MathF.Cos(radians)),
                new(0.09f, 0.018f, 0.34f),
                k % 2 == 0 ? utility : accent,
                new(0f, degrees, 0f),
                false);
        }

        CreatePrimitive("Blast Trench", PrimitiveType.Cube, new(0f, -0.05f, 2.35f), new(1.35f, 0.1f, 2.2f), metal, Vector3.Zero, false);
        CreatePrimitive("Blast Deflector Left", PrimitiveType.Cube, new(-0.82f, 0.08f, 2.35f), new(0.12f, 0.32f, 2.15f), accent, new(0f, 0f, -18f), false);
        CreatePrimitive("Blast Deflector Right", PrimitiveType.Cube, new(0.82f, 0.08f, 2.35f), new(0.12f, 0.32f, 2.15f), accent, new(0f, 0f, 18f), false);
    }

    /// <summary>Four legs, the service core and its spine, five platforms with cross braces, mast, three arms and the warning light.</summary>
    public void BuildServiceTower()
    {
        var metal = metalMaterial!;
        var accent = accentMaterial!;
        var utility = utilityMaterial!;

        // The vertical members are centred at half their height, so their y scale is the full height:
        // legs 0 … 5.4, core 0.14 … 5.1, mast 5.25 … 6.85 with the warning light on its top.
        ReadOnlySpan<float> legOffsets = [-0.32f, 0.32f];
        foreach (var a in legOffsets)
        {
            foreach (var b in legOffsets)
            {
                CreatePrimitive("Tower Leg", PrimitiveType.Cube, new(TowerX + a, 2.7f, TowerZ + b), new(0.1f, 2f * 2.7f, 0.1f), metal, Vector3.Zero, true);
            }
        }

        CreatePrimitive("Tower Service Core", PrimitiveType.Cube, new(TowerX, 2.62f, 1.62f), new(0.38f, 2f * 2.48f, 0.38f), utility, Vector3.Zero, true);
        CreatePrimitive("Tower Accent Spine", PrimitiveType.Cube, new(TowerX, 2.72f, 1.21f), new(0.15f, 2f * 2.32f, 0.025f), accent, Vector3.Zero, false);
        for (var k = 0; k < 5; k++)
        {
            var y = 0.65f + 1.05f * k;
            CreatePrimitive("Tower Platform", PrimitiveType.Cube, new(TowerX, y, TowerZ), new(0.88f, 0.06f, 0.82f), metal, Vector3.Zero, false);
            CreatePrimitive("Tower Cross Brace Left", PrimitiveType.Cube, new(TowerX, y + 0.48f, 1.26f), new(0.83f, 0.04f, 0.04f), metal, new(0f, 0f, 38f), false);
            CreatePrimitive("Tower Cross Brace Right", PrimitiveType.Cube, new(TowerX, y + 0.48f, 1.26f), new(0.83f, 0.04f, 0.04f), metal, new(0f, 0f, -38f), false);
        }

        CreatePrimitive("Tower Mast", PrimitiveType.Cube, new(TowerX, 6.05f, TowerZ), new(0.09f, 2f * 0.8f, 0.09f), accent, Vector3.Zero, false);
        CreatePrimitive("Upper Service Arm", PrimitiveType.Cube, new(-1.27f, 4.8f, 1.48f), new(1.18f, 0.08f, 0.11f), metal, new(0f, 0f, -4f), false);
        CreatePrimitive("Mid Service Arm", PrimitiveType.Cube, new(-1.40f, 3.45f, 1.5f), new(1.02f, 0.07f, 0.1f), metal, new(0f, 0f, -3f), false);
        CreatePrimitive("Lower Service Arm", PrimitiveType.Cube, new(-1.49f, 2.1f, 1.52f), new(0.93f, 0.065f, 0.09f), metal, Vector3.Zero, false);
        CreatePrimitive("Tower Warning Light", PrimitiveType.Sphere, new(TowerX, 6.88f, TowerZ), new(0.11f, 0.11f, 0.11f), accent, Vector3.Zero, false);
    }

    /// <summary>Three fuel tanks, then the water tower, pipes and control cabinet.</summary>
    public void BuildUtilityArea()
    {
        var metal = metalMaterial!;
        var accent = accentMaterial!;
        var utility = utilityMaterial!;

        CreateTank("Fuel Tank A", new(2.4f, 0.62f, 1.8f), 0.5f, 0.7f);
        CreateTank("Fuel Tank B", new(3.08f, 0.46f, 2.45f), 0.38f, 0.52f);
        CreateTank("Fuel Tank C", new(2.08f, 0.34f, 3.2f), 0.3f, 0.4f);
        CreatePrimitive("Water Tower Legs", PrimitiveType.Cylinder, new(3.15f, 0.85f, 3.65f), new(0.09f, 0.85f, 0.09f), metal, Vector3.Zero, false);
        CreatePrimitive("Water Tower Tank", PrimitiveType.Sphere, new(3.15f, 1.82f, 3.65f), new(0.52f, 0.41f, 0.52f), utility, Vector3.Zero, false);
        CreatePrimitive("Utility Pipe", PrimitiveType.Cylinder, new(1.25f, 0.16f, 2.15f), new(0.06f, 1.28f, 0.06f), accent, new(0f, 0f, 90f), false);
        CreatePrimitive("Utility Pipe Return", PrimitiveType.Cylinder, new(1.35f, 0.11f, 2.55f), new(0.045f, 0.82f, 0.045f), metal, new(90f, 0f, 0f), false);
        CreatePrimitive("Control Cabinet", PrimitiveType.Cube, new(-2.85f, 0.25f, 3.25f), new(0.65f, 0.48f, 0.5f), utility, Vector3.Zero, true);
        CreatePrimitive("Control Cabinet Accent", PrimitiveType.Cube, new(-2.85f, 0.3f, 2.99f), new(0.42f, 0.16f, 0.025f), accent, Vector3.Zero, false);
    }

    /// <summary>A tank of five parts: body, cap, two bands and a valve, standing along the root's +y.</summary>
    public void CreateTank(string name, Vector3 position, float radius, float halfHeight)
    {
        var up = Vector3.UnitY;
        var metal = metalMaterial!;
        CreatePrimitive(name, PrimitiveType.Cylinder, position, new(radius, halfHeight, radius), utilityMaterial!, Vector3.Zero, true);
        CreatePrimitive(name + " Cap", PrimitiveType.Sphere, position + up * halfHeight, new(radius, 0.38f * radius, radius), utilityMaterial!, Vector3.Zero, false);
        CreatePrimitive(name + " Upper Band", PrimitiveType.Cylinder, position + up * (halfHeight / 2f), new(1.025f * radius, 0.025f, 1.025f * radius), metal, Vector3.Zero, false);
        CreatePrimitive(name + " Lower Band", PrimitiveType.Cylinder, position - up * (halfHeight / 2f), new(1.025f * radius, 0.025f, 1.025f * radius), metal, Vector3.Zero, false);
        CreatePrimitive(name + " Valve", PrimitiveType.Cylinder, position + up * (halfHeight + 0.32f * radius), new(0.11f * radius, 0.16f * radius, 0.11f * radius), accentMaterial!, Vector3.Zero, false);
    }

    /// <summary>One unit primitive under the generated root, hidden and never saved, with the shared material and no collider.</summary>
    public GameObject CreatePrimitive(string name, PrimitiveType primitive, Vector3 localPosition, Vector3 localScale, Material material, Vector3 localEulerAngles, bool castShadows)
    {
        // Filter and renderer by hand: a primitive's collider would reach physics before it could be removed.
        var part = new GameObject(name, generatedRoot?.Transform ?? Transform) { HideFlags = HideFlags.HideAndDontSave };
        part.Transform.LocalPosition = localPosition;
        part.Transform.LocalEulerAngles = localEulerAngles;
        part.Transform.LocalScale = localScale;
        part.AddComponent<MeshFilter>().SharedMesh = Primitives.GetMesh(primitive);
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.SharedMaterial = material;
        renderer.ShadowCasting = castShadows ? ShadowCastingMode.On : ShadowCastingMode.Off;
        renderer.ReceiveShadows = castShadows;
        return part;
    }
}
