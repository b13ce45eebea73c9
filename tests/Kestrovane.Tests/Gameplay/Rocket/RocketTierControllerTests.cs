/*
 * Checks how the tier controller turns the stored selection, unlocks and upgrade levels into the
 * rocket's thrust, tank, health, handling, visible model and booster colliders. Tests prepare
 * unlocks, selection and levels before Load, since the controller takes them up as the scene
 * starts; later changes go through TrySelectTier or the test override. Expected stats are mostly
 * the numbers of the same scene without the controller times the tier and upgrade multipliers.
 * Saved keys are compared as well, because refused or locked choices must leave the stored
 * selection in a defined state.
 */
using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Physics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Storage;
using Kestrovane.Gameplay.Rocket;
using Kestrovane.Progression;

namespace Kestrovane.Tests.Gameplay.Rocket;

public sealed class RocketTierControllerTests
{
    private const string SelectedKey = "Kestrovane.RocketTier.Selected";

    /// <summary>
    /// Listed in the order of the stored selection numbers, which count from zero: 0 is MK1 and 3
    /// is MK4.
    /// </summary>
    private static readonly RocketTier[] Models = [RocketTier.MK1, RocketTier.MK2, RocketTier.MK3, RocketTier.MK4, RocketTier.MK5];

    /// <summary>
    /// Baseline that the expected values are multiplied from, so a change to the rocket's own
    /// numbers does not break these tests.
    /// </summary>
    private sealed record Authored(float Thrust, float Fuel, float Health, float Stability, float HeadingRate);

    /// <summary>The rocket's own numbers: the same scene without the tier component.</summary>
    private static Authored AuthoredStats(bool fixedSpatialWorld = true)
    {
        // The scene is disposed on return, so tests call this first and then open their own
        // without two worlds overlapping.
        using var scene = new RocketTierFlightScene(fixedSpatialWorld);
        scene.Load(withTier: false);
        return new Authored(scene.Thrust.thrustForce, scene.Thrust.MaxFuel, scene.Crash.MaxHealth, scene.Tilt.EffectiveStabilityMultiplier, scene.Thrust.EffectivePoweredHeadingRate);
    }

    /// <summary>
    /// The tolerance is relative for large values and absolute below 1: an expected 1000 may be off
    /// by 0.1, an expected 0.5 by 0.0001.
    /// </summary>
    private static void AssertClose(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) <= 1e-4f * MathF.Max(1f, MathF.Abs(expected)), $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void MK3_with_engine_2_fuel_1_hull_3_lateral_5_gets_exactly_those_multipliers()
    {
        var authored = AuthoredStats();
        using var scene = new RocketTierFlightScene();
        scene.Unlock(RocketTier.MK3);
        // Selection 2 is MK3, as the numbers count from zero.
        scene.Select(2);
        RocketTierFlightScene.SetLevels(RocketTier.MK3, engine: 2, fuel: 1, hull: 3, lateral: 5);
        scene.Load();

        Assert.Equal(RocketTier.MK3, scene.Tier.ActiveTier);
        // The tier's factor times the purchased gain: 1.55 for MK3 and 1.26 for engine level 2.
        // The same 1.26 also raises the top ascent speed below.
        AssertClose(authored.Thrust * 1.55f * 1.26f, scene.Thrust.thrustForce, "thrust");
        AssertClose(authored.Fuel * 3.18f * 1.22f, scene.Thrust.MaxFuel, "tank");
        // A rocket fresh from loading starts with the enlarged tank full, and likewise with full
        // health.
        Assert.Equal(scene.Thrust.MaxFuel, scene.Thrust.CurrentFuel);
        AssertClose(125f * 1.26f, scene.Thrust.MaxAscentSpeedMetersPerSecond, "top ascent speed");
        AssertClose(authored.Health * 1.25f * 1.3f, scene.Crash.MaxHealth, "health");
        Assert.Equal(scene.Crash.MaxHealth, scene.Crash.CurrentHealth);
        AssertClose(1.18f * 1.4f, scene.Tilt.EffectiveLateralControlMultiplier, "bank lateral multiplier");
        AssertClose(1.12f, scene.Tilt.EffectiveStabilityMultiplier, "stability");

        // The purchased gain of 1.4 scales the heading rate linearly against the same model unupgraded.
        RocketTierFlightScene.SetLevels(RocketTier.MK3, engine: 2, fuel: 1, hull: 3, lateral: 0);
        // New levels take effect when the tier is applied again, and selecting the active tier
        // does that. With only the lateral level changed, the ratio of the two rates isolates its
        // gain.
        Assert.True(scene.Tier.TrySelectTier(RocketTier.MK3));
        var unupgradedRate = scene.Thrust.EffectivePoweredHeadingRate;
        RocketTierFlightScene.SetLevels(RocketTier.MK3, engine: 2, fuel: 1, hull: 3, lateral: 5);
        Assert.True(scene.Tier.TrySelectTier(RocketTier.MK3));
        AssertClose(1.4f, scene.Thrust.EffectivePoweredHeadingRate / unupgradedRate, "heading rate gain");
    }

