using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Gameplay.Rocket;

// Stand-in models until the generated rocket meshes: each model has its own silhouette (fins, boosters,
// proportions) and livery, all about the gameplay capsule's height, standing on the rocket's origin.
public sealed partial class RocketTierController
{
    private enum Paint
    {
        Hull,
        Trim,
        Metal,
    }

    private readonly record struct Part(string Name, PrimitiveType Shape, Vector3 Position, Vector3 Scale, Paint Paint);

    private static readonly Color[][] Liveries =
    [
        [new(0.93f, 0.93f, 0.95f), new(0.85f, 0.2f, 0.15f), new(0.3f, 0.32f, 0.35f)],
        [new(0.95f, 0.9f, 0.8f), new(0.95f, 0.5f, 0.1f), new(0.32f, 0.3f, 0.28f)],
        [new(0.85f, 0.9f, 0.97f), new(0.15f, 0.4f, 0.85f), new(0.28f, 0.3f, 0.36f)],
        [new(0.3f, 0.32f, 0.35f), new(0.95f, 0.78f, 0.1f), new(0.18f, 0.18f, 0.2f)],
        [new(0.12f, 0.12f, 0.14f), new(0.9f, 0.7f, 0.25f), new(0.55f, 0.5f, 0.45f)],
    ];

    private static readonly Part[][] Silhouettes =
    [
        // MK1: a short, stout tube with two small fins.
        [
            new("Hull", PrimitiveType.Cylinder, new(0f, 0.9f, 0f), new(0.62f, 0.65f, 0.62f), Paint.Hull),
            new("Nose", PrimitiveType.Sphere, new(0f, 1.62f, 0f), new(0.62f, 0.95f, 0.62f), Paint.Trim),
            new("Nozzle", PrimitiveType.Cylinder, new(0f, 0.14f, 0f), new(0.4f, 0.12f, 0.4f), Paint.Metal),
            new("FinLeft", PrimitiveType.Cube, new(-0.36f, 0.45f, 0f), new(0.14f, 0.5f, 0.05f), Paint.Trim),
            new("FinRight", PrimitiveType.Cube, new(0.36f, 0.45f, 0f), new(0.14f, 0.5f, 0.05f), Paint.Trim),
        ],
        // MK2: slimmer and taller, three swept fins.
        [
            new("Hull", PrimitiveType.Cylinder, new(0f, 0.95f, 0f), new(0.52f, 0.72f, 0.52f), Paint.Hull),
            new("Nose", PrimitiveType.Sphere, new(0f, 1.75f, 0f), new(0.52f, 0.7f, 0.52f), Paint.Trim),
            new("Nozzle", PrimitiveType.Cylinder, new(0f, 0.13f, 0f), new(0.36f, 0.11f, 0.36f), Paint.Metal),
            new("FinLeft", PrimitiveType.Cube, new(-0.34f, 0.42f, 0f), new(0.18f, 0.62f, 0.05f), Paint.Trim),
            new("FinRight", PrimitiveType.Cube, new(0.34f, 0.42f, 0f), new(0.18f, 0.62f, 0.05f), Paint.Trim),
            new("FinRear", PrimitiveType.Cube, new(0f, 0.42f, 0.3f), new(0.05f, 0.62f, 0.18f), Paint.Trim),
            new("Band", PrimitiveType.Cylinder, new(0f, 1.35f, 0f), new(0.54f, 0.04f, 0.54f), Paint.Trim),
        ],
        // MK3: a core stage with two strap-on boosters.
        [
            new("Hull", PrimitiveType.Cylinder, new(0f, 1f, 0f), new(0.5f, 0.75f, 0.5f), Paint.Hull),
            new("Nose", PrimitiveType.Sphere, new(0f, 1.8f, 0f), new(0.5f, 0.62f, 0.5f), Paint.Trim),
            new("Nozzle", PrimitiveType.Cylinder, new(0f, 0.15f, 0f), new(0.34f, 0.12f, 0.34f), Paint.Metal),
            new("BoosterLeft", PrimitiveType.Cylinder, new(-0.37f, 0.62f, 0f), new(0.24f, 0.42f, 0.24f), Paint.Hull),
            new("BoosterRight", PrimitiveType.Cylinder, new(0.37f, 0.62f, 0f), new(0.24f, 0.42f, 0.24f), Paint.Hull),
            new("BoosterNoseLeft", PrimitiveType.Sphere, new(-0.37f, 1.07f, 0f), new(0.24f, 0.34f, 0.24f), Paint.Trim),
            new("BoosterNoseRight", PrimitiveType.Sphere, new(0.37f, 1.07f, 0f), new(0.24f, 0.34f, 0.24f), Paint.Trim),
        ],
        // MK4: heavier boosters with their own fins, a banded core.
        [
            new("Hull", PrimitiveType.Cylinder, new(0f, 1f, 0f), new(0.54f, 0.78f, 0.54f), Paint.Hull),
            new("Nose", PrimitiveType.Sphere, new(0f, 1.84f, 0f), new(0.54f, 0.6f, 0.54f), Paint.Trim),
            new("Nozzle", PrimitiveType.Cylinder, new(0f, 0.14f, 0f), new(0.4f, 0.12f, 0.4f), Paint.Metal),
            new("BoosterLeft", PrimitiveType.Cylinder, new(-0.42f, 0.66f, 0f), new(0.28f, 0.48f, 0.28f), Paint.Hull),
            new("BoosterRight", PrimitiveType.Cylinder, new(0.42f, 0.66f, 0f), new(0.28f, 0.48f, 0.28f), Paint.Hull),
            new("BoosterNoseLeft", PrimitiveType.Sphere, new(-0.42f, 1.18f, 0f), new(0.28f, 0.36f, 0.28f), Paint.Trim),
            new("BoosterNoseRight", PrimitiveType.Sphere, new(0.42f, 1.18f, 0f), new(0.28f, 0.36f, 0.28f), Paint.Trim),
            new("FinLeft", PrimitiveType.Cube, new(-0.6f, 0.3f, 0f), new(0.12f, 0.4f, 0.05f), Paint.Trim),
            new("FinRight", PrimitiveType.Cube, new(0.6f, 0.3f, 0f), new(0.12f, 0.4f, 0.05f), Paint.Trim),
            new("Band", PrimitiveType.Cylinder, new(0f, 1.45f, 0f), new(0.56f, 0.05f, 0.56f), Paint.Trim),
        ],
        // MK5: a tall core, four boosters (two in profile, two fore and aft) and a wide engine skirt.
        [
            new("Hull", PrimitiveType.Cylinder, new(0f, 1.02f, 0f), new(0.5f, 0.8f, 0.5f), Paint.Hull),
            new("Nose", PrimitiveType.Sphere, new(0f, 1.9f, 0f), new(0.5f, 0.55f, 0.5f), Paint.Trim),
            new("Skirt", PrimitiveType.Cylinder, new(0f, 0.16f, 0f), new(0.62f, 0.1f, 0.62f), Paint.Metal),
            new("BoosterLeft", PrimitiveType.Cylinder, new(-0.4f, 0.7f, 0f), new(0.26f, 0.52f, 0.26f), Paint.Hull),
            new("BoosterRight", PrimitiveType.Cylinder, new(0.4f, 0.7f, 0f), new(0.26f, 0.52f, 0.26f), Paint.Hull),
            new("BoosterFore", PrimitiveType.Cylinder, new(0f, 0.7f, -0.4f), new(0.26f, 0.52f, 0.26f), Paint.Hull),
            new("BoosterAft", PrimitiveType.Cylinder, new(0f, 0.7f, 0.4f), new(0.26f, 0.52f, 0.26f), Paint.Hull),
            new("BoosterNoseLeft", PrimitiveType.Sphere, new(-0.4f, 1.26f, 0f), new(0.26f, 0.4f, 0.26f), Paint.Trim),
            new("BoosterNoseRight", PrimitiveType.Sphere, new(0.4f, 1.26f, 0f), new(0.26f, 0.4f, 0.26f), Paint.Trim),
            new("Band", PrimitiveType.Cylinder, new(0f, 1.55f, 0f), new(0.52f, 0.05f, 0.52f), Paint.Trim),
        ],
    ];

