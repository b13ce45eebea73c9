using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Progression;

namespace Kestrovane.Presentation;

/// <summary>
/// Assembles the five rocket models from a body tube and the generated nose, fins, bell and surface details,
/// each with its own proportions, livery and extras (MK2's third fin, boosters on MK3 and MK4, MK5's four
/// boosters and skirt). Every model stands on its parent's origin about 2.1 units tall and carries no collider.
/// Used by the flight scene and the garage preview.
/// </summary>
public static partial class RocketModelBuilder
{
    /// <summary>Height every model is built to, in its parent's units: the gameplay capsule's.</summary>
    public const float ModelHeight = 2.1f;

    /// <summary>Builds "MK1" … "MK5" under <paramref name="root"/>, only <paramref name="shown"/> active, in tier order.</summary>
    public static GameObject[] BuildAll(Transform root, RocketTier shown = RocketTier.MK1)
    {
        var models = new GameObject[Designs.Length];
        for (var tier = 0; tier < models.Length; tier++)
        {
            models[tier] = Build(root, (RocketTier)tier);
            models[tier].SetActive((RocketTier)tier == shown);
        }

        return models;
    }

    /// <summary>Builds one tier's model under <paramref name="root"/>, named after the tier, with its geometry already generated.</summary>
    public static GameObject Build(Transform root, RocketTier tier)
    {
        var design = Designs[Math.Clamp((int)tier, 0, Designs.Length - 1)];
        var paints = Paints(tier, design.Livery);
        var model = new GameObject(tier.ToString(), root);

        // Parts are laid out in the generators' space (body radius 0.25 × width, bell mouth at y = −0.42 ×
        // bell scale); the assembly scales that down so the whole model is ModelHeight tall on the origin.
        var bellDrop = 0.42f * design.BellScale.Y;
        var designHeight = bellDrop + design.TubeLength + RocketVisualGeometry.NoseHeight * design.NoseScale.Y;
        var scale = ModelHeight / designHeight;
        var assembly = new GameObject("Assembly", model.Transform);
        assembly.Transform.LocalPosition = new Vector3(0f, bellDrop * scale, 0f);
        assembly.Transform.LocalScale = new Vector3(scale);

        var radius = 0.25f * design.Width;
        AddPrimitive(assembly.Transform, "Body Tube", PrimitiveType.Cylinder, new(0f, design.TubeLength / 2f, 0f), new(2f * radius, design.TubeLength / 2f, 2f * radius), paints.Hull);

        var nose = AddHolder(assembly.Transform, "Nose", new(0f, design.TubeLength, 0f), design.NoseScale, paints.Trim);
        var leftFin = AddHolder(assembly.Transform, "Left Fin", new(-radius, design.FinHeight, 0f), design.FinScale, paints.Trim, paints.Accent);
        var rightFin = AddHolder(assembly.Transform, "Right Fin", new(radius, design.FinHeight, 0f), design.FinScale, paints.Trim, paints.Accent);
        var bell = AddHolder(assembly.Transform, "Engine Bell", Vector3.Zero, design.BellScale, paints.Metal);
        var details = AddHolder(assembly.Transform, "Surface Details", Vector3.Zero, new(design.Width, design.TubeLength / DetailDesignLength, design.Width), paints.Trim, paints.Metal);

        // The geometry is generated now, so every holder has its mesh before anything measures the model,
        // even while the model stays inactive; enabling it later rebuilds identical meshes.
        var geometry = model.AddComponent<RocketVisualGeometry>(g =>
        {
            g.noseFilter = nose;
            g.leftFinFilter = leftFin;
            g.rightFinFilter = rightFin;
            g.nozzleFilter = bell;
            g.surfaceDetailFilter = details;
        });
        geometry.RebuildGeometry();

        AddExtras(assembly.Transform, design, paints);
        return model;
    }

    private static MeshFilter AddHolder(Transform parent, string name, Vector3 position, Vector3 scale, params Material[] materials)
    {
        var holder = new GameObject(name, parent);
        holder.Transform.LocalPosition = position;
        holder.Transform.LocalScale = scale;
        var filter = holder.AddComponent<MeshFilter>();
        holder.AddComponent<MeshRenderer>().SharedMaterials = materials;
        return filter;
    }

    // Filter and renderer by hand: a primitive would bring a collider into the visuals.
    private static GameObject AddPrimitive(Transform parent, string name, PrimitiveType type, Vector3 position, Vector3 scale, Material material)
    {
        var part = new GameObject(name, parent);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        part.AddComponent<MeshFilter>().SharedMesh = Primitives.GetMesh(type);
        part.AddComponent<MeshRenderer>().SharedMaterial = material;
        return part;
    }

    private static MeshFilter AddGeneratedPart(Transform parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Quaternion rotation, params Material[] materials)
    {
        var filter = AddHolder(parent, name, position, scale, materials);
        filter.Transform.LocalRotation = rotation;
        filter.SharedMesh = mesh;
        return filter;
    }
}
