using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Presentation;

namespace Kestrovane.Tests.Presentation.World;

public class World3DV1Tests
{
    /// <summary>
    /// The id is looked up once and serves for both shared materials and property blocks, so the
    /// two can be compared directly.
    /// </summary>
    private static readonly int StageVisibilityId = Shader.PropertyToId("_StageVisibility");

    /// <summary>A stand-in for the cloud cards: only its enabled flag is taken over.</summary>
    private sealed class CloudCards : Behaviour;

    private sealed class Fixture
    {
        /// <summary>
        /// Position places the world's root, and configure can change any field of the world after
        /// the defaults are set. A test can thus remove or replace a single reference without
        /// repeating the wiring.
        /// </summary>
        public Fixture(Vector3? position = null, Action<World3DV1>? configure = null)
        {
            Host = new HeadlessHost();
            RenderSettings.ResetToDefaults();
            RenderSettings.Fog = false;
            // Fog, ambient, sky and sun get values unlike those the world applies, so that taking
            // over and giving back both leave a visible difference.
            RenderSettings.FogDensity = 0.02f;
            RenderSettings.FogColor = new Color(0.1f, 0.2f, 0.3f, 1f);
            RenderSettings.AmbientMode = AmbientMode.Flat;
            RenderSettings.AmbientSkyColor = new Color(0.5f, 0.5f, 0.5f, 1f);
            OldSky = new Material(Shader.SkyName) { Name = "old sky" };
            RenderSettings.Skybox = OldSky;
            Rocket = new GameObject("Rocket");
            Backdrop = new GameObject("Backdrop").AddComponent<MeshRenderer>();
            Atmosphere = new GameObject("Atmosphere").AddComponent<RocketAtmosphereController>(a =>
            {
                a.target = Rocket.Transform;
                a.atmosphereRenderer = Backdrop;
            });
            Sun = new GameObject("Sun").AddComponent<Light>(l => l.Type = LightType.Directional);
            Sun.Transform.Rotation = Rotations.Euler(50f, -30f, 0f);
            Sun.Color = new Color(0.9f, 0.8f, 0.7f, 1f);
            Sun.Intensity = 0.7f;
            Camera = new GameObject("Main Camera").AddComponent<Camera>();
            Camera.Transform.Position = new Vector3(0f, 6f, -14f);
            Cards = new GameObject("Cards").AddComponent<CloudCards>();
            Ground = new GameObject("GroundVisual");
            World = GameObject.Create("World", position ?? new Vector3(0f, 0.52f, 0f), Quaternion.Identity).AddComponent<World3DV1>(w =>
            {
                w.viewCamera = Camera;
                w.sun = Sun;
                w.atmosphere = Atmosphere;
                w.oldClouds = Cards;
                w.oldBackdrop = Backdrop;
                w.oldGround = Ground;
                w.terrainMaterial = Visible(new Material(Shader.TerrainName) { Name = "terrain" });
                w.vegetationMaterial = Visible(new Material(Shader.TerrainName) { Name = "vegetation" });
                w.cloudMaterial = Visible(new Material(Shader.CloudName) { Name = "clouds" });
                var sky = new Material(Shader.ProceduralSkyName) { Name = "sky" };
                sky.SetColor("_SkyTint", new Color(0.3f, 0.5f, 0.9f, 1f));
                sky.SetFloat("_AtmosphereThickness", 1f);
                sky.SetColor("_GroundColor", new Color(0.4f, 0.5f, 0.6f, 1f));
                w.skyMaterial = sky;
                w.controlBuilding = World3DV1.ControlBuildingTemplate;
                w.serviceTower = World3DV1.ServiceTowerTemplate;
                w.fuelTanks = World3DV1.FuelTanksTemplate;
                w.buildingMaterial = new Material(Shader.LitName);
                w.towerMaterial = new Material(Shader.LitName);
                w.tanksMaterial = new Material(Shader.LitName);
                // This must stay last in the callback: called earlier, a test's null or
                // replacement would be overwritten by the defaults above.
                configure?.Invoke(w);
            });
        }

        public HeadlessHost Host { get; }

        public Material OldSky { get; }

        public GameObject Rocket { get; }

        public MeshRenderer Backdrop { get; }

        public RocketAtmosphereController Atmosphere { get; }

        public Light Sun { get; }

        public Camera Camera { get; }

        public CloudCards Cards { get; }

        public GameObject Ground { get; }

        public World3DV1 World { get; }

        /// <summary>
        /// Moves only the rocket, straight up the axis at x = 0 and z = 0; a test that depends on
        /// viewing distance has to move the camera itself.
        /// </summary>
        public void At(float meters)
        {
            Rocket.Transform.Position = new Vector3(0f, meters, 0f);
            Host.RunFrame();
        }

