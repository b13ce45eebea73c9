/*
 * Covers the obstacle manager in a running flight: the pool it builds, how it refuses bad
 * settings, the order of its field pass, and the life of an obstacle from activation through
 * recycling to reuse. Tests run an ObstacleFlight frame by frame and read the manager's pool.
 * Where a certain obstacle is needed, they take a ready one and link it to an entry by Present, a
 * helper the impact tests share. An obstacle's generation changes with each activation, so
 * comparing it tells whether the obstacle was used again.
 */
using System.Numerics;
using Kestrovane.Content;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Gameplay.Obstacles;

namespace Kestrovane.Tests.Gameplay.Obstacles;

public sealed class ObstacleManagerTests
{
    // Each test runs on a runtime of its own; worlds it creates start from this one.
    public ObstacleManagerTests() => TestRuntime.Ensure();

    [Fact]
    public void The_start_up_hook_adds_one_pool_and_builds_every_copy_once()
    {
        using var flight = new ObstacleFlight();
        var manager = flight.Manager;
        // One frame lets the manager start before its pool is examined.
        flight.Frame();

        Assert.Equal(ObstacleManager.PoolObjectName, manager.GameObject.Name);
        Assert.True(manager.Enabled);
        Assert.NotEqual(0, manager.RunSeed);
        var expected = Enumerable.Range(0, 3).Sum(flight.Settings.CopiesFor);
        Assert.Equal(expected, manager.Pool.Count);
        Assert.Equal(ObstacleModels.WeatherBalloonPath + " pooled 0", manager.Pool[0].GameObject.Name);
        Assert.Equal([0, 1, 2], manager.Pool.Select(o => o.Type).Distinct());

        // Called a second time for the scene already loaded, the hook must find the existing
        // manager and add no other.
        ObstacleManager.OnSceneLoaded(Kestrovane.Scenes.GameScenes.LaunchPrototype);
        Assert.Single(GameObject.FindObjectsByType<ObstacleManager>(includeInactive: true));

        // Zero values alone would not be enough: with the minimum rule the zero also wins against
        // the rocket's own material, so the solver adds neither bounce nor friction to the bounce
        // the impact code computes.
        var material = manager.ContactMaterial;
        Assert.Equal((ObstacleManager.ContactMaterialName, 0f, 0f, 0f), (material.Name, material.Bounciness, material.DynamicFriction, material.StaticFriction));
        Assert.Equal((PhysicMaterialCombine.Minimum, PhysicMaterialCombine.Minimum), (material.BounceCombine, material.FrictionCombine));
        foreach (var obstacle in manager.Pool)
        {
            var profile = flight.Settings.ProfileFor(obstacle.Type)!;
            // Hitbox i is built from shape i, so count, name and kind are compared by index.
            Assert.Equal(profile.shapes!.Length, obstacle.Hitboxes.Length);
            for (var i = 0; i < obstacle.Hitboxes.Length; i++)
            {
                var hitbox = obstacle.Hitboxes[i];
                Assert.Equal(PrototypeObstacle.HitboxNamePrefix + i, hitbox.GameObject.Name);
                Assert.Same(material, hitbox.Material);
                Assert.Equal(profile.shapes[i].kind == ObstacleImpactProfile.Shape.Kind.Capsule, hitbox is CapsuleCollider);
            }

            Assert.True(obstacle.Body!.IsKinematic);
            Assert.False(obstacle.Body.UseGravity);
        }
    }

