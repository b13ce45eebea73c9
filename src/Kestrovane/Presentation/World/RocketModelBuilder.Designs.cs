using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Progression;

namespace Kestrovane.Presentation;

// Each tier's proportions, livery and extras. Lengths are in the generators' space, where the body tube
// is 0.25 × Width in radius and the surface details were drawn for a tube DetailDesignLength long.
public static partial class RocketModelBuilder
{
    private const float DetailDesignLength = 2.6f;

    private enum Extra
    {
        None,
        RearFin,
        TwoBoosters,
        TwoFinnedBoosters,
        FourBoostersAndSkirt,
    }

    private readonly record struct Livery(Color Hull, Color Trim, Color Accent, Color Metal);

    private readonly record struct Design(
        float Width,
        float TubeLength,
        Vector3 NoseScale,
        Vector3 FinScale,
        float FinHeight,
        Vector3 BellScale,
        Extra Extra,
        float BoosterRadius,
        float BoosterLength,
        Livery Livery);

    private sealed record Paint(Material Hull, Material Trim, Material Accent, Material Metal);

    private static readonly Design[] Designs =
    [
        // MK1: short and stout, two broad fins, white and red.
        new(1.2f, 1.9f, new(1.2f, 0.95f, 1.2f), new(0.62f, 0.62f, 0.07f), 0.02f, new(1.15f, 1f, 1.15f), Extra.None, 0f, 0f,
            new(new(0.93f, 0.93f, 0.95f), new(0.85f, 0.2f, 0.15f), new(0.98f, 0.82f, 0.25f), new(0.3f, 0.32f, 0.35f))),

        // MK2: slimmer and taller, swept fins and a third one at the back, cream and orange.
        new(1.1f, 2.7f, new(1.1f, 1.2f, 1.1f), new(0.62f, 0.9f, 0.06f), 0.02f, new(1f, 1f, 1f), Extra.RearFin, 0f, 0f,
            new(new(0.95f, 0.9f, 0.8f), new(0.95f, 0.5f, 0.1f), new(0.25f, 0.25f, 0.28f), new(0.32f, 0.3f, 0.28f))),

        // MK3: a core stage with two strap-on boosters, white and blue.
        new(1.15f, 2.8f, new(1.15f, 1.1f, 1.15f), new(0.5f, 0.7f, 0.06f), 0.02f, new(1.1f, 1.05f, 1.1f), Extra.TwoBoosters, 0.13f, 1.7f,
            new(new(0.85f, 0.9f, 0.97f), new(0.15f, 0.4f, 0.85f), new(0.95f, 0.95f, 0.98f), new(0.28f, 0.3f, 0.36f))),

        // MK4: heavier finned boosters and a banded core, graphite and yellow.
        new(1.25f, 2.9f, new(1.25f, 1.05f, 1.25f), new(0.45f, 0.6f, 0.06f), 0.55f, new(1.2f, 1.1f, 1.2f), Extra.TwoFinnedBoosters, 0.16f, 2f,
            new(new(0.56f, 0.59f, 0.64f), new(0.95f, 0.78f, 0.1f), new(0.15f, 0.15f, 0.17f), new(0.22f, 0.22f, 0.25f))),

        // MK5: a tall core, four boosters and a wide engine skirt, black and gold.
        new(1.25f, 3.2f, new(1.25f, 1.25f, 1.25f), new(0.4f, 0.55f, 0.05f), 0.9f, new(1.15f, 1f, 1.15f), Extra.FourBoostersAndSkirt, 0.14f, 2.1f,
            new(new(0.2f, 0.22f, 0.3f), new(0.95f, 0.74f, 0.25f), new(0.9f, 0.3f, 0.15f), new(0.42f, 0.4f, 0.38f))),
    ];

    // Extras of every model share one set of these meshes per runtime; the main parts' meshes belong to
    // each model's own geometry component.
    // Per runtime: a mesh, texture or material another runtime destroyed or edited never reaches this one.
    private static RuntimeCache Cache => EngineRuntime.Current.State<RuntimeCache>();

    private static Mesh ExtraNose
    {
        get
        {
            var cache = Cache;
            return cache.ExtraNose is { IsDestroyed: false } mesh ? mesh : cache.ExtraNose = RocketVisualGeometry.CreateNoseCone();
        }
    }

    private static Mesh ExtraBell
    {
        get
        {
            var cache = Cache;
            return cache.ExtraBell is { IsDestroyed: false } mesh ? mesh : cache.ExtraBell = RocketVisualGeometry.CreateEngineBell();
        }
    }