    [Fact]
    public void The_lateral_multiplier_is_capped_by_the_bank_component_but_heading_gain_stays_within_its_own_range()
    {
        using var scene = new RocketTierFlightScene();
        scene.Unlock(RocketTier.MK5);
        scene.Select(4);
        // Levels beyond the range count as the nearest valid one: engine 9 gives the level 5 gain
        // of 1.75, and lateral 12 gives the same 1.4 as level 5.
        RocketTierFlightScene.SetLevels(RocketTier.MK5, engine: 9, fuel: -1, hull: 5, lateral: 12);
        scene.Load();

        AssertClose(1.45f * 1.4f, scene.Tilt.EffectiveLateralControlMultiplier, "bank lateral multiplier");
        AssertClose(208.33334f * 1.75f, scene.Thrust.MaxAscentSpeedMetersPerSecond, "top ascent speed at engine level 5");
    }

    [Fact]
    public void Re_applying_keeps_the_fill_of_tank_and_health_and_never_compounds()
    {
        using var scene = new RocketTierFlightScene();
        scene.Unlock(RocketTier.MK2, RocketTier.MK3);
        scene.Select(2);
        scene.Load();
        var mk3Thrust = scene.Thrust.thrustForce;
        var mk3Fuel = scene.Thrust.MaxFuel;
        var mk3Health = scene.Crash.MaxHealth;

        scene.Thrust.RestoreFuelFraction(-1f);
        // Taking 40 % of the health leaves a fill of 0.6, which the later tier changes must carry
        // over.
        scene.Crash.ApplyObstacleDamage(mk3Health * 0.4f);
        // Burn some fuel on the way up.
        scene.World.Host.Input.HoldKey(Engine.Input.Key.Space);
        // Waits, for at most 400 frames, until the first fuel is burnt; the 100 frames after that
        // bring the tank clearly below full.
        for (var i = 0; i < 400 && scene.Thrust.CurrentFuel >= scene.Thrust.MaxFuel; i++)
        {
            scene.Frame();
        }

        for (var i = 0; i < 100; i++)
        {
            scene.Frame();
        }

        var fuelFraction = scene.Thrust.FuelNormalized;
        var healthFraction = scene.Crash.HealthNormalized;
        // The tank must be partly empty here. A full one would look the same whether the tier
        // change kept its fill or refilled it.
        Assert.InRange(fuelFraction, 0.05f, 0.99f);
        AssertClose(0.6f, healthFraction, "health fill after the hit");

        // No frame runs between the tier changes, so no fuel burns and the fractions can be
        // compared directly.
        Assert.True(scene.Tier.TrySelectTier(RocketTier.MK2));
        Assert.Equal(RocketTier.MK2, scene.Tier.ActiveTier);
        AssertClose(fuelFraction, scene.Thrust.FuelNormalized, "tank fill as MK2");
        AssertClose(healthFraction, scene.Crash.HealthNormalized, "health fill as MK2");
        // Without upgrades only the tier factors differ, so the MK3 tank divided by 3.18 and
        // multiplied by 2.00 is the MK2 tank.
        AssertClose(mk3Fuel * 2.00f / 3.18f, scene.Thrust.MaxFuel, "MK2 tank");

        Assert.True(scene.Tier.TrySelectTier(RocketTier.MK3));
        // MK3 is applied twice on purpose. The exact comparisons below hold only if each
        // application starts from the authored numbers; multiplying the current ones would
        // compound them.
        Assert.True(scene.Tier.TrySelectTier(RocketTier.MK3));
        Assert.Equal(mk3Thrust, scene.Thrust.thrustForce);
        Assert.Equal(mk3Fuel, scene.Thrust.MaxFuel);
        Assert.Equal(mk3Health, scene.Crash.MaxHealth);
        AssertClose(fuelFraction, scene.Thrust.FuelNormalized, "tank fill back as MK3");
        AssertClose(healthFraction, scene.Crash.HealthNormalized, "health fill back as MK3");
        Assert.Equal(2, scene.Store.Saved[SelectedKey].IntValue);
    }