    /// <summary>
    /// Builds the five stand-in models as children "MK1" … "MK5" of <paramref name="root"/> (only MK1 shown)
    /// and makes them this component's visual root and visual slots. Call it before the component's creation.
    /// </summary>
    public void BuildPlaceholderVisuals(Transform root)
    {
        visualRoot = root;
        var visuals = BuildPlaceholderModels(root);
        (mk1Visual, mk2Visual, mk3Visual, mk4Visual, mk5Visual) = (visuals[0], visuals[1], visuals[2], visuals[3], visuals[4]);
    }

    /// <summary>
    /// Builds the five stand-in models as children "MK1" … "MK5" of <paramref name="root"/>, indexed by tier,
    /// only MK1 shown. The flight's rocket and the garage's preview share them.
    /// </summary>
    public static GameObject[] BuildPlaceholderModels(Transform root)
    {
        var visuals = new GameObject[Silhouettes.Length];
        for (var model = 0; model < Silhouettes.Length; model++)
        {
            visuals[model] = BuildPlaceholderVisual(root, (RocketTier)model);
        }

        return visuals;
    }

    private static GameObject BuildPlaceholderVisual(Transform root, RocketTier tier)
    {
        var visual = new GameObject(tier.ToString(), root);
        var livery = Liveries[(int)tier];
        var paints = new Material[livery.Length];
        for (var i = 0; i < paints.Length; i++)
        {
            paints[i] = new Material(Primitives.DefaultMaterial) { Name = $"{tier} {(Paint)i}", Color = livery[i] };
        }

        foreach (var part in Silhouettes[(int)tier])
        {
            // Filter and renderer by hand: a primitive would bring a collider into the visuals.
            var piece = new GameObject(part.Name, visual.Transform);
            piece.Transform.LocalPosition = part.Position;
            piece.Transform.LocalScale = part.Scale;
            piece.AddComponent<MeshFilter>().SharedMesh = Primitives.GetMesh(part.Shape);
            piece.AddComponent<MeshRenderer>().SharedMaterial = paints[(int)part.Paint];
        }

        visual.SetActive(tier == RocketTier.MK1);
        return visual;
    }
}