        /// <summary>
        /// Inactive objects are included because whole stages can be switched off at the current
        /// altitude. Single throws when the name is absent or used twice, so a renamed object fails
        /// here and not in a later assertion.
        /// </summary>
        public MeshRenderer Named(string name) =>
            World.Root!.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Single(r => r.GameObject.Name == name);

        /// <summary>
        /// Starts the material at full stage visibility and returns the same instance, so the call
        /// can wrap a constructor inside an assignment.
        /// </summary>
        private static Material Visible(Material material)
        {
            material.SetFloat("_StageVisibility", 1f);
            return material;
        }
    }

    /// <summary>
    /// Reads the override set on this one renderer, not the value in its shared material.
    /// GetPropertyBlock fills the block passed in, so a fresh one keeps values from another
    /// renderer out of the result.
    /// </summary>
    private static float BlockValue(Renderer renderer, int id)
    {
        var block = new MaterialPropertyBlock();
        renderer.GetPropertyBlock(block);
        return block.GetFloat(id);
    }

    /// <summary>
    /// Every z here lies within 70 of the axis while x runs out to a million, so the strip is
    /// tested as flat along its length and not only near the pad.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(500f, 69.9f)]
    [InlineData(-3000f, -50f)]
    [InlineData(40_000f, 0f)]
    [InlineData(1_000_000f, -69f)]
    public void TheCorridorThroughTheLaunchSiteIsFlat(float x, float z) =>
        Assert.Equal(World3DV1.CorridorHeight, World3DV1.Height(x, z), 5);

    [Fact]
    public void HillsRiseAwayFromTheCorridor()
    {
        // The 40 samples run along a slanting line from (37, 2213) to (1480, 2720). Only the
        // highest has to pass 100, so single valleys on the way do no harm.
        var highest = Enumerable.Range(1, 40).Max(i => World3DV1.Height(37f * i, 2200f + 13f * i));
        Assert.True(highest > 100f, $"the ridge north of the site peaks at {highest}");
    }

    [Theory]
    [InlineData(1_000_000f, 1_000_000f)]
    [InlineData(-1_000_000f, 1_000_000f)]
    [InlineData(-1_000_000f, -1_000_000f)]
    [InlineData(1_000_000f, -3f)]
    public void HeightsAndColoursStayFiniteFarOut(float x, float z)
    {
        Assert.True(float.IsFinite(World3DV1.Height(x, z)));
        Assert.True(float.IsFinite(World3DV1.DecorationHeight(x, z)));
        // TerrainColor is given the distance from the origin and the height as well as the
        // position, so all four must belong to the same point.
        var color = World3DV1.TerrainColor(x, z, MathF.Sqrt(x * x + z * z), World3DV1.Height(x, z));
        Assert.All(new[] { color.R, color.G, color.B, color.A }, c => Assert.True(float.IsFinite(c)));
    }

    // Each band's inner and outer vertex rings, including the radii where bands meet and the origin's fan.
    [Theory]
    [InlineData(0f, 180f, 40)]
    [InlineData(180f, 1600f, 40)]
    [InlineData(1600f, 9000f, 64)]
    [InlineData(9000f, 16_000f, 16)]
    [InlineData(16_000f, 64_000f, 32)]
    public void TheFacetedHeightMatchesTheMeshAtVerticesAndIsLinearBetween(float inner, float outer, int rings)
    {
        // The first, second, middle, last but one and last rings are sampled. The ends matter
        // because there a wrong choice of band or quad would show.
        foreach (var i in new[] { 0, 1, rings / 2, rings - 1, rings })
        {
            // In the band from 180 to 1600 with 40 rings the step is 35.5, so i = 20 gives r =
            // 890.
            var r = inner + (outer - inner) * i / rings;
            foreach (var j in new[] { 0, 5, 37, 64, 127 })
            {
                var (sin, cos) = MathF.SinCos(2f * MathF.PI * j / World3DV1.TerrainSectors);
                float x = r * cos, z = r * sin;
                // The tolerance grows with the height, because float rounding does: 0.001 for
                // heights up to 1, and 0.1 at a height of 100.
                var tolerance = 1e-3f * MathF.Max(1f, MathF.Abs(World3DV1.Height(x, z)));
                Assert.True(MathF.Abs(World3DV1.Height(x, z) - World3DV1.DecorationHeight(x, z)) <= tolerance, $"vertex ({i}, {j}) at r = {r}");
            }
        }

        // Inside one quad the faceted surface is the plane through its first triangle's corners.
        var step = (outer - inner) / rings;
        var ri = inner + step * (rings / 2);
        var (s0, c0) = MathF.SinCos(2f * MathF.PI * 20 / World3DV1.TerrainSectors);
        var (s1, c1) = MathF.SinCos(2f * MathF.PI * 21 / World3DV1.TerrainSectors);
        var p00 = new Vector2(ri * c0, ri * s0);
        var p01 = new Vector2(ri * c1, ri * s1);
        var p10 = new Vector2((ri + step) * c0, (ri + step) * s0);
        // The weights are positive and add up to 1, so the point lies strictly inside the
        // triangle. Applying the same weights to the three corner heights below gives the height
        // of the plane at that point.
        var inside = p00 * 0.6f + p01 * 0.25f + p10 * 0.15f;
        var expected = 0.6f * World3DV1.Height(p00.X, p00.Y) + 0.25f * World3DV1.Height(p01.X, p01.Y) + 0.15f * World3DV1.Height(p10.X, p10.Y);
        Assert.Equal(expected, World3DV1.DecorationHeight(inside.X, inside.Y), 1e-3f * MathF.Max(1f, MathF.Abs(expected)));
    }