    /// <summary>
    /// Unlocks count model by model: MK4 alone is enough to fly a stored 3, while MK2 is not. A
    /// stored 7 is taken as MK5, and with MK5 locked it falls to MK1 rather than to the best
    /// unlocked model. The key is rewritten only on that fallback, so a usable 7 stays 7.
    /// </summary>
    [Theory]
    // stored selection, unlocked models → flies, key afterwards
    [InlineData(3, new[] { RocketTier.MK2 }, RocketTier.MK1, 0)]
    [InlineData(3, new[] { RocketTier.MK4 }, RocketTier.MK4, 3)]
    [InlineData(7, new[] { RocketTier.MK2, RocketTier.MK3, RocketTier.MK4 }, RocketTier.MK1, 0)]
    [InlineData(7, new[] { RocketTier.MK5 }, RocketTier.MK5, 7)]
    public void A_locked_saved_selection_flies_MK1_and_is_rewritten_to_0(int stored, RocketTier[] unlocked, RocketTier flies, int keyAfter)
    {
        var authored = AuthoredStats();
        using var scene = new RocketTierFlightScene();
        scene.Unlock(unlocked);
        scene.Select(stored);
        scene.Load();
        scene.Frame();

        Assert.Equal(flies, scene.Tier.ActiveTier);
        Assert.Equal(flies, scene.Tier.SelectedTier);
        Assert.Equal(keyAfter, Preferences.GetInt(SelectedKey));
        // No upgrades are set, so the tier's own multiplier is the whole difference from the
        // authored thrust.
        AssertClose(authored.Thrust * RocketTierController.GetTierStats(flies).ThrustMultiplier, scene.Thrust.thrustForce, "thrust");
        foreach (var model in Models)
        {
            Assert.Equal(model == flies, scene.Visual(model).ActiveSelf);
        }

        if (flies == RocketTier.MK1)
        {
            // The rewrite must reach the store as well, not just the value that Preferences
            // returns.
            Assert.Equal(0, scene.Store.Saved[SelectedKey].IntValue);
        }
    }

    [Fact]
    public void The_test_override_flies_another_model_without_touching_the_selection_and_switching_it_off_returns()
    {
        using var scene = new RocketTierFlightScene();
        scene.Unlock(RocketTier.MK2, RocketTier.MK4);
        scene.Select(1);
        scene.Load();
        scene.Frame();
        Assert.Equal(RocketTier.MK2, scene.Tier.ActiveTier);

        // The override fields are plain settings that the controller picks up on the next frame,
        // hence a frame after each change.
        scene.Tier.testTier = RocketTier.MK4;
        scene.Tier.useTestTierOverride = true;
        scene.Frame();
        Assert.Equal(RocketTier.MK4, scene.Tier.ActiveTier);
        Assert.True(scene.Visual(RocketTier.MK4).ActiveSelf);

        // Selecting while testing saves the choice but keeps flying the test model; a locked test model flies MK1.
        Assert.True(scene.Tier.TrySelectTier(RocketTier.MK1));
        Assert.Equal(RocketTier.MK4, scene.Tier.ActiveTier);
        scene.Tier.testTier = RocketTier.MK3;
        scene.Frame();
        Assert.Equal(RocketTier.MK1, scene.Tier.ActiveTier);

        Assert.True(scene.Tier.TrySelectTier(RocketTier.MK2));
        scene.Tier.useTestTierOverride = false;
        scene.Frame();
        Assert.Equal(RocketTier.MK2, scene.Tier.ActiveTier);
        Assert.Equal(1, scene.Store.Saved[SelectedKey].IntValue);
        // The highest unlock is the number of the top model, 3 for MK4, even though MK3 below it
        // is still locked.
        Assert.Equal(3, scene.Store.Saved["Kestrovane.RocketTier.HighestUnlocked"].IntValue);
    }

