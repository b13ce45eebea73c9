/*
 * Registers a scene that Build assembles from nothing: camera, sun, then one holder object per
 * model path. Each holder is scaled so that the model's longest side matches the field size, and
 * the model and its outline both hang under it, so one transform carries them together. Outline
 * turns a profile's fractional shapes into bars in model units through BoxOutline and
 * CapsuleOutline, which append to the builder it hands them. Register has to run before the scene
 * can be found by its name.
 */
using System.Numerics;
using Kestrovane.Content;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Obstacles;

namespace Kestrovane.App.Showcases;

/// <summary>
/// The scene "obstacle-showcase": the three obstacle models in a column against the sky, each at the size a
/// field entry of scale 1 shows it, see-through, with its solid contact shapes outlined in bright lines.
/// </summary>
public static class ObstacleShowcase
{
    public const string SceneName = "obstacle-showcase";

    public static readonly Color Sky = new(0.47f, 0.68f, 0.92f, 1f);
    public static readonly Color OutlineColor = new(0.15f, 1f, 0.45f, 1f);

    /// <summary>
    /// Thickness as seen in the scene; Build divides it by the holder's scale, so lines come out
    /// equal on models of different size.
    /// </summary>
    private const float LineThickness = 0.012f;
    /// <summary>
    /// Counts half a circle, so one step is 180 / 24 = 7.5 degrees; the full rings take twice as
    /// many.
    /// </summary>
    private const int CapsuleSegments = 24;

    public static void Register() => SceneManager.RegisterScene(SceneName, Build);

    private static void Build()
    {
        // Comes before the ambient light and sun are set, so that the reset cannot undo them.
        RenderSettings.ResetToDefaults();
        RenderSettings.AmbientLight = new Color(0.55f, 0.6f, 0.68f, 1f);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 0f, -5.2f);
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = Sky;
        camera.FieldOfView = 50f;

        var sun = new GameObject("Sun").AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = new Color(1f, 0.97f, 0.9f, 1f);
        sun.Intensity = 1.1f;
        sun.Transform.Rotation = Rotations.Euler(35f, -30f, 0f);
        RenderSettings.Sun = sun;

        var settings = FlightEncounterSettings.Load();
        var outline = new Material(Shader.UnlitName) { Name = "Contact Outline" };