    [Fact]
    public void BarycentricWeightsAndTheDegenerateTriangle()
    {
        // The point is half way from the first corner to the middle of the opposite side, which
        // gives weights of 0.5, 0.25 and 0.25.
        var w = World3DV1.TerrainWeights(new Vector2(0.25f, 0.25f), Vector2.Zero, Vector2.UnitX, Vector2.UnitY);
        Assert.Equal(new Vector3(0.5f, 0.25f, 0.25f), w);
        // Two equal corners leave no area to divide by. The answer is a negative first weight,
        // which reads as outside the triangle and lets a search go on to the next one.
        Assert.Equal(new Vector3(-1f, 0f, 0f), World3DV1.TerrainWeights(Vector2.One, Vector2.Zero, Vector2.Zero, Vector2.UnitY));

        // The centre of the terrain lies in the origin's degenerate first triangle: the second one answers.
        Assert.Equal(World3DV1.Height(0f, 0f), World3DV1.DecorationHeight(0f, 0f), 5);
    }

    [Fact]
    public void ALobeOfSevenSidesAndFourRingsHasFortyVerticesAndFiftySixTriangles()
    {
        var parts = new MeshBuilder(MeshChannels.Colors);
        World3DV1.AddLobe(parts, Vector3.Zero, Vector3.One, Color.White, 3, 7, 4);
        var mesh = parts.Build("lobe");
        Assert.Equal(40, mesh.Vertices.Length);
        Assert.Equal(40, mesh.Colors.Length);
        Assert.Equal(56 * 3, mesh.Triangles.Length);
        Assert.All(mesh.Triangles, t => Assert.InRange(t, 0, 39));
    }

    [Fact]
    public void VegetationKeepsTheTrackClearAndStandsOnTheDrawnSurface()
    {
        var plan = World3DV1.PlanVegetation();
        Assert.InRange(plan.Count, 100, 1000);
        // Both kinds must occur, otherwise the checks below could pass on a plan of trees alone or
        // of shrubs alone.
        Assert.Contains(plan, p => p.IsTree);
        Assert.Contains(plan, p => !p.IsTree);
        Assert.All(plan, p =>
        {
            Assert.True(World3DV1.TrackOffset(p.Foot.X, p.Foot.Z) >= World3DV1.TrackClearance);
            // There is no tolerance, so the foot height has to come from DecorationHeight at
            // exactly these coordinates. A plant placed with the smooth Height could float above
            // or sink into the flat facets.
            Assert.Equal(World3DV1.DecorationHeight(p.Foot.X, p.Foot.Z), p.Foot.Y);
        });
        // Planning a second time must give the same entries in the same order, so the plan may not
        // depend on state left by the first call.
        Assert.Equal(plan, World3DV1.PlanVegetation());
    }

    /// <summary>
    /// The rows fit -1 - round(depth / 10) with halves going to the even number: 1.5 and 2.5 both
    /// round to 2 and give -3, while 3.5 rounds to 4 and gives -5. Negative depths count as 0, and
    /// the far end is held at -32001.
    /// </summary>
    [Theory]
    [InlineData(0f, -1)]
    [InlineData(-50f, -1)]
    [InlineData(15f, -3)]
    [InlineData(25f, -3)]
    [InlineData(35f, -5)]
    [InlineData(1e9f, -32_001)]
    public void NearerCloudsDrawLater(float depth, int order) => Assert.Equal(order, World3DV1.CloudSortingOrder(depth));

