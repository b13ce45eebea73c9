using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation;
using Kestrovane.Scenes;
using Kestrovane.Tests.Scenes;

namespace Kestrovane.Tests.Presentation;

/// <summary>
/// The camera that shows the crash result against the generated world's scenery, which has no colliders: the
/// world is moved so that a tree (or the brow of a mountainside) stands between the camera and the wreck, and
/// the camera must find a clear line to it. Clear means no drawn terrain or vegetation triangle crosses it.
/// </summary>
public class ResultCameraSightTests
{
    /// <summary>Terrain spots (local x, z) where a wreck at the foot of a brow is hidden from the follow's own pose.</summary>
    public static TheoryData<bool, float, float> Arrangements => new()
    {
        { true, float.NaN, float.NaN },
        { false, float.NaN, float.NaN },
        { true, 2811f, 3939f },
        { false, -2389f, 1134f },
    };

    /// <param name="fixedSpatialWorld">Fly in the fixed spatial world, else the classic one.</param>
    /// <param name="spotX">NaN for a tree of the launch area between camera and wreck; else the hill spot's local x.</param>
    /// <param name="spotZ">The hill spot's local z.</param>
    [Theory]
    [MemberData(nameof(Arrangements))]
    public void TheResultCameraKeepsAClearLineToTheWreck(bool fixedSpatialWorld, float spotX, float spotZ)
    {
        using var flight = new LaunchPrototypeSceneFlight(fixedSpatialWorld);
        flight.Frame();
        flight.Crash.ApplyObstacleDamage(1000f);
        for (var i = 0; i < 400 && !flight.Crash.ResultsReady; i++)
        {
            flight.Frame();
        }

        Assert.True(flight.Crash.ResultsReady);
        for (var i = 0; i < 50; i++)
        {
            flight.Frame();
        }

        var world = GameObject.FindFirstObjectByType<World3DV1>()!;
        var camera = GameObject.Find("Main Camera")!.GetComponent<Camera>()!;
        var scenery = new SceneryTriangles(world);
        var wreck = WreckBounds();

        Vector3 shift;
        if (float.IsNaN(spotX))
        {
            shift = TreeBetween(scenery, camera.Transform.Position, wreck);
        }
        else
        {
            var spot = world.Root!.Transform.TransformPoint(new Vector3(spotX, World3DV1.DecorationHeight(spotX, spotZ), spotZ));
            shift = new Vector3(wreck.Center.X, wreck.Min.Y, wreck.Center.Z) - spot;
        }

        world.Transform.Position += shift;

        // The arrangement hides the wreck from where the follow puts the camera (raised over the terrain as it does).
        var followPosition = camera.Transform.Position;
        if (world.TryGetCameraFloor(followPosition, out var floor))
        {
            followPosition.Y = RocketFraming.TerrainFloorHeight(followPosition.Y, floor);
        }

        Assert.True(scenery.Cuts(followPosition, wreck.Center, shift), "the arrangement leaves the line clear");

        for (var i = 0; i < 10; i++)
        {
            flight.Frame();
        }

        var eye = camera.Transform.Position;
        foreach (var point in SightPoints(WreckBounds()))
        {
            Assert.False(scenery.Cuts(eye, point, shift), $"scenery between the camera at {eye} and the wreck at {point}");
            var viewport = camera.WorldToViewportPoint(point);
            Assert.InRange(viewport.X, 0.05f, 0.95f);
            Assert.InRange(viewport.Y, 0.05f, 0.95f);
            Assert.True(viewport.Z > 0f);
        }

        // The view found is kept: the camera does not hop between views while the wreck lies still.
        for (var i = 0; i < 30; i++)
        {
            flight.Frame();
        }

        Assert.True(Vector3.Distance(eye, camera.Transform.Position) < 0.01f, $"the camera moved from {eye} to {camera.Transform.Position}");
    }

    private static Bounds WreckBounds()
    {
        var visual = GameObject.Find(LaunchPrototypeScene.RocketName)!.Transform.Find(LaunchPrototypeScene.VisualRootName)!;
        Bounds? all = null;
        foreach (var renderer in visual.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.Enabled && renderer.GameObject.ActiveInHierarchy)
            {
                var bounds = all ?? renderer.Bounds;
                bounds.Encapsulate(renderer.Bounds);
                all = bounds;
            }
        }

