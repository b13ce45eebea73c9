/*
 * Checks the models RocketModelBuilder makes for the rocket tiers: they stand on y = 0, share one
 * height, differ in width and carry no colliders, and a model that is switched off and on has
 * equal meshes again. Sizes come from WorldBounds, which includes inactive renderers because only
 * the chosen tier is active.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation;
using Kestrovane.Progression;

namespace Kestrovane.Tests.Presentation.World;

public class RocketModelBuilderTests
{
    /// <summary>
    /// Encloses the transformed corners of each renderer's local box, so a rotated part may give a
    /// box looser than its mesh. Without renderers the result stays inverted and the height checks
    /// fail.
    /// </summary>
    private static (Vector3 Min, Vector3 Max) WorldBounds(GameObject model)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var bounds = renderer.LocalBounds;
            var matrix = renderer.Transform.LocalToWorldMatrix;
            // The three low bits of the index choose minimum or maximum per axis: corner 5 is
            // binary 101, so it takes maximum X, minimum Y and maximum Z.
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3(
                    (corner & 1) == 0 ? bounds.Min.X : bounds.Max.X,
                    (corner & 2) == 0 ? bounds.Min.Y : bounds.Max.Y,
                    (corner & 4) == 0 ? bounds.Min.Z : bounds.Max.Z);
                var world = Vector3.Transform(local, matrix);
                min = Vector3.Min(min, world);
                max = Vector3.Max(max, world);
            }
        }

        return (min, max);
    }

    [Fact]
    public void EveryTierStandsOnTheOriginAtTheCapsulesHeightWithItsMeshesBuiltAndNoCollider()
    {
        _ = new HeadlessHost();
        var root = new GameObject("VisualRoot");
        var models = RocketModelBuilder.BuildAll(root.Transform, RocketTier.MK3);
        Assert.Equal(["MK1", "MK2", "MK3", "MK4", "MK5"], models.Select(m => m.Name));
        Assert.Equal([false, false, true, false, false], models.Select(m => m.ActiveSelf));
        Assert.Empty(root.GetComponentsInChildren<Collider>(includeInactive: true));

        var halfWidths = new List<float>();
        foreach (var model in models)
        {
            Assert.All(model.GetComponentsInChildren<MeshFilter>(includeInactive: true), f => Assert.NotNull(f.SharedMesh));
            var (min, max) = WorldBounds(model);
            Assert.Equal(0f, min.Y, 2);
            Assert.Equal(RocketModelBuilder.ModelHeight, max.Y, 2);
            // Takes the farther reach on either side of x = 0, so a lopsided model is measured by
            // its wider side.
            halfWidths.Add(MathF.Max(max.X, -min.X));
        }

        // Each model has its own proportions, so the booster contacts fitted to its width differ too.
        Assert.Equal(5, halfWidths.Select(w => MathF.Round(w, 3)).Distinct().Count());
        Assert.All(halfWidths, w => Assert.InRange(w, 0.25f, 0.7f));
    }

    [Fact]
    public void EnablingAModelRebuildsTheSameMeshes()
    {
        var host = new HeadlessHost();
        var root = new GameObject("VisualRoot");
        var model = RocketModelBuilder.Build(root.Transform, RocketTier.MK2);
        model.SetActive(false);
        // Keeps the vertices rather than the mesh objects, since enabling may put new meshes into
        // the filters.
        var before = model.GetComponentsInChildren<MeshFilter>(includeInactive: true).Select(f => f.SharedMesh!.Vertices).ToArray();
        model.SetActive(true);
        // Destruction takes effect by the end of a frame, so running one exposes a filter that
        // still points at a discarded mesh.
        host.RunFrame();
        var after = model.GetComponentsInChildren<MeshFilter>(includeInactive: true).Select(f => f.SharedMesh!).ToArray();
        Assert.All(after, m => Assert.False(m.IsDestroyed));
        Assert.Equal(before, after.Select(m => m.Vertices));
    }
}