    [Fact]
    public void Selecting_a_locked_model_changes_nothing()
    {
        using var scene = new RocketTierFlightScene();
        scene.Load();
        var thrust = scene.Thrust.thrustForce;
        var saves = scene.Store.SaveCount;

        Assert.False(scene.Tier.TrySelectTier(RocketTier.MK3));
        // The value 9 lies outside the five models and must be refused like a locked one.
        Assert.False(scene.Tier.TrySelectTier((RocketTier)9));
        // The static save refuses MK2 as well, although the second argument names MK5, because MK2
        // has not been unlocked.
        Assert.False(RocketTierController.TrySaveSelectedTier(RocketTier.MK2, RocketTier.MK5));

        Assert.Equal(RocketTier.MK1, scene.Tier.ActiveTier);
        Assert.Equal(thrust, scene.Thrust.thrustForce);
        // An unchanged save count shows that the refusals wrote nothing, not even the old value
        // again.
        Assert.Equal(saves, scene.Store.SaveCount);
    }

    [Fact]
    public void UnlockThroughTier_raises_the_highest_unlock_and_saves_the_keys_the_unlocks_give()
    {
        using var scene = new RocketTierFlightScene();
        scene.Unlock(RocketTier.MK3);
        scene.Load();

        // Asking for a lower tier than the highest unlocked one must not pull it down from MK3.
        scene.Tier.UnlockThroughTier(RocketTier.MK2);
        Assert.Equal(RocketTier.MK3, scene.Tier.HighestUnlockedTier);
        scene.Unlock(RocketTier.MK4);
        scene.Tier.UnlockThroughTier(RocketTier.MK4);

        Assert.Equal(RocketTier.MK4, scene.Tier.HighestUnlockedTier);
        Assert.Equal(3, scene.Store.Saved["Kestrovane.RocketTier.HighestUnlocked"].IntValue);
        // Unlocking does not select: the stored choice stays at MK1.
        Assert.Equal(0, scene.Store.Saved[SelectedKey].IntValue);
    }

    [Fact]
    public void Missing_references_leave_the_rocket_with_its_authored_stats()
    {
        var authored = AuthoredStats();
        using var scene = new RocketTierFlightScene();
        scene.Unlock(RocketTier.MK5);
        scene.Select(4);
        // A single empty slot is enough to refuse the whole setup, even though the selected model
        // is MK5 and its own visual is present.
        scene.Load(tier => tier.mk4Visual = null);
        scene.Frame();

        Assert.Contains(scene.World.Logs.Entries, e => e.Level == LogLevel.Error
            && e.Message == "Rocket Tier Controller requires all gameplay references, VisualRoot and the five MK visual slots.");
        Assert.False(scene.Tier.Enabled);
        Assert.Equal(authored.Thrust, scene.Thrust.thrustForce);
        Assert.Equal(authored.Fuel, scene.Thrust.MaxFuel);
        // The controller gives up before it touches the selection, so the stored 4 survives for a
        // later start.
        Assert.Equal(4, Preferences.GetInt(SelectedKey));
    }