    [Fact]
    public void TheWakeSnapsAfterATeleportAndTrailsANormalMove()
    {
        var rocket = new Vector3(600f, 0f, 0f);
        // A jump of 600 within 16 ms is treated as a teleport, so the wake lands on the rocket
        // instead of being dragged across the gap.
        Assert.Equal(rocket, World3DV1.AdvanceWake(Vector3.Zero, rocket, 0.016f));

        var dragged = World3DV1.AdvanceWake(Vector3.Zero, new Vector3(10f, 0f, 0f), 0.65f);
        // The wake closes the gap exponentially: after 0.65 s the factor is 1 - 1/e, so it has
        // covered about 6.32 of the 10 units. With no time passed it stays where it was.
        Assert.Equal(10f * (1f - MathF.Exp(-1f)), dragged.X, 4);
        Assert.Equal(Vector3.Zero, World3DV1.AdvanceWake(Vector3.Zero, new Vector3(10f, 0f, 0f), 0f));
    }

    [Fact]
    public void InTheSpatialWorldThePassingCloudHangsByTheFlightPath()
    {
        var (position, scale) = World3DV1.SpatialPassingCloud(102, new Vector3(18f, 1750f, -6f), 1750f);
        Assert.Equal(new Vector3(4.5f, 1750f, 38f), position);
        Assert.Equal(new Vector3(0.18f), scale);
    }

    [Fact]
    public void TheRegistryHoldsEveryRingCloudAndBatch()
    {
        var world = new Fixture();
        world.At(0f);
        Assert.True(world.World.IsGenerated);
        var rings = new (string Name, int Rings)[]
        {
            ("Near terrain - 360 m", 40), ("Mid foothills - 3.2 km", 40), ("Far relief - 18 km", 64),
            ("Outer relief - 32 km", 16), ("Lateral flight outer coverage - 128 km", 32),
        };
        foreach (var (name, count) in rings)
        {
            var mesh = world.World.Meshes.Single(m => m.Name == name);
            // Each ring has 129 vertices, 128 sectors plus a repeat of the first, and each band
            // between rings has 256 triangles. The near terrain thus has 41 x 129 = 5289 vertices
            // and 40 x 256 = 10240 triangles.
            Assert.Equal((count + 1) * 129, mesh.VertexCount);
            Assert.Equal(count * 256 * 3, mesh.GetIndexCount(0));
        }

        Assert.Equal(3, world.World.DistantTerrain.Count);
        Assert.Equal(62, world.World.Clouds.Count);
        Assert.Equal(62, world.World.CloudRenderers.Count);
        Assert.Equal(16, world.World.Vegetation.Count);
        Assert.Equal(8, world.World.HillsideDetails.Count);
        Assert.Equal(3 + 16 + 3, world.World.FinalScenery.Count);
        Assert.Equal(3, world.World.FinalStage!.GetComponentsInChildren<MeshRenderer>(true).Count(r => r.GameObject.Name.StartsWith(World3DV1.DistantLodPrefix, StringComparison.Ordinal)));
        Assert.All(world.World.Root!.GetComponentsInChildren<Renderer>(true), r => Assert.False(r.IsStatic));
        foreach (var model in new[] { "Control building", "Service tower", "Fuel storage" })
        {
            Assert.NotNull(world.World.Root.Transform.Find(model));
        }

        // Pinned across machines: counts and a few vertices, which follow only from the frozen noise and the seeds.
        Assert.Equal(5 + 3 * 8 + 1 + 11 + 51, world.World.Meshes.Count);
        var near = world.World.Meshes[0].Vertices;
        // Counting 129 back from the end gives the first vertex of the outermost ring. Its angle
        // is 0 and its radius 180, hence x = 180 and z = 0. This relies on the near terrain being
        // the first mesh in the list.
        Assert.Equal(new Vector3(180f, World3DV1.Height(180f, 0f), 0f), near[^129]);
        Assert.Equal(17_592, world.World.Meshes.Single(m => m.Name == "Shrubs and small trees 0").VertexCount);
        Assert.Equal(840, world.World.Meshes.Single(m => m.Name == "Rock clusters 0").VertexCount);
        Assert.Equal(22_864, world.World.Meshes.Single(m => m.Name == "Hillside groves and stone outcrops 0").VertexCount);
        Assert.Equal(13 * 29, world.World.Meshes.Single(m => m.Name == "Cloud depth 102").VertexCount);
        Assert.Equal(17 * 41, world.World.Meshes.Single(m => m.Name == "Cloud formation 70").VertexCount);
    }

    [Fact]
    public void TwoInitialisationsBuildTheSameMeshes()
    {
        // Combines names, vertices, colours and triangle indices in list order, so reordered
        // meshes change the result as well. HashCode is seeded anew in each process, so the value
        // may only be compared within one run and never stored as a constant.
        static long Hash(World3DV1 world)
        {
            var hash = new HashCode();
            foreach (var mesh in world.Meshes)
            {
                hash.Add(mesh.Name);
                foreach (var v in mesh.Vertices)
                {
                    hash.Add(v);
                }

                foreach (var c in mesh.Colors)
                {
                    hash.Add(c);
                }

                foreach (var t in mesh.Triangles)
                {
                    hash.Add(t);
                }
            }

            return hash.ToHashCode();
        }

        var world = new Fixture();
        world.At(0f);
        var first = Hash(world.World);
        world.World.ApplySettingsChange();
        world.At(0f);
        Assert.Equal(first, Hash(world.World));
    }

