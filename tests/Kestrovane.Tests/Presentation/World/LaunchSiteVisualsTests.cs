using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Presentation;
using Kestrovane.Scenes;
using Kestrovane.Tests.Gameplay.Rocket;
using Kestrovane.Tests.Scenes;

namespace Kestrovane.Tests.Presentation.World;

public class LaunchSiteVisualsTests
{
    /// <summary>
    /// A settable altitude, so a test can choose a height without flying a rocket.
    /// </summary>
    private sealed class Altitude : IVisualAltitudeSource
    {
        public float Meters { get; set; }

        public float GetCurrentVisualAltitudeMeters() => Meters;
    }

    private sealed class Site
    {
        /// <summary>
        /// Leaving out withMaterials removes the accent material alone, which is enough to make the
        /// set incomplete. An external root takes the place of the generated parts.
        /// </summary>
        public Site(bool withMaterials = true, GameObject? external = null)
        {
            Host = new HeadlessHost();
            Concrete = new Material(Shader.LitName) { Name = "Concrete" };
            Metal = new Material(Shader.LitName) { Name = "Metal" };
            Accent = new Material(Shader.LitName) { Name = "Accent" };
            Utility = new Material(Shader.LitName) { Name = "Utility" };
            // The callback can read Source because property initializers run before the
            // constructor body.
            Visuals = new GameObject("Launch Site", null).AddComponent<LaunchSiteVisuals>(v =>
            {
                v.visualAltitudeSource = Source;
                v.concreteMaterial = Concrete;
                v.metalMaterial = Metal;
                v.accentMaterial = withMaterials ? Accent : null;
                v.utilityMaterial = Utility;
                v.externalVisualRoot = external;
            });
            Host.RunFrame();
        }

        public HeadlessHost Host { get; }

        public Altitude Source { get; } = new();

        public Material Concrete { get; }

        public Material Metal { get; }

        public Material Accent { get; }

        public Material Utility { get; }

        public LaunchSiteVisuals Visuals { get; }

        /// <summary>
        /// Needs a generated root, so it fails for a site with a missing material or an external
        /// visual. The list is built anew on each call.
        /// </summary>
        public List<Transform> Parts => [.. Visuals.GeneratedRoot!.Transform.Children];

        /// <summary>
        /// Single throws when a name is missing or repeated, so parts that share a name, such as
        /// the four tower legs, have to be filtered from Parts.
        /// </summary>
        public Transform Part(string name) => Parts.Single(p => p.GameObject.Name == name);
    }