    [Fact]
    public void A_collider_inside_the_visuals_disables_the_component()
    {
        using var scene = new RocketTierFlightScene();
        // The collider goes on a child of the MK3 visual, so the check has to search below the
        // slots and also cover models that are not shown.
        scene.Load(tier => tier.mk3Visual!.Transform.GetChild(0).GameObject.AddComponent<BoxCollider>());

        Assert.Contains(scene.World.Logs.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("must not carry", StringComparison.Ordinal));
        Assert.False(scene.Tier.Enabled);

        // Switched back on, the component still stays out of the rocket it refused: no booster contacts.
        scene.Tier.Enabled = true;
        scene.Frame();

        Assert.Null(scene.Rocket.Transform.Find(RocketTierController.BoosterContactsName));
    }

    [Fact]
    public void In_the_fixed_spatial_world_every_model_is_drawn_at_the_capsule_and_boosters_fit_the_shown_one()
    {
        using var plain = new RocketTierFlightScene();
        plain.Load(withTier: false);
        plain.Frame();
        // Inertia and centre of mass of the rocket without the controller serve as the reference
        // for the end of the test.
        var inertia = plain.Body.InertiaTensor;
        var centerOfMass = plain.Body.CenterOfMass;
        // Disposed by hand so that this world is gone before the next one is created. The using
        // declaration disposes it again at the end, so Dispose has to accept a second call.
        plain.Dispose();

        using var scene = new RocketTierFlightScene();
        scene.Unlock(RocketTier.MK2, RocketTier.MK3, RocketTier.MK4, RocketTier.MK5);
        scene.Select(4);
        scene.Load();
        scene.Frame();

        var capsule = scene.Rocket.GetComponent<CapsuleCollider>()!;
        Assert.Equal(2.1f, capsule.Height);
        Assert.Equal(0.3592105f, capsule.Radius);
        // The centre lies at half the height, which puts the foot of the capsule at the rocket's
        // origin.
        Assert.Equal(new Vector3(0f, 1.05f, 0f), capsule.Center);
        var target = scene.Rocket.Transform.TransformPoint(new Vector3(0f, 1.05f, 0f));
        // Hidden models are measured too: each must already have the capsule's height and centre
        // before it is ever shown.
        foreach (var model in Models)
        {
            var bounds = WorldBounds(scene.Visual(model));
            AssertClose(2.1f, bounds.Size.Y, $"{model} height");
            Assert.True(Vector3.Distance(target, bounds.Center) < 1e-4f, $"{model} centred at {bounds.Center}");
        }

        foreach (var model in Models)
        {
            Assert.True(scene.Tier.TrySelectTier(model));
            // The holder is looked up again after each selection, and the count of two shows that
            // boosters of earlier models do not pile up.
            var holder = scene.Rocket.Transform.Find(RocketTierController.BoosterContactsName)!;
            Assert.Equal(2, holder.ChildCount);
            var width = ActiveHalfWidth(scene);
            // Radius and position are worked out here from the measured width, so that the outer
            // side of each booster ends flush with the widest part of the shown model.
            var radius = Math.Clamp(0.23f * width, 0.09f, 0.13f);
            var left = holder.GetChild(0).GameObject.GetComponent<CapsuleCollider>()!;
            var right = holder.GetChild(1).GameObject.GetComponent<CapsuleCollider>()!;
            AssertClose(radius, left.Radius, $"{model} booster radius");
            AssertClose(-(width - radius), left.Center.X, $"{model} left booster");
            AssertClose(width - radius, right.Center.X, $"{model} right booster");
            Assert.Equal((0.9f, 0.52f, 0.002f), (right.Height, right.Center.Y, right.ContactOffset));
            Assert.Equal(scene.Rocket.Layer, right.GameObject.Layer);
            Assert.Equal(RocketTierController.BoosterName, right.GameObject.Name);
        }

        // Resizing the capsule and adding the boosters must not change how the rocket turns or balances.
        AssertVectorClose(inertia, scene.Body.InertiaTensor, "inertia");
        AssertVectorClose(centerOfMass, scene.Body.CenterOfMass, "centre of mass");
        // With nothing disturbed, restoring must give the same tensor again.
        scene.Tier.RestoreFlightInertia();
        AssertVectorClose(inertia, scene.Body.InertiaTensor, "restored inertia");
    }