    // Bit for bit: a change to how the meshes are built must leave this digest as it is. It follows from the
    // frozen noise, the seeds and IEEE single-precision maths; only a deliberate change of the scenery re-pins it.
    [Fact]
    public void TheGeneratedMeshesArePinnedBitForBit()
    {
        var world = new Fixture();
        world.At(0f);
        Assert.Equal("591F39AEB266F347", GeneratedWorldFingerprint.Geometry(world.World));
    }

    // What one frame at each altitude leaves on the objects, materials, blocks, sky and lighting, pinned the same way.
    [Theory]
    [InlineData(0f, "987CEA01CF5319AD")]
    [InlineData(2000f, "D9F67322AC359D24")]
    [InlineData(6000f, "85C07A322B7B0299")]
    [InlineData(15_000f, "1D1D8E63311206E7")]
    [InlineData(21_000f, "7181BE384BDE6AF7")]
    [InlineData(30_000f, "A3785108019A777C")]
    public void TheSceneEachAltitudeLeavesIsPinnedBitForBit(float meters, string digest)
    {
        var world = new Fixture();
        world.At(meters);
        world.At(meters);
        Assert.Equal(digest, GeneratedWorldFingerprint.State(world.World, world.Sun));
    }

    [Fact]
    public void ARebuildDestroysWhatTheWorldMadeAndKeepsTheSharedModelMeshes()
    {
        var world = new Fixture();
        world.At(20_000f);
        var root = world.World.Root!;
        var meshes = world.World.Meshes.ToList();
        var farMeshes = world.World.FarMeshes.ToList();
        var sky = world.World.RuntimeSky!;
        var stageMaterials = world.World.CloudRenderers.Concat(world.World.FinalScenery)
            .Select(r => r.SharedMaterial!).Where(m => m.Name != "clouds").Distinct().ToList();
        var model = root.Transform.Find("Service tower")!.GetComponentInChildren<MeshFilter>()!.SharedMesh!;
        Assert.Equal(6, stageMaterials.Count);

        world.World.ApplySettingsChange();
        world.At(20_000f);

        Assert.True(root.IsDestroyed);
        Assert.True(sky.IsDestroyed);
        Assert.All(meshes, m => Assert.True(m.IsDestroyed, m.Name));
        Assert.NotEmpty(farMeshes);
        Assert.All(farMeshes, m => Assert.True(m.IsDestroyed, m.Name));
        Assert.All(stageMaterials, m => Assert.True(m.IsDestroyed, m.Name));
        Assert.False(model.IsDestroyed);
        Assert.Same(model, world.World.Root!.Transform.Find("Service tower")!.GetComponentInChildren<MeshFilter>()!.SharedMesh);
        Assert.Equal(meshes.Count, world.World.Meshes.Count);
        Assert.All(world.World.Meshes, m => Assert.False(m.IsDestroyed, m.Name));
    }

    [Fact]
    public void ShrubAndHillsideBatchesCarryFarMeshesOfUnderHalfTheirTrianglesOverTheSameGround()
    {
        var world = new Fixture();
        world.At(0f);
        var batches = world.World.Vegetation.Concat(world.World.HillsideDetails).OfType<MeshRenderer>().Where(r => r.FarMesh is not null).ToList();
        Assert.Equal(16, batches.Count);
        Assert.Equal(batches.Select(r => r.FarMesh), world.World.FarMeshes);
        foreach (var renderer in batches)
        {
            var (near, far) = (renderer.Mesh!, renderer.FarMesh!);
            Assert.InRange(far.Triangles.Length, 1, near.Triangles.Length / 2);
            Assert.True(renderer.FarPartSize > 0f, renderer.GameObject.Name);

            // Coarse lobes reach a little less far out and a far crown's top lobe sits a little higher or lower.
            foreach (var corner in new[] { (near.Bounds.Min, far.Bounds.Min), (near.Bounds.Max, far.Bounds.Max) })
            {
                Assert.True(Vector3.Distance(corner.Item1, corner.Item2) < 3f, $"{renderer.GameObject.Name}: {near.Bounds} against {far.Bounds}");
            }
        }
    }