        // See-through, so that shapes inside a model (the balloon's envelope) show their outline.
        var glass = new Material(Shader.LitTransparentName) { Name = "Obstacle Glass", Color = new Color(1f, 1f, 1f, 0.55f) };
        // The index picks both the model path and the contact profile, so the two must keep the
        // same order.
        for (var type = 0; type < ObstacleModels.Paths.Length; type++)
        {
            var path = ObstacleModels.Paths[type];
            var position = new Vector3(0f, 1.45f - 1.45f * type, 0f);
            var holder = new GameObject(path);
            holder.Transform.Position = position;
            holder.Transform.Rotation = Rotations.Euler(0f, -18f, 0f);
            var model = Resources.Load<ObjectTemplate>(path)!.Instantiate(holder.Transform);
            var visual = model.GetComponentInChildren<MeshRenderer>()!;
            visual.SharedMaterial = glass;
            var size = visual.LocalBounds.Size;
            // With a longest side of 2.3 and the fallback 1.15 the scale is 0.5; the outline is
            // then built 0.012 / 0.5 = 0.024 thick and shrinks back to 0.012 under the holder.
            var scale = (settings?.fieldModelSize ?? 1.15f) / MathF.Max(size.X, MathF.Max(size.Y, size.Z));
            holder.Transform.LocalScale = new Vector3(scale);
            // Without settings, a profile or shapes, the model still appears, just without an
            // outline.
            if (settings?.ProfileFor(type)?.shapes is { } shapes)
            {
                var lines = new GameObject("Contact Shapes", holder.Transform);
                lines.AddComponent<MeshFilter>().SharedMesh = Outline(shapes, visual.LocalBounds.Center, size, LineThickness / scale);
                lines.AddComponent<MeshRenderer>().SharedMaterial = outline;
            }
        }
    }

    // Built the way the pooled obstacle sizes its hitboxes: fractions of the model's visual box.
    private static Mesh Outline(ObstacleImpactProfile.Shape[] shapes, Vector3 center, Vector3 size, float thickness)
    {
        var builder = new ObstacleMeshBuilder();
        foreach (var shape in shapes)
        {
            // Shape centers are offsets from the middle of the box, per axis: 0.25 on a side of 2
            // moves the shape by 0.5.
            var c = center + shape.center * size;
            var s = shape.size * size;
            if (shape.kind == ObstacleImpactProfile.Shape.Kind.Capsule)
            {
                // The capsule stands along Y, and the narrower of its two horizontal sides sets
                // the radius: 0.8 by 0.6 gives 0.3.
                CapsuleOutline(builder, c, MathF.Min(s.X, s.Z) * 0.5f, s.Y, thickness);
            }
            else
            {
                BoxOutline(builder, c, s * 0.5f, thickness);
            }
        }

        return builder.Build("Contact Outline");
    }

    private static void BoxOutline(ObstacleMeshBuilder builder, Vector3 c, Vector3 h, float thickness)
    {
        for (var i = 0; i < 8; i++)
        {
            var corner = Corner(c, h, i);
            for (var axis = 0; axis < 3; axis++)
            {
                var bit = 1 << axis;
                // Draws an edge only from the end whose bit is clear, so each of the 12 edges
                // appears once: corner 0 starts three bars, corner 7 none.
                if ((i & bit) == 0)
                {
                    builder.Bar(corner, Corner(c, h, i | bit), thickness, OutlineColor);
                }
            }
        }
    }

    /// <summary>
    /// Bits 0, 1 and 2 of the index choose the positive side on X, Y and Z: 5 is +X, -Y, +Z.
    /// </summary>
    private static Vector3 Corner(Vector3 c, Vector3 h, int i) =>
        c + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);

    // The capsule's silhouette from the front and from the side, and the rings where its caps begin.
    private static void CapsuleOutline(ObstacleMeshBuilder builder, Vector3 c, float radius, float height, float thickness)
    {
        // Distance from the center to where a cap begins: height 2 and radius 0.4 give 0.6, and
        // the cap adds 0.4 to reach 1. A height below twice the radius clamps to 0, which leaves a
        // sphere.
        var half = MathF.Max(height * 0.5f - radius, 0f);
        foreach (var side in new[] { Vector3.UnitX, Vector3.UnitZ })
        {
            builder.Bar(c + side * radius - Vector3.UnitY * half, c + side * radius + Vector3.UnitY * half, thickness, OutlineColor);
            builder.Bar(c - side * radius - Vector3.UnitY * half, c - side * radius + Vector3.UnitY * half, thickness, OutlineColor);
            for (var j = 0; j < CapsuleSegments; j++)
            {
                // Sweeps from 0 to 180 degrees, from one side over the pole to the other; cap
                // mirrors the same arc to the bottom.
                var a = MathF.PI * j / CapsuleSegments;
                var b = MathF.PI * (j + 1) / CapsuleSegments;
                foreach (var cap in new[] { 1f, -1f })
                {
                    var from = c + (side * MathF.Cos(a) + Vector3.UnitY * cap * MathF.Sin(a)) * radius + Vector3.UnitY * cap * half;
                    var to = c + (side * MathF.Cos(b) + Vector3.UnitY * cap * MathF.Sin(b)) * radius + Vector3.UnitY * cap * half;
                    builder.Bar(from, to, thickness, OutlineColor);
                }
            }
        }

        // At half 0 both rings fall on the same circle.
        foreach (var level in new[] { half, -half })
        {
            for (var j = 0; j < CapsuleSegments * 2; j++)
            {
                var a = MathF.PI * j / CapsuleSegments;
                var b = MathF.PI * (j + 1) / CapsuleSegments;
                builder.Bar(
                    c + new Vector3(MathF.Cos(a) * radius, level, MathF.Sin(a) * radius),
                    c + new Vector3(MathF.Cos(b) * radius, level, MathF.Sin(b) * radius),
                    thickness,
                    OutlineColor);
            }
        }
    }
}