    [Fact]
    public void TheGeneratedSiteHasItsSeventyTwoPartsAndNoCollider()
    {
        var site = new Site();
        var root = site.Visuals.GeneratedRoot!;
        Assert.Equal(LaunchSiteVisuals.GeneratedRootName, root.Name);
        Assert.Equal(HideFlags.HideAndDontSave, root.HideFlags);
        var parts = site.Parts;
        Assert.Equal(72, parts.Count);
        // Of the 72 parts 11 cast shadows; a change to the generated parts has to keep both counts
        // or update them here.
        Assert.Equal(11, parts.Count(p => p.GameObject.GetComponent<MeshRenderer>()!.ShadowCasting == ShadowCastingMode.On));
        Assert.Empty(root.GetComponentsInChildren<Collider>(includeInactive: true));
        Assert.All(parts, p => Assert.Equal(HideFlags.HideAndDontSave, p.GameObject.HideFlags));

        Assert.Equal(
            ["Pad Guide -3", "Pad Guide -2", "Pad Guide -1", "Pad Guide 0", "Pad Guide 1", "Pad Guide 2", "Pad Guide 3"],
            parts.Select(p => p.GameObject.Name).Where(n => n.StartsWith("Pad Guide", StringComparison.Ordinal)));
        // Starts at the first tank part and takes five, so this checks the order in which the
        // tank's pieces are created as well as their names.
        Assert.Equal(
            ["Fuel Tank A", "Fuel Tank A Cap", "Fuel Tank A Upper Band", "Fuel Tank A Lower Band", "Fuel Tank A Valve"],
            parts.Select(p => p.GameObject.Name).SkipWhile(n => n != "Fuel Tank A").Take(5));

        Assert.Same(site.Accent, site.Part("Pad Safety Marker 3").GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(site.Utility, site.Part("Pad Safety Marker 4").GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(site.Concrete, site.Part("Launch Complex Foundation").GetComponent<MeshRenderer>()!.SharedMaterial);
        // Marker 2 stands at 72 degrees on a circle of radius 1.76, so its X is 1.76 × 0.9511 =
        // 1.674, and it is turned by the same angle.
        var marker = site.Part("Pad Safety Marker 2");
        Assert.Equal(1.76f * MathF.Sin(72f * MathF.PI / 180f), marker.LocalPosition.X, 4);
        Assert.Equal(72f, marker.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void EveryMeshOfTheSiteWindsTheWayItsNormalsPoint()
    {
        var site = new Site();
        // Parts share meshes, and Distinct leaves three to check.
        var meshes = site.Parts.Select(p => p.GetComponent<MeshFilter>()!.SharedMesh!).Distinct().ToArray();
        Assert.Equal(3, meshes.Length);
        foreach (var mesh in meshes)
        {
            var triangles = mesh.Triangles;
            for (var t = 0; t < triangles.Length; t += 3)
            {
                var (a, b, c) = (mesh.Vertices[triangles[t]], mesh.Vertices[triangles[t + 1]], mesh.Vertices[triangles[t + 2]]);
                // The cross product of two edges points to the side given by the corner order. A
                // positive dot product with a corner's normal means that both face the same side;
                // a flipped triangle would give a negative value.
                var face = Vector3.Cross(b - a, c - a);
                if (face.LengthSquared() < 1e-12f)
                {
                    continue; // a sphere's pole triangles have no area
                }

                for (var corner = 0; corner < 3; corner++)
                {
                    Assert.True(Vector3.Dot(face, mesh.Normals[triangles[t + corner]]) > 0f, $"{mesh.Name} triangle {t / 3}");
                }
            }
        }
    }

    [Fact]
    public void TheTowerStandsOnTheGroundWithItsPlatformsBetweenItsLegs()
    {
        var site = new Site();
        var legs = site.Parts.Where(p => p.GameObject.Name == "Tower Leg").ToArray();
        Assert.Equal(4, legs.Length);
        foreach (var leg in legs)
        {
            // The position is the centre of a leg, so half its height below is the foot at 0 and
            // half above is the top at 5.4.
            Assert.Equal(0f, leg.LocalPosition.Y - leg.LocalScale.Y / 2f, 4);
            Assert.Equal(5.4f, leg.LocalPosition.Y + leg.LocalScale.Y / 2f, 4);
        }

        var platforms = site.Parts.Where(p => p.GameObject.Name == "Tower Platform").Select(p => p.LocalPosition.Y).ToArray();
        Assert.All(platforms, y => Assert.InRange(y, 0f, 5.4f));
        var mast = site.Part("Tower Mast");
        // The mast starts at 5.25, which is 0.15 below the leg tops, so no gap shows between them.
        // It ends at 6.85.
        Assert.Equal(5.25f, mast.LocalPosition.Y - mast.LocalScale.Y / 2f, 4);
        Assert.Equal(6.85f, mast.LocalPosition.Y + mast.LocalScale.Y / 2f, 4);
        var light = site.Part("Tower Warning Light");
        // The bottom of the light may sink up to 0.05 into the mast but must not float above its
        // top at 6.85.
        Assert.InRange(light.LocalPosition.Y - light.LocalScale.Y / 2f, 6.8f, 6.85f);
    }

    /// <summary>
    /// The limit of 1800 m is included, and 1800.01 is already too high. NaN and negative infinity
    /// hide the site, although negative infinity is below the limit. The return to 10 m shows that
    /// hiding can be undone, with the root still in place.
    /// </summary>
    [Theory]
    [InlineData(1800f, true)]
    [InlineData(1800.01f, false)]
    [InlineData(0f, true)]
    [InlineData(float.NaN, false)]
    [InlineData(float.NegativeInfinity, false)]
    public void TheSiteShowsExactlyUpToTheAltitudeLimit(float altitude, bool visible)
    {
        var site = new Site();
        site.Source.Meters = altitude;
        site.Host.RunFrame();
        Assert.Equal(visible, site.Visuals.GeneratedRoot!.ActiveSelf);
        site.Source.Meters = 10f;
        site.Host.RunFrame();
        Assert.True(site.Visuals.GeneratedRoot!.ActiveSelf);
    }

    [Fact]
    public void AMissingMaterialGeneratesNothingAndHidesNothing()
    {
        var site = new Site(withMaterials: false);
        // An altitude above the limit sends the component down its hiding path with no root to
        // hide; this must pass without an error.
        site.Source.Meters = 5000f;
        site.Host.RunFrame();
        Assert.Null(site.Visuals.GeneratedRoot);
        Assert.Empty(site.Visuals.Transform.Children);
    }

    [Fact]
    public void AnExternalVisualReplacesTheGeneratedSiteAndFollowsTheAltitude()
    {
        // The external object is created before Site makes its own host, so a host is set up for
        // it first.
        _ = new HeadlessHost();
        var external = new GameObject("Authored Site");
        var site = new Site(external: external);
        Assert.Null(site.Visuals.GeneratedRoot);
        site.Source.Meters = 1801f;
        site.Host.RunFrame();
        Assert.False(external.ActiveSelf);
        site.Source.Meters = 1800f;
        site.Host.RunFrame();
        Assert.True(external.ActiveSelf);
    }

    [Fact]
    public void ANegativeLimitBecomesZeroOnASettingsChange()
    {
        var site = new Site();
        // The negative value is raised to 0 by ApplySettingsChange, not by the assignment. Because
        // the limit itself is included, the site is still visible at exactly 0 m.
        site.Visuals.maximumVisibleAltitude = -50f;
        site.Visuals.ApplySettingsChange();
        Assert.Equal(0f, site.Visuals.maximumVisibleAltitude);
        site.Source.Meters = 0f;
        site.Host.RunFrame();
        Assert.True(site.Visuals.GeneratedRoot!.ActiveSelf);
    }

    [Fact]
    public void TheSiteFollowsThePresentationShiftAndDisablingUndoesItAndRegenerates()
    {
        using var world = new FlightTestWorld();
        var thrust = world.LoadRocket(new Vector3(0f, 0.3f, 0f));
        var authored = new Vector3(0f, 0.26f, 0f);
        var site = GameObject.Create("Launch Site", authored, Quaternion.Identity).AddComponent<LaunchSiteVisuals>(v =>
        {
            v.concreteMaterial = v.metalMaterial = v.accentMaterial = v.utilityMaterial = new Material(Shader.LitName);
        });
        world.Host.RunFrame(Time.FixedDeltaTime);
        var first = site.GeneratedRoot;
        Assert.NotNull(first);

        thrust.GetComponent<Rigidbody>()!.Position = new Vector3(3f, 26f, 0f);
        world.Host.RunFrames(3);
        var offset = FlightWorldScale.DecorativeEnvironmentOffset;
        Assert.True(MathF.Abs(offset.Y) > 100f && MathF.Abs(offset.X) > 100f, $"offset {offset}");
        Assert.Equal(offset, site.PresentationOffset);
        Assert.True(Vector3.Distance(authored + offset, site.Transform.Position) < 1e-3f);

        site.Enabled = false;
        Assert.True(Vector3.Distance(authored, site.Transform.Position) < 1e-3f);
        Assert.Equal(Vector3.Zero, site.PresentationOffset);
        world.Host.RunFrame();
        Assert.True(first!.IsDestroyed);

        site.Enabled = true;
        world.Host.RunFrame();
        Assert.NotNull(site.GeneratedRoot);
        Assert.NotSame(first, site.GeneratedRoot);
        Assert.Equal(72, site.GeneratedRoot!.Transform.ChildCount);
    }

    /// <summary>
    /// The flight scene's site stands on the generated terrain among the launch-area buildings: through a climb
    /// that drifts sideways, and with the scenery pinned to 1000 m as --visual-altitude does, it keeps its
    /// place among them for as long as it is shown.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(1000f)]
    public void TheSiteKeepsItsPlaceAmongTheLaunchAreaBuildingsThroughASidewaysClimb(float? pinnedAltitude)
    {
        try
        {
            using var flight = new LaunchPrototypeSceneFlight();
            flight.Frame();
            var site = GameObject.Find(LaunchPrototypeScene.LaunchSiteName)!.GetComponent<LaunchSiteVisuals>()!;
            var building = GameObject.FindFirstObjectByType<World3DV1>()!.Root!.Transform.Find("Control building")!;
            var onTerrain = site.Transform.Position - building.Position;

            RocketAtmosphereController.PinnedVisualAltitude = pinnedAltitude;
            flight.RunUntilPlayerControl();
            flight.Input.HoldKey(Engine.Input.Key.Space);
            flight.Input.HoldKey(Engine.Input.Key.D);
            var (shown, drift, sideways) = (0, 0f, 0f);
            for (var i = 0; i < 1500 && site.GeneratedRoot!.ActiveSelf && flight.Thrust.CurrentFuel > 0f; i++)
            {
                flight.Frame();
                shown++;
                drift = MathF.Max(drift, Vector3.Distance(onTerrain, site.Transform.Position - building.Position));
                sideways = MathF.Max(sideways, MathF.Abs(FlightWorldScale.DecorativeEnvironmentOffset.X));
            }

            Assert.True(sideways > 100f, $"the climb drifted only {sideways} units sideways");
            Assert.True(shown > 100, $"the site was shown for only {shown} frames");
            Assert.True(drift < 0.01f, $"the site moved {drift} units from its place on the terrain");
        }
        finally
        {
            RocketAtmosphereController.PinnedVisualAltitude = null;
        }
    }
}