    [Fact]
    public void RocksKeepClearOfTheTrackAndTheAxisAndEveryModelStandsOnTheGround()
    {
        var world = new Fixture();
        world.At(0f);
        // Assert.All passes on an empty collection, so the clusters must first be shown to exist.
        Assert.NotEmpty(world.World.RockClusters);
        Assert.All(world.World.RockClusters, c =>
        {
            Assert.True(World3DV1.TrackOffset(c.Centre.X, c.Centre.Z) >= World3DV1.RockTrackClearance);
            Assert.True(MathF.Abs(c.Centre.Z) >= World3DV1.RockAxisClearance);
            Assert.Equal(World3DV1.DecorationHeight(c.Centre.X, c.Centre.Z), c.Centre.Y);
        });

        var tower = world.World.Root!.Transform.Find("Service tower")!.GetComponentInChildren<Renderer>()!;
        // Bounds are in world space, so the root's lift of 0.52 is added to the terrain height at
        // the tower's site, (38, 60).
        Assert.Equal(0.52f + World3DV1.Height(38f, 60f), tower.Bounds.Min.Y, 3);
        // With zero decimals both sides are rounded to whole numbers, so the longest side only has
        // to come out near 10.
        Assert.Equal(10f, MathF.Max(tower.Bounds.Size.Y, MathF.Max(tower.Bounds.Size.X, tower.Bounds.Size.Z)), 0);
    }

    [Fact]
    public void AMissingTemplateIsSkippedAlone()
    {
        var world = new Fixture(configure: w => w.serviceTower = null);
        world.At(0f);
        Assert.Null(world.World.Root!.Transform.Find("Service tower"));
        Assert.NotNull(world.World.Root.Transform.Find("Control building"));
        Assert.NotNull(world.World.Root.Transform.Find("Fuel storage"));
    }

    [Fact]
    public void AModelWithoutSizeKeepsItsScaleInsteadOfDividingByZero()
    {
        // Three vertices in one place give bounds of size zero, and fitting such a model to a
        // target size would divide by that zero.
        var point = new Mesh("point");
        point.SetVertices([Vector3.Zero, Vector3.Zero, Vector3.Zero]);
        point.SetTriangles([0, 1, 2], 0);
        var flat = new ObjectTemplate("Point", o =>
        {
            var part = new GameObject("Part", o.Transform);
            part.AddComponent<MeshFilter>().SharedMesh = point;
            part.AddComponent<MeshRenderer>();
        });
        var world = new Fixture(configure: w => w.fuelTanks = flat);
        world.At(0f);
        var placed = world.World.Root!.Transform.Find("Fuel storage")!;
        Assert.Equal(Vector3.One, placed.LocalScale);
        // Only the scaling is skipped: the model still goes to its site at (45, 95) and stands at
        // the terrain height there.
        Assert.Equal(new Vector3(45f, World3DV1.Height(45f, 95f), 95f), placed.LocalPosition);
    }

    [Fact]
    public void CloudNormalsBendTowardTheEllipsoidAndKeepTheirOwnAtTheCentre()
    {
        var extents = new Vector3(10f, 2f, 5f);
        // Position and centre are equal here, so there is no direction outward and the normal
        // passed in must come back unchanged.
        Assert.Equal(Vector3.UnitX, World3DV1.RoundedNormal(Vector3.UnitX, Vector3.One, Vector3.One, extents));
        var bent = World3DV1.RoundedNormal(Vector3.UnitX, new Vector3(0f, 2f, 0f), Vector3.Zero, extents);
        // The vertex sits straight above the centre, so the ellipsoid's direction is (0, 1, 0). A
        // quarter of the own normal and three quarters of that direction make (0.25, 0.75, 0),
        // which is then normalised.
        Assert.Equal(Vector3.Normalize(new Vector3(0.25f, 0.75f, 0f)), bent);
    }

    [Fact]
    public void CloudNormalsAreUnitLengthEverywhere()
    {
        var world = new Fixture();
        world.At(0f);
        foreach (var renderer in world.World.CloudRenderers)
        {
            var normals = ((MeshRenderer)renderer).Mesh!.Normals;
            Assert.All(normals, n => Assert.Equal(1f, n.Length(), 3));
        }
    }

    [Fact]
    public void AMissingRequiredReferenceLeavesTheWorldInactiveSilently()
    {
        // The capture opens before the fixture is built, so messages logged during construction
        // would be caught too.
        using var log = new LogCapture();
        var world = new Fixture(configure: w => w.skyMaterial = null);
        world.At(0f);
        Assert.False(world.World.IsGenerated);
        Assert.Null(world.World.Root);
        Assert.True(world.Ground.ActiveSelf);
        Assert.Empty(log.Entries);
        Assert.False(world.World.TryGetCameraFloor(Vector3.Zero, out var floor));
        // Negative infinity has no effect when a caller takes the larger of floor and camera
        // height, so a missing world cannot lift the camera.
        Assert.Equal(float.NegativeInfinity, floor);
    }