        return all!.Value;
    }

    /// <summary>The wreck's middle and a point near each end of its longest side.</summary>
    private static Vector3[] SightPoints(Bounds wreck)
    {
        var e = wreck.Extents;
        var along = e.X >= e.Y && e.X >= e.Z ? new Vector3(e.X, 0f, 0f) : e.Y >= e.Z ? new Vector3(0f, e.Y, 0f) : new Vector3(0f, 0f, e.Z);
        return [wreck.Center, wreck.Center + 0.7f * along, wreck.Center - 0.7f * along];
    }

    /// <summary>The horizontal move of the world that puts a launch-area tree on the line from the camera to the wreck.</summary>
    private static Vector3 TreeBetween(SceneryTriangles scenery, Vector3 eye, Bounds wreck)
    {
        var root = GameObject.FindFirstObjectByType<World3DV1>()!.Root!.Transform;
        foreach (var tree in World3DV1.PlanVegetation())
        {
            if (!tree.IsTree)
            {
                continue;
            }

            foreach (var fraction in (ReadOnlySpan<float>)[0.35f, 0.2f, 0.5f])
            {
                var foot = root.TransformPoint(tree.Foot);
                var place = Vector3.Lerp(eye, wreck.Center, fraction);
                var shift = new Vector3(place.X - foot.X, 0f, place.Z - foot.Z);
                if (scenery.Cuts(eye, wreck.Center, shift))
                {
                    return shift;
                }
            }
        }

        throw new InvalidOperationException("no tree of the launch area can stand between the camera and the wreck");
    }

    /// <summary>The drawn triangles of the terrain rings, vegetation and hillside details, in world space.</summary>
    private sealed class SceneryTriangles
    {
        private readonly List<(Vector3 A, Vector3 B, Vector3 C)> triangles = [];

        public SceneryTriangles(World3DV1 world)
        {
            foreach (var renderer in world.Root!.GetComponentsInChildren<MeshRenderer>())
            {
                var name = renderer.GameObject.Name;
                var scenery = world.Vegetation.Contains(renderer) || world.HillsideDetails.Contains(renderer)
                    || name.StartsWith("Near terrain", StringComparison.Ordinal) || name.StartsWith("Mid foothills", StringComparison.Ordinal)
                    || name.StartsWith("Far relief", StringComparison.Ordinal);
                var mesh = renderer.GetComponent<MeshFilter>()?.SharedMesh;
                if (!scenery || mesh is null)
                {
                    continue;
                }

                var toWorld = renderer.Transform.LocalToWorldMatrix;
                var vertices = mesh.Vertices.Select(v => Vector3.Transform(v, toWorld)).ToArray();
                var indices = mesh.Triangles;
                for (var i = 0; i + 2 < indices.Length; i += 3)
                {
                    triangles.Add((vertices[indices[i]], vertices[indices[i + 1]], vertices[indices[i + 2]]));
                }
            }
        }

        /// <summary>Whether a triangle, moved by <paramref name="shift"/>, crosses the segment (Möller–Trumbore).</summary>
        public bool Cuts(Vector3 from, Vector3 to, Vector3 shift)
        {
            var direction = to - from;
            var low = Vector3.Min(from, to) - shift;
            var high = Vector3.Max(from, to) - shift;
            foreach (var (a, b, c) in triangles)
            {
                if (MathF.Max(a.X, MathF.Max(b.X, c.X)) < low.X || MathF.Min(a.X, MathF.Min(b.X, c.X)) > high.X
                    || MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) < low.Y || MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) > high.Y
                    || MathF.Max(a.Z, MathF.Max(b.Z, c.Z)) < low.Z || MathF.Min(a.Z, MathF.Min(b.Z, c.Z)) > high.Z)
                {
                    continue;
                }

                var e1 = b - a;
                var e2 = c - a;
                var p = Vector3.Cross(direction, e2);
                var determinant = Vector3.Dot(e1, p);
                if (MathF.Abs(determinant) < 1e-9f)
                {
                    continue;
                }

                var s = from - (a + shift);
                var u = Vector3.Dot(s, p) / determinant;
                var q = Vector3.Cross(s, e1);
                var v = Vector3.Dot(direction, q) / determinant;
                var t = Vector3.Dot(e2, q) / determinant;
                if (u >= 0f && v >= 0f && u + v <= 1f && t > 0f && t < 1f)
                {
                    return true;
                }
            }

            return false;
        }
    }
}