    private static Mesh ExtraFin
    {
        get
        {
            var cache = Cache;
            return cache.ExtraFin is { IsDestroyed: false } mesh ? mesh : cache.ExtraFin = RocketVisualGeometry.CreateFin(1f, "Extra Fin");
        }
    }

    private static Paint Paints(RocketTier tier, Livery livery) => new(
        Make(tier, "Hull", livery.Hull),
        Make(tier, "Trim", livery.Trim),
        Make(tier, "Accent", livery.Accent),
        Make(tier, "Metal", livery.Metal));

    private static Material Make(RocketTier tier, string name, Color color) =>
        new(Primitives.DefaultMaterial) { Name = $"{tier} {name}", Color = color };

    private static void AddExtras(Transform assembly, Design design, Paint paints)
    {
        var radius = 0.25f * design.Width;
        switch (design.Extra)
        {
            case Extra.RearFin:
                // Turned to stand out of the back (+z) of the body.
                AddGeneratedPart(assembly, "Rear Fin", ExtraFin, new(0f, design.FinHeight, radius), design.FinScale, Rotations.Euler(0f, -90f, 0f), paints.Trim, paints.Accent);
                break;
            case Extra.TwoBoosters:
                AddBooster(assembly, "Booster Left", new(-(radius + design.BoosterRadius), 0f, 0f), design, paints, finned: false);
                AddBooster(assembly, "Booster Right", new(radius + design.BoosterRadius, 0f, 0f), design, paints, finned: false);
                break;
            case Extra.TwoFinnedBoosters:
                AddBooster(assembly, "Booster Left", new(-(radius + design.BoosterRadius), 0f, 0f), design, paints, finned: true);
                AddBooster(assembly, "Booster Right", new(radius + design.BoosterRadius, 0f, 0f), design, paints, finned: true);
                AddPrimitive(assembly, "Core Band", PrimitiveType.Cylinder, new(0f, 0.62f * design.TubeLength, 0f), new(2.06f * radius, 0.03f, 2.06f * radius), paints.Trim);
                break;
            case Extra.FourBoostersAndSkirt:
                var offset = radius + design.BoosterRadius;
                AddBooster(assembly, "Booster Left", new(-offset, 0f, 0f), design, paints, finned: false);
                AddBooster(assembly, "Booster Right", new(offset, 0f, 0f), design, paints, finned: false);
                AddBooster(assembly, "Booster Fore", new(0f, 0f, -offset), design, paints, finned: false);
                AddBooster(assembly, "Booster Aft", new(0f, 0f, offset), design, paints, finned: false);
                AddGeneratedPart(assembly, "Engine Skirt", ExtraBell, new(0f, 0.12f, 0f), new(1.75f * design.Width, 0.55f, 1.75f * design.Width), Quaternion.Identity, paints.Metal);
                break;
        }

    }

    private static void AddBooster(Transform assembly, string name, Vector3 foot, Design design, Paint paints, bool finned)
    {
        var r = design.BoosterRadius;
        var length = design.BoosterLength;
        var booster = new GameObject(name, assembly);
        booster.Transform.LocalPosition = foot;
        AddPrimitive(booster.Transform, "Tube", PrimitiveType.Cylinder, new(0f, length / 2f, 0f), new(2f * r, length / 2f, 2f * r), paints.Hull);
        var noseWidth = r / RocketVisualGeometry.NoseRadius;
        AddGeneratedPart(booster.Transform, "Nose", ExtraNose, new(0f, length, 0f), new(noseWidth, 0.9f * noseWidth, noseWidth), Quaternion.Identity, paints.Trim);
        var bellWidth = 0.85f * r / 0.22f;
        AddGeneratedPart(booster.Transform, "Bell", ExtraBell, Vector3.Zero, new(bellWidth, 0.6f * bellWidth, bellWidth), Quaternion.Identity, paints.Metal);
        AddPrimitive(booster.Transform, "Band", PrimitiveType.Cylinder, new(0f, 0.8f * length, 0f), new(2.06f * r, 0.025f, 2.06f * r), paints.Trim);
        if (finned)
        {
            // One small fin on the outer side, mirrored by turning it half way round for the left booster.
            var outward = foot.X < 0f ? Rotations.Euler(0f, 180f, 0f) : Quaternion.Identity;
            var side = foot.X < 0f ? -r : r;
            AddGeneratedPart(booster.Transform, "Fin", ExtraFin, new(side, 0.05f, 0f), new(0.45f, 0.5f, 0.05f), outward, paints.Trim, paints.Accent);
        }
    }

    private sealed class RuntimeCache
    {
        public Mesh? ExtraNose { get; set; }

        public Mesh? ExtraBell { get; set; }

        public Mesh? ExtraFin { get; set; }
    }
}