    [Fact]
    public void ClearingTheSwitchGivesEverythingBackExactly()
    {
        var world = new Fixture();
        world.Atmosphere.ExternalLightingActive = false;
        // The snapshot has to be taken before the first frame, because in that frame the world
        // replaces sky, fog, ambient and sun.
        var before = RenderSettings.Capture();
        var sun = (world.Sun.Color, world.Sun.Intensity, world.Sun.Transform.Rotation);
        world.At(0f);

        Assert.True(world.World.IsGenerated);
        Assert.False(world.Cards.Enabled);
        Assert.False(world.Ground.ActiveSelf);
        Assert.False(world.Backdrop.Enabled);
        Assert.True(world.Atmosphere.ExternalLightingActive);
        Assert.Same(world.World.RuntimeSky, RenderSettings.Skybox);
        Assert.Equal(World3DV1.RuntimeSkyName, RenderSettings.Skybox!.Name);
        Assert.True(RenderSettings.Fog);
        Assert.Equal(FogMode.ExponentialSquared, RenderSettings.FogMode);
        Assert.Equal(AmbientMode.Trilight, RenderSettings.AmbientMode);
        Assert.Equal(1.2f, world.Sun.Intensity);

        world.World.useProcedural3DWorld = false;
        // Clearing the field is followed by a frame, and the checks below describe the state after
        // that frame, not straight after the assignment.
        world.Host.RunFrame();
        Assert.False(world.World.IsGenerated);
        Assert.True(world.Cards.Enabled);
        Assert.True(world.Ground.ActiveSelf);
        Assert.True(world.Backdrop.Enabled);
        Assert.False(world.Atmosphere.ExternalLightingActive);
        Assert.Equal(before, RenderSettings.Capture());
        Assert.Equal(sun, (world.Sun.Color, world.Sun.Intensity, world.Sun.Transform.Rotation));
        // Global shader values belong to no object and would outlive the world, so they have to be
        // put back to zero explicitly.
        Assert.Equal(Vector4.Zero, Shader.GetGlobalVector("_KVNCloudPassage"));
        Assert.Equal(Vector4.Zero, Shader.GetGlobalVector("_KVNCloudWake"));
    }

    [Fact]
    public void TheCameraFloorFollowsTheTerrainAndEndsAtTheEdge()
    {
        var world = new Fixture(position: new Vector3(3f, 0.52f, -2f));
        world.At(0f);
        Assert.Equal(new Vector3(3f, 0.52f, -2f), world.World.Root!.Transform.Position);

        // The world stands at (3, -2), so this position is the terrain's own origin; without
        // subtracting the root position the lookup would be 3 and 2 units off.
        Assert.True(world.World.TryGetCameraFloor(new Vector3(3f, 10f, -2f), out var pad));
        Assert.Equal(0f, pad, 4);

        // Relative to the root this is (800, 2500), the point used for the expected height. The
        // check is one-sided, so the floor may lie above the surface but not below it.
        var probe = new Vector3(803f, 0f, 2498f);
        Assert.True(world.World.TryGetCameraFloor(probe, out var hill));
        var local = World3DV1.DecorationHeight(800f, 2500f) + 0.52f;
        Assert.True(hill >= local - 1e-3f, $"floor {hill} below the surface {local}");

        // The outermost terrain band ends at a radius of 64000: 200 units inside it there is still
        // a floor, and on the edge itself there is none.
        Assert.True(world.World.TryGetCameraFloor(new Vector3(3f + 63_800f, 0f, -2f), out _));
        Assert.False(world.World.TryGetCameraFloor(new Vector3(3f + 64_000f, 0f, -2f), out var beyond));
        Assert.Equal(float.NegativeInfinity, beyond);
    }

    [Fact]
    public void LinesOfSightAreCutByTheDressingAndTheTerrainAndClearOverTheCorridor()
    {
        var shift = new Vector3(3f, 0.52f, -2f);
        var world = new Fixture(position: shift);
        world.At(0f);

        // Every drawn vertex of trees, bushes, rocks, groves and outcrops lies inside a volume the lines are tested against.
        var dressing = world.World.Vegetation.Concat(world.World.HillsideDetails).ToList();
        Assert.Equal(24, dressing.Count);
        foreach (var renderer in dressing)
        {
            var outside = renderer.GetComponent<MeshFilter>()!.SharedMesh!.Vertices.Count(v => !world.World.Dressing.Cuts(v, v));
            Assert.True(outside == 0, $"{outside} vertices of \"{renderer.GameObject.Name}\" outside every volume");
        }

        var tree = World3DV1.PlanVegetation().First(p => p.IsTree);
        var crown = tree.Foot + shift + new Vector3(0f, 3f * tree.Size, 0f);
        Assert.False(world.World.IsLineClear(crown - new Vector3(20f, 0f, 0f), crown + new Vector3(20f, 0f, 0f)));
        Assert.True(world.World.IsLineClear(new Vector3(-20f, 1f, -10f) + shift, new Vector3(20f, 1f, 10f) + shift));

        var hill = new Vector3(800f, World3DV1.DecorationHeight(800f, 2500f), 2500f) + shift;
        Assert.False(world.World.IsLineClear(hill + new Vector3(-300f, -5f, 0f), hill + new Vector3(300f, -5f, 0f)));
        Assert.True(world.World.IsLineClear(hill + new Vector3(0f, 20f, 0f), hill + new Vector3(0f, 1f, 0f)));

        world.World.useProcedural3DWorld = false;
        world.Host.RunFrame();
        Assert.True(world.World.IsLineClear(hill + new Vector3(-300f, -5f, 0f), hill + new Vector3(300f, -5f, 0f)));
    }