    [Fact]
    public void Outside_the_fixed_spatial_world_the_models_keep_their_size_and_no_boosters_are_added()
    {
        using var scene = new RocketTierFlightScene(fixedSpatialWorld: false);
        scene.Unlock(RocketTier.MK4);
        scene.Select(3);
        scene.Load();
        scene.Frame();
        var inertia = scene.Body.InertiaTensor;

        Assert.Equal(RocketTier.MK4, scene.Tier.ActiveTier);
        Assert.Null(scene.Rocket.Transform.Find(RocketTierController.BoosterContactsName));
        foreach (var model in Models)
        {
            Assert.Equal(Vector3.One, scene.Visual(model).Transform.LocalScale);
            Assert.Equal(Vector3.Zero, scene.Visual(model).Transform.LocalPosition);
        }

        // A doubled tensor makes any restore visible. Outside the fixed spatial world the call
        // must leave it alone.
        scene.Body.InertiaTensor = inertia * 2f;
        scene.Tier.RestoreFlightInertia();
        Assert.Equal(inertia * 2f, scene.Body.InertiaTensor);
    }

    /// <summary>
    /// The radius is 0.23 of the half width, kept between 0.09 and 0.13, and the offset is what
    /// remains: 0.5 gives 0.115 and 0.385. A half width of 0.2 would give 0.046 and is raised to
    /// 0.09; 1.0 would give 0.23 and is cut to 0.13.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.115f, 0.385f)]
    [InlineData(0.2f, 0.09f, 0.11f)]
    [InlineData(1.0f, 0.13f, 0.87f)]
    public void Booster_capsules_follow_the_model_width_within_their_limits(float halfWidth, float radius, float offset)
    {
        var fit = RocketTierController.BoosterFit(halfWidth);
        AssertClose(radius, fit.Radius, "radius");
        AssertClose(offset, fit.Offset, "offset");
    }

    /// <summary>
    /// The scale is 2.1 divided by the height, so 4.2 gives 0.5. Heights below 0.1 count as 0.1,
    /// which holds the scale for 0.05 at 21 instead of 42 and keeps a flat visual from dividing by
    /// zero.
    /// </summary>
    [Theory]
    [InlineData(4.2f, 0.5f)]
    [InlineData(2.1f, 1f)]
    [InlineData(0.05f, 21f)]
    public void A_visual_is_scaled_to_the_capsule_height_measuring_at_least_a_tenth(float height, float scale) =>
        AssertClose(scale, RocketTierController.NormalizationScale(height), "scale");

    private static void AssertVectorClose(Vector3 expected, Vector3 actual, string what) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-4f * MathF.Max(1f, expected.Length()), $"{what}: expected {expected}, got {actual}");

    private static Bounds WorldBounds(GameObject visual)
    {
        var renderers = visual.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        // Starts from a real renderer's box, since an empty box at the origin would stretch the
        // result towards it. A visual without renderers fails here.
        var bounds = renderers[0].Bounds;
        foreach (var renderer in renderers)
        {
            bounds.Encapsulate(renderer.Bounds);
        }

        return bounds;
    }

    // Independent of the component: the widest reach of any active renderer's box, in the rocket's frame.
    private static float ActiveHalfWidth(RocketTierFlightScene scene)
    {
        var width = 0f;
        var toRocket = scene.Rocket.Transform.WorldToLocalMatrix;
        // Inactive renderers are left out by default, so only the shown model counts.
        foreach (var renderer in scene.Rocket.Transform.Find("VisualRoot")!.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            var b = renderer.LocalBounds;
            // All eight corners are tried, because a rotated part can have its widest point at any
            // of them.
            foreach (var x in new[] { b.Min.X, b.Max.X })
                foreach (var y in new[] { b.Min.Y, b.Max.Y })
                    foreach (var z in new[] { b.Min.Z, b.Max.Z })
                    {
                        var world = renderer.Transform.TransformPoint(new Vector3(x, y, z));
                        // The absolute value covers both sides, so the result is the half width
                        // measured from the rocket's own axis.
                        width = MathF.Max(width, MathF.Abs(Vector3.Transform(world, toRocket).X));
                    }
        }

        return width;
    }
}