    /// <summary>
    /// Each row spoils one thing and names the error it must give. The third changes the model's
    /// name in the list and in the profile alike; with only one changed, the two would disagree and
    /// the mismatch message would come first. Its message ends with the index of the model, 1. The
    /// last casts 7, a value the enum does not define.
    /// </summary>
    public static TheoryData<string, Action<FlightEncounterSettings>, string> BadSettings => new()
    {
        { "ranges short", s => s.altitudeRanges = s.altitudeRanges[..2], ObstacleManager.MismatchedProfilesMessage },
        { "profiles swapped", s => (s.impactProfiles![0], s.impactProfiles[1]) = (s.impactProfiles[1], s.impactProfiles[0]), ObstacleManager.MismatchedProfilesMessage },
        { "model without template", s => { s.models[1] = "Obstacles/Nothing_01"; s.impactProfiles![1]!.model = "Obstacles/Nothing_01"; }, ObstacleManager.MissingModelMessage + 1 },
        { "unknown shape kind", s => s.impactProfiles![2]!.shapes![0].kind = (ObstacleImpactProfile.Shape.Kind)7, "unknown kind 7" },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Bad_settings_disable_the_manager_with_a_clear_error_and_the_flight_goes_on(string _, Action<FlightEncounterSettings> spoil, string message)
    {
        using var flight = new ObstacleFlight(configure: spoil);
        flight.FlyToPlayerControl();
        flight.Frames(50);

        Assert.False(flight.Manager.Enabled);
        Assert.Contains(flight.World.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(message, StringComparison.Ordinal));
        // The manager must fail as a whole: no obstacle is shown, while the rocket still climbs.
        Assert.Equal(0, flight.Manager.ActiveObstacleCount);
        Assert.True(flight.Body.Position.Y > 5f);
    }

    /// <summary>
    /// Distances grow by one, and at each the chunk in the direction of flight comes first. From 5
    /// upward within 3 to 9 this gives 5, then 6 and 4, then 7 and 3; below 3 nothing is left, so 8
    /// and 9 follow alone. Flying down swaps each pair.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 9, 1, new[] { 5, 6, 4, 7, 3, 8, 9 })]
    [InlineData(5, 3, 9, -1, new[] { 5, 4, 6, 3, 7, 8, 9 })]
    [InlineData(0, 0, 3, 1, new[] { 0, 1, 2, 3 })]
    public void Chunks_are_visited_nearest_first_ahead_before_behind(int center, int first, int last, int direction, int[] expected)
    {
        // Room for each chunk of the range, both ends included: 3 to 9 needs 7 places.
        Span<int> order = stackalloc int[last - first + 1];
        var count = ObstacleManager.ChunkVisitOrder(center, first, last, direction, order);

        Assert.Equal(expected, order[..count].ToArray());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_climb_meets_obstacles_and_nothing_appears_inside_either_view_after_the_first_pass(bool fixedSpatialWorld)
    {
        using var flight = new ObstacleFlight(fixedSpatialWorld, strongRocket: true);
        var manager = flight.Manager;
        var laterActivations = 0;
        flight.World.Host.Input.HoldKey(Engine.Input.Key.Space);
        flight.Frame();
        // Starts at zero for each obstacle, the generation of one that was never activated.
        var generations = new int[manager.Pool.Count];
        Assert.True(manager.ActiveObstacleCount > 0 || fixedSpatialWorld, "the first pass presented nothing");
        // The result is dropped on purpose: the call only notes what the first pass presented,
        // which may appear in view and is exempt from the check below.
        NewActivations(manager, generations);
        for (var frame = 1; frame < 1500; frame++)
        {
            flight.Frame();
            foreach (var obstacle in NewActivations(manager, generations))
            {
                laterActivations++;
                // The envelope is used and not the visible bounds, so that the check covers the
                // space the obstacle can take up, not only its pose in this frame.
                var envelope = obstacle.EnvelopeAt(obstacle.Transform.Position, obstacle.FieldEntry!);
                Assert.True(manager.IsOutsideBothViews(envelope), $"frame {frame}: {obstacle.GameObject.Name} appeared in view");
            }
        }

        // Without a minimum the test would also pass if nothing had appeared at all.
        Assert.True(laterActivations > 10, $"only {laterActivations} obstacles appeared during the climb");
        Assert.True(manager.ActiveObstacleCount > 0);
        if (fixedSpatialWorld)
        {
            Assert.True(manager.Field!.GeneratedSectorCount > 0);
        }
    }

    [Fact]
    public void A_sideways_classic_climb_keeps_the_run_field_around_the_rocket_and_meets_obstacles_there()
    {
        ObstacleManager.SeedOverride = 20261;
        try
        {
            using var flight = new ObstacleFlight(fixedSpatialWorld: false, strongRocket: true);
            var manager = flight.Manager;
            // Obstacle and generation together form the key, so a pooled obstacle counts again
            // each time it returns as a new one.
            var seen = new HashSet<(PrototypeObstacle, int)>();
            var met = new HashSet<(PrototypeObstacle, int)>();
            var (farthest, away, beside) = (0f, 0, 0);
            flight.FlyToPlayerControl();
            // The run lasts 60 seconds at most and ends early on a crash. The sideways speed grows
            // by 0.5 m/s per frame and reaches its limit of 600 after 1200 frames.
            for (var frame = 0; frame < 3000 && !flight.Crash.IsCrashed; frame++)
            {
                // Climbing at 300 m/s and ever faster sideways, 25 m/s more every second up to 600 m/s, as an
                // upgraded MK5 does without guidance; a hit's bounce lasts one step.
                flight.Body.Velocity = new Vector3(MathF.Min(25f * frame * (float)ObstacleFlight.Step, 600f), 300f, 0f);
                flight.Frame();

                var rocket = manager.RocketBounds.Center;
                farthest = MathF.Max(farthest, MathF.Abs(rocket.X));
                // Near the pad even a field that stays in place would surround the rocket, so
                // those frames prove nothing.
                if (MathF.Abs(rocket.X) < 1000f)
                {
                    continue;
                }

                // Beside the field: farther from its centre than the view is wide at the rocket, out of every lane.
                away++;
                var view = manager.WorldCamera!;
                var depth = Vector3.Dot(rocket - view.Transform.Position, view.Transform.Forward);
                // Twice the depth times the tangent of half the vertical angle is the height of
                // the view, and the aspect turns it into the width. At depth 10, 60 degrees and an
                // aspect of 0.5625 this is 2 × 10 × 0.577 × 0.5625, about 6.5 units. The depth is
                // held at 1 or more, so that the width stays positive.
                var width = 2f * MathF.Max(depth, 1f) * MathF.Tan(view.FieldOfView * 0.5f * MathF.PI / 180f) * view.Aspect;
                beside += MathF.Abs(rocket.X - manager.FieldCenterX) > 0.5f * width ? 1 : 0;
                foreach (var obstacle in manager.Pool)
                {
                    if (!obstacle.GameObject.ActiveSelf)
                    {
                        continue;
                    }

                    if (obstacle.PresentationVisible)
                    {
                        seen.Add((obstacle, obstacle.Generation));
                    }

                    // Met: passing the rocket's height within about a body width of it, close enough to hit.
                    var offset = obstacle.Body!.Position - rocket;
                    if (MathF.Abs(offset.Y) < 1f && MathF.Abs(offset.X) < 1.5f)
                    {
                        met.Add((obstacle, obstacle.Generation));
                    }
                }
            }

            var summary = $"{farthest:F0} units sideways at most; {beside} of {away} steps more than 1000 units from the pad beside the field; "
                + $"there {seen.Count} obstacles seen, {met.Count} met; {manager.ImpactCount} hits in all";
            Assert.True(farthest > 5000f, summary);
            // The field may lag behind now and then, but in fewer than one of twenty counted
            // steps.
            Assert.True(beside < away / 20, summary);
            Assert.True(seen.Count >= 20 && met.Count > 0 && manager.ImpactCount > 0, summary);
        }
        finally
        {
            // The seed override is static, so it is cleared even when an assertion fails.
            ObstacleManager.SeedOverride = null;
        }
    }

    [Fact]
    public void Below_the_spatial_start_the_first_pass_is_spent_and_sectors_near_the_rocket_stay_suppressed()
    {
        // A safety radius wider than the active window: every sector is first considered too near.
        using var flight = new ObstacleFlight(fixedSpatialWorld: true, configure: s => s.newSectorSafetyRadius = 1000f, strongRocket: true);
        var manager = flight.Manager;
        // A single frame on the pad already uses up the first pass, although no obstacle is
        // allowed there. If it were kept, it could later fill the view at once.
        flight.Frame();
        Assert.False(manager.InitialField);
        Assert.False(manager.DangerousFieldAllowed);

        flight.World.Host.Input.HoldKey(Engine.Input.Key.Space);
        flight.Frames(1200);

        Assert.True(manager.Altitude > flight.Settings.spatialStartAltitude + 2000f, $"climbed to {manager.Altitude} m only");
        Assert.True(manager.RejectedNewSectors > 20);
        Assert.Equal(0, manager.ActiveObstacleCount);
        // Stronger than the active count, which only describes the last frame: generation 0 means
        // that the obstacle was not used at any time in the climb.
        Assert.All(manager.Pool, o => Assert.Equal(0, o.Generation));
    }

    [Fact]
    public void Recycled_obstacles_and_their_entries_wait_half_a_second()
    {
        using var flight = new ObstacleFlight();
        flight.Frame();
        var manager = flight.Manager;
        var obstacle = manager.Pool.First(o => o.FieldEntry is not null);
        var entry = obstacle.FieldEntry!;

        obstacle.Recycle();

        // Recycling has to cut the link on the entry's side as well, and both sides get a waiting
        // time of their own.
        Assert.Null(entry.Instance);
        Assert.False(obstacle.Ready);
        Assert.True(entry.RetryAt > 0f);
        var generation = obstacle.Generation;
        // 20 frames are 0.4 seconds, still within the wait; the 10 that follow make it 0.6.
        flight.Frames(20);
        Assert.False(obstacle.Ready);
        Assert.Null(entry.Instance);
        Assert.Equal(generation, obstacle.Generation);
        flight.Frames(10);

        // Past the cooldown the next field pass may take it straight back into service.
        Assert.True(obstacle.Ready || obstacle.Generation > generation);
    }

    [Fact]
    public void An_obstacle_in_view_is_never_recycled_however_far_its_entry_is_outside_the_field()
    {
        using var flight = new ObstacleFlight();
        flight.Frame();
        var manager = flight.Manager;
        var rocket = flight.Body.Position;
        // Both sectors lie 40 or more columns away and so outside the active field, but their
        // anchors are set apart from that: one is right beside the rocket in view, the other 400
        // units off. Only the view can then explain a different outcome.
        var visible = Sector(manager, 40, new Vector3(rocket.X + 2.5f, rocket.Y + 1.5f, rocket.Z));
        var hidden = Sector(manager, 41, new Vector3(rocket.X + 400f, rocket.Y, rocket.Z));
        var near = Present(manager.FindReady(0)!, visible, visible.Anchor);
        var far = Present(manager.FindReady(0)!, hidden, hidden.Anchor);

        flight.Frames(100);

        // Confirms the premise: without it the obstacle might be kept simply because its entry
        // still belongs to the field.
        Assert.True(manager.IsOutsideActiveField(visible));
        Assert.Same(near, visible.Instance);
        Assert.Same(visible, near.FieldEntry);
        Assert.Null(hidden.Instance);
        Assert.Null(far.FieldEntry);
    }

    [Fact]
    public void A_destroyed_entry_recycles_its_obstacle_at_once()
    {
        using var flight = new ObstacleFlight();
        flight.Frame();
        var obstacle = flight.Manager.Pool.First(o => o.FieldEntry is not null);
        var entry = obstacle.FieldEntry!;

        // One frame is enough, even for an obstacle in view; the protection of visible obstacles
        // does not cover destroyed entries.
        entry.MarkDestroyed();
        flight.Frame();

        Assert.Null(obstacle.FieldEntry);
        Assert.False(obstacle.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_reactivated_obstacle_takes_the_new_entrys_size_in_its_hitboxes_too()
    {
        using var flight = new ObstacleFlight();
        flight.Frame();
        var manager = flight.Manager;
        var obstacle = manager.FindReady(2)!;
        var rocket = flight.Body.Position;
        var place = new Vector3(rocket.X + 30f, rocket.Y + 10f, rocket.Z);
        var small = RunFieldEntry(scale: 0.5f);
        var large = RunFieldEntry(scale: 1.1f);

        Present(obstacle, small, place);
        flight.Frame();
        var smallSize = obstacle.Hitboxes[0].Bounds.Size;
        var smallVisual = obstacle.VisibleBounds.Size;
        obstacle.Recycle();
        // 30 frames are 0.6 seconds, past the half second of waiting, so that the same obstacle
        // can be taken again.
        flight.Frames(30);
        Assert.Same(obstacle, manager.FindReady(2));
        Present(obstacle, large, place);
        flight.Frame();

        // Boxes of a slightly rolled model: the ratio holds to within the roll's widening.
        Assert.InRange(obstacle.Hitboxes[0].Bounds.Size.Y / smallSize.Y, 2.15f, 2.25f);
        // The expected ratio is 1.1 / 0.5 = 2.2.
        Assert.InRange(obstacle.VisibleBounds.Size.Y / smallVisual.Y, 2.15f, 2.25f);
        // The scale is chosen so that the model's longest side comes to the field's model size
        // times the entry's scale.
        Assert.Equal(flight.Settings.fieldModelSize * 1.1f, MaxOf(obstacle.LocalVisualBounds.Size) * obstacle.ScaleFor(large), 3);
    }

    [Fact]
    public void A_model_without_renderers_is_seen_as_its_envelope_and_sized_as_if_it_were_a_tenth_wide()
    {
        const string empty = "Obstacles/Empty_01";
        // A template that builds nothing, so the model exists but has no renderers. It must be
        // registered before the flight is created, which builds the pool from it.
        Resources.Register(empty, new ObjectTemplate("Empty_01", _ => { }));
        try
        {
            using var flight = new ObstacleFlight(configure: s =>
            {
                // The list and the profile have to name the same model, or the manager would
                // disable itself.
                s.models[0] = empty;
                s.impactProfiles![0]!.model = empty;
            });
            flight.Frames(30);
            var obstacle = flight.Manager.Pool.First(o => o.Type == 0);
            var entry = RunFieldEntry(scale: 1f);
            var place = flight.Body.Position + new Vector3(40f, 0f, 0f);
            Present(obstacle, entry, place);
            flight.Frames(3);

            Assert.True(flight.Manager.Enabled);
            // With no bounds to measure, the longest side is taken as 0.1, which avoids a division
            // by zero.
            Assert.Equal(flight.Settings.fieldModelSize / 0.1f, obstacle.ScaleFor(entry), 3);
            Assert.Equal(obstacle.EnvelopeAt(obstacle.Transform.Position, entry), obstacle.VisibleBounds);
            Assert.DoesNotContain(flight.World.Logs.Entries, e => e.Level == LogLevel.Error);
        }
        finally
        {
            Resources.Unregister(empty);
        }
    }

    [Fact]
    public void Roll_swings_twelve_degrees_for_tumbling_and_three_otherwise_about_the_view_axis()
    {
        var tumbling = new ObstacleFieldLayout.Entry(0, 0, 0, 500f, 0.5f, 0f, 5f, 1f, 0f, ObstacleFieldLayout.Motion.Tumbling);
        var floating = new ObstacleFieldLayout.Entry(0, 0, 0, 500f, 0.5f, 0f, 5f, 1f, 0f, ObstacleFieldLayout.Motion.Floating);
        // At this time the swing is at its peak: the entry's own roll of 5 degrees plus 12 makes
        // 17 for tumbling, plus 3 makes 8 for floating. At time 0 the swing is zero and the 5
        // remain.
        var quarter = MathF.PI * 2f;

        Assert.Equal(17f, AngleAboutZ(PrototypeObstacle.Rotation(tumbling, quarter)), 3);
        Assert.Equal(8f, AngleAboutZ(PrototypeObstacle.Rotation(floating, quarter)), 3);
        Assert.Equal(5f, AngleAboutZ(PrototypeObstacle.Rotation(tumbling, 0f)), 3);
    }

    /// <summary>
    /// Returns the obstacles whose generation changed since the last call and stores the new values
    /// in the array, so each activation is reported once. Array and pool are matched by index,
    /// which needs one element per pooled obstacle.
    /// </summary>
    private static List<PrototypeObstacle> NewActivations(ObstacleManager manager, int[] generations)
    {
        var activated = new List<PrototypeObstacle>();
        for (var i = 0; i < generations.Length; i++)
        {
            var obstacle = manager.Pool[i];
            if (obstacle.Generation != generations[i])
            {
                generations[i] = obstacle.Generation;
                activated.Add(obstacle);
            }
        }

        return activated;
    }

    /// <summary>Presents <paramref name="entry"/> with <paramref name="obstacle"/> as the manager's field pass would.</summary>
    internal static PrototypeObstacle Present(PrototypeObstacle obstacle, ObstacleFieldLayout.Entry entry, Vector3 position)
    {
        // Both directions of the link are needed: the entry is pointed at the obstacle here, and
        // activating the obstacle gives it the entry and its place.
        entry.Instance = obstacle;
        obstacle.ActivateField(entry, position);
        return obstacle;
    }

    /// <summary>
    /// The id and the type, 2, are the same in each entry made here, whichever obstacle presents
    /// it. Depth is 0 and the motion is floating.
    /// </summary>
    internal static ObstacleFieldLayout.Entry RunFieldEntry(float altitude = 500f, float scale = 1f, float lane = 0.5f) =>
        new(9001, 0, 2, altitude, lane, 0f, 0f, scale, 0f, ObstacleFieldLayout.Motion.Floating);

    /// <summary>
    /// The column is counted from the sector the manager is in now, while the anchor is given
    /// freely and need not lie in that sector.
    /// </summary>
    private static ObstacleFieldLayout.Entry Sector(ObstacleManager manager, int column, Vector3 anchor) =>
        new(column, new IntVector2(manager.CurrentSector.X + column, 0), 0, 0f, anchor, 0f, 0f, ObstacleFieldLayout.Motion.Floating);

    private static float MaxOf(Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    /// <summary>
    /// Holds for rotations purely about Z, where z and w are the sine and cosine of half the angle;
    /// hence the factor of 2.
    /// </summary>
    private static float AngleAboutZ(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) * 180f / MathF.PI;
}