    [Fact]
    public void ANegativeFogDensityReadsAsNoFog()
    {
        var world = new Fixture(configure: w => w.fogDensity = -1f);
        world.At(0f);
        Assert.Equal(0f, RenderSettings.FogDensity);
    }

    [Fact]
    public void BelowAThousandMetresNoStageIsActive()
    {
        var world = new Fixture();
        world.At(900f);
        Assert.False(world.World.LowStage!.ActiveSelf);
        Assert.False(world.World.HighStage!.ActiveSelf);
        Assert.False(world.World.FinalStage!.ActiveSelf);
        Assert.All(world.World.HillsideDetails, r => Assert.True(r.Enabled));
        // Of the 62 cloud renderers only 11 are active down here; IsActiveAndEnabled also takes
        // the inactive stage parents into account, which Enabled alone would not.
        Assert.Equal(11, world.World.CloudRenderers.Count(r => r.IsActiveAndEnabled));
    }

    [Fact]
    public void TheDeckAndTheHillsidesFadeWithAltitude()
    {
        var world = new Fixture();
        world.At(2800f);
        var deck = world.Named("Cloud formation 20").SharedMaterial!;
        // The deck's fade is read from its shared material, whereas the hillsides below carry
        // theirs in a property block on each renderer. A change to one route does not reach the
        // other.
        Assert.Equal(0.5f, deck.GetFloat(StageVisibilityId), 5);
        Assert.All(world.World.HillsideDetails, r => Assert.False(r.Enabled));

        // The rocket comes back down from 2800 m, where the hillsides were switched off, so this
        // also proves that they are switched on again at half strength.
        world.At(2150f);
        Assert.All(world.World.HillsideDetails, r =>
        {
            Assert.True(r.Enabled);
            Assert.Equal(0.5f, BlockValue(r, StageVisibilityId), 5);
        });
        Assert.True(world.World.LowStage!.ActiveSelf);
        Assert.False(world.World.HighStage!.ActiveSelf);
    }

    [Fact]
    public void CloudsFadeOutBetweenTwentyAndTwentyTwoKilometres()
    {
        var world = new Fixture();
        world.At(21_000f);
        Assert.True(world.World.FinalStage!.ActiveSelf);
        Assert.All(world.World.CloudRenderers, r =>
        {
            Assert.True(r.Enabled);
            // At 21 km the fade is half way between 20 and 22 km. It multiplies the material's own
            // visibility, so a cloud whose stage stands at 0.8 must show 0.4.
            Assert.Equal(0.5f * r.SharedMaterial!.GetFloat(StageVisibilityId), BlockValue(r, StageVisibilityId), 5);
        });
        Assert.All(world.World.FinalScenery, r => Assert.Equal(new Vector3(24_000f), r.Bounds.Size));

        world.At(22_000f);
        Assert.All(world.World.CloudRenderers, r => Assert.False(r.Enabled));
        Assert.True(world.World.RuntimeSky!.GetFloat("_SpaceBlend") > 0f);
    }

    [Fact]
    public void VegetationBeyondFourHundredTwentyIsNotDrawn()
    {
        var world = new Fixture();
        world.At(0f);
        Assert.All(world.World.Vegetation, r => Assert.True(r.Enabled));
        // The camera moves while the rocket stays on the ground, so the change in drawing can only
        // come from the viewing distance.
        world.Camera.Transform.Position = new Vector3(0f, 6f, 2000f);
        world.Host.RunFrame();
        Assert.All(world.World.Vegetation, r => Assert.False(r.Enabled));
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        var world = new Fixture();
        world.At(3000f);
        for (var i = 0; i < 5; i++)
        {
            world.Host.RunFrame();
        }

        var before = AllocationMeter.Start();
        for (var i = 0; i < 30; i++)
        {
            world.Host.RunFrame();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
