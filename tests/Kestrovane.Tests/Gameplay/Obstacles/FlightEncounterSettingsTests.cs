/*
 * Checks how obstacle encounter settings are read from JSON, bounded and validated, and how
 * copies, weights and damage are worked out from them. Tests of loading go through LoadJson, which
 * writes the text to a temporary folder, points the global Resources.ContentRoot there and loads
 * it. The others mostly set fields on an object built in code and query it directly. Because the
 * content root is shared state, Dispose puts it back after each test.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Gameplay.Obstacles;

namespace Kestrovane.Tests.Gameplay.Obstacles;

public sealed class FlightEncounterSettingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kestrovane-settings-").FullName;
    /// <summary>
    /// Catches what is logged during the test, so a load can be required to finish without a single
    /// entry.
    /// </summary>
    private readonly LogCapture logs = new();

    // Each test runs on a runtime of its own; worlds it creates start from this one.
    public FlightEncounterSettingsTests() => TestRuntime.Ensure();

    /// <summary>
    /// The content root is static and would outlive the test, so it is reset before the folder it
    /// may point to is deleted.
    /// </summary>
    public void Dispose()
    {
        Resources.ContentRoot = Resources.DefaultContentRoot;
        logs.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void The_shipped_asset_flies_the_fixed_spatial_world_with_a_valid_profile_per_model()
    {
        // Reads the real asset: LoadJson has not run in this instance, so the content root is
        // still the default one.
        var settings = FlightEncounterSettings.Load();

        Assert.NotNull(settings);
        Assert.True(settings.useFixedSpatialWorld);
        Assert.Equal(0.026f, settings.worldUnitsPerLogicalMeter);
        Assert.Equal(3, settings.TypeCount);
        Assert.Equal(3, settings.altitudeRanges.Length);
        Assert.True(settings.ValidImpactProfiles());
        Assert.Equal(ObstacleImpactProfile.Shape.Kind.Capsule, settings.ProfileFor(FlightEncounterSettings.BoosterType)!.shapes![0].kind);
        Assert.Empty(logs.Entries);
    }

    [Fact]
    public void The_build_time_reader_reads_an_asset_as_the_reflection_reader_does()
    {
        // Comments, trailing commas, names in any case, enums by name: the loader's lenient rules.
        var generated = LoadJson("""
            {
              // a comment
              "UseFixedSpatialWorld": true,
              "worldUnitsPerLogicalMeter": 0.02,
              "spatialSectorSize": { "X": 3.5, "y": 4 },
              "spatialActiveRadius": { "x": 1, "Y": 4 },
              "models": ["Obstacles/A", null, "Obstacles/C",],
              "poolCopies": [2, 0],
              "impactProfiles": [
                { "model": "Obstacles/A", "referenceDamage": 12, "shapes": [ { "kind": "capsule", "center": { "x": 0, "y": 0.1, "z": 0 }, "size": { "x": 0.5, "y": 1, "z": 0.5 } } ] },
              ],
            }
            """);
        // The reflection reader with the content rules; the game itself no longer reads JSON this way.
        var lenient = new JsonSerializerOptions
        {
            IncludeFields = true,
            PropertyNameCaseInsensitive = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            Converters = { new JsonStringEnumConverter() },
        };
        // LoadJson has left the content root on the temporary folder, so this is the very file the
        // loader has just read.
        var file = Path.Combine(Resources.ContentRoot, FlightEncounterSettings.ResourcePath + ".json");
        var reflected = JsonSerializer.Deserialize<FlightEncounterSettings>(File.ReadAllText(file), lenient)!;
        // Plain deserializing only fills in the fields; the bounds are applied by hand to bring
        // this object to the state a loaded one has.
        reflected.ApplyAuthoringBounds();

        // The settings are public fields, which the serializer leaves out unless IncludeFields is
        // set; without it the comparison below would miss them.
        var every = new JsonSerializerOptions { IncludeFields = true };
        Assert.Equal(JsonSerializer.Serialize(reflected, every), JsonSerializer.Serialize(generated, every));
        Assert.Equal(new IntVector2(1, 4), generated.spatialActiveRadius);
        Assert.Equal(ObstacleImpactProfile.Shape.Kind.Capsule, generated.ProfileFor(0)!.shapes![0].kind);
    }

    [Fact]
    public void Loading_enforces_the_authoring_bounds()
    {
        // Each number lies outside its limits. Most are too low and rise to a minimum, such as
        // chunk length 10 to 50; jitter 45, booster chance 1.5 and restitution 1.4 are too high
        // and drop to 30, 1 and 1.
        var settings = LoadJson("""
            {
              "worldUnitsPerLogicalMeter": -2, "spatialStartAltitude": -1, "spatialIntroEndAltitude": 100,
              "newSectorSafetyRadius": -3, "fieldChunkMeters": 10, "fieldStartAltitude": -5, "fieldWindowBelow": 1,
              "fieldWindowAbove": 1, "groupSpacing": 20, "groupSpacingJitter": 45, "fieldMetersToWorld": 0,
              "fieldPerspectiveDepth": -1, "fieldDepthFalloff": 0, "fieldModelSize": 0.1, "boosterChanceBelow12000": 1.5,
              "rejectedSpawnRetrySeconds": 0, "copiesPerType": 0, "maximumActiveObstacles": -4, "reactionSeconds": 0,
              "visibleWarningSeconds": 0, "clearance": 0, "lifetime": 0,
              "impactProfiles": [ { "referenceDamage": -9, "restitution": 1.4, "tangentialRetention": -0.5 } ]
            }
            """);

        Assert.Equal(0.001f, settings.worldUnitsPerLogicalMeter);
        Assert.Equal(0f, settings.spatialStartAltitude);
        Assert.Equal(2000f, settings.spatialIntroEndAltitude);
        Assert.Equal(0f, settings.newSectorSafetyRadius);
        Assert.Equal(50f, settings.fieldChunkMeters);
        Assert.Equal(0f, settings.fieldStartAltitude);
        Assert.Equal(250f, settings.fieldWindowBelow);
        Assert.Equal(250f, settings.fieldWindowAbove);
        Assert.Equal(150f, settings.groupSpacing);
        Assert.Equal(30f, settings.groupSpacingJitter);
        Assert.Equal(0.005f, settings.fieldMetersToWorld);
        Assert.Equal(0f, settings.fieldPerspectiveDepth);
        Assert.Equal(50f, settings.fieldDepthFalloff);
        Assert.Equal(0.5f, settings.fieldModelSize);
        Assert.Equal(1f, settings.boosterChanceBelow12000);
        Assert.Equal(0.05f, settings.rejectedSpawnRetrySeconds);
        Assert.Equal(1, settings.copiesPerType);
        Assert.Equal(1, settings.maximumActiveObstacles);
        Assert.Equal(0.5f, settings.reactionSeconds);
        Assert.Equal(0.25f, settings.visibleWarningSeconds);
        Assert.Equal(0.1f, settings.clearance);
        Assert.Equal(1f, settings.lifetime);
        var profile = settings.ProfileFor(0)!;
        Assert.Equal((0f, 1f, 0f), (profile.referenceDamage, profile.restitution, profile.tangentialRetention));
    }

    /// <summary>
    /// Each component is bounded by itself. Sizes below 0.1, including zero, negative and tiny
    /// ones, become 0.1, and negative radii become 0, while a radius of 4 by 0 stays as it is. The
    /// last row shows that valid values pass unchanged.
    /// </summary>
    [Theory]
    [InlineData("{ \"x\": 0, \"y\": -4.8 }", "{ \"x\": -1, \"y\": -3 }", 0.1f, 0.1f, 0, 0)]
    [InlineData("{ \"x\": 1e-9, \"y\": 0.05 }", "{ \"x\": 4, \"y\": 0 }", 0.1f, 0.1f, 4, 0)]
    [InlineData("{ \"x\": 4.2, \"y\": 4.8 }", "{ \"x\": 2, \"y\": 3 }", 4.2f, 4.8f, 2, 3)]
    public void Sector_sizes_stay_positive_and_finite_and_radii_never_negative(string size, string radius, float width, float height, int columns, int rows)
    {
        // With two dollar signs only double braces are filled in, so the single ones stay literal
        // JSON.
        var settings = LoadJson($$"""{ "spatialSectorSize": {{size}}, "spatialActiveRadius": {{radius}} }""");

        Assert.Equal((width, height), (settings.spatialSectorSize.X, settings.spatialSectorSize.Y));
        Assert.Equal(new IntVector2(columns, rows), settings.spatialActiveRadius);
    }

    [Fact]
    public void A_sector_size_that_is_not_a_number_or_infinite_reads_as_the_minimum()
    {
        // JSON has no literal for NaN or infinity, so the fields are set in code and the bounds
        // applied directly. A plain MathF.Max would not do for either: it passes NaN through, and
        // infinity is above any minimum.
        var settings = new FlightEncounterSettings { spatialSectorSize = new System.Numerics.Vector2(float.NaN, float.PositiveInfinity) };

        settings.ApplyAuthoringBounds();

        Assert.Equal(new System.Numerics.Vector2(FlightEncounterSettings.MinimumSectorSize), settings.spatialSectorSize);
    }

    /// <summary>
    /// A null in the JSON must not reach the lookups. With the arrays empty, each falls back:
    /// copies to copiesPerType, here 4, weight to 1, and profile to null, which in turn makes
    /// validation fail.
    /// </summary>
    [Fact]
    public void Null_arrays_read_as_empty_and_absent_profiles_fail_validation()
    {
        var settings = LoadJson("""
            { "models": null, "altitudeRanges": null, "spawnWeights": null, "poolCopies": null,
              "altitudeBlendMeters": null, "obstacleIntervals": null, "copiesPerType": 4 }
            """);

        Assert.Equal(0, settings.TypeCount);
        Assert.Empty(settings.altitudeRanges);
        Assert.Empty(settings.obstacleIntervals);
        Assert.Equal(4, settings.CopiesFor(0));
        Assert.Equal(1f, settings.WeightFor(0, 9000f));
        Assert.Null(settings.ProfileFor(0));
        Assert.False(settings.ValidImpactProfiles());
    }

    [Fact]
    public void A_fresh_asset_has_three_empty_slots_and_no_profiles()
    {
        var settings = new FlightEncounterSettings();

        Assert.False(settings.useFixedSpatialWorld);
        Assert.Equal(3, settings.TypeCount);
        Assert.All(settings.models, Assert.Null);
        Assert.False(settings.ValidImpactProfiles());
    }

    /// <summary>
    /// Each row holds a label, the model names, the model named by each profile (null for no
    /// profile) and the expected verdict. Profiles are matched by position, so a swapped pair
    /// fails. Names must also be unique and not empty: "A", "A" fails although each position
    /// matches.
    /// </summary>
    public static TheoryData<string, string[], string?[], bool> ProfileSets => new()
    {
        { "one profile per model", ["A", "B"], ["A", "B"], true },
        { "profiles in the wrong order", ["A", "B"], ["B", "A"], false },
        { "one profile short", ["A", "B"], ["A"], false },
        { "a missing profile", ["A", "B"], ["A", null], false },
        { "two profiles naming a repeated model", ["A", "A"], ["A", "A"], false },
        { "an empty model slot", [""], [""], false },
    };

    /// <summary>
    /// The first parameter is only there to name the case in the test results.
    /// </summary>
    [Theory]
    [MemberData(nameof(ProfileSets))]
    public void Every_model_needs_its_own_profile(string _, string[] models, string?[] profileModels, bool valid)
    {
        var settings = new FlightEncounterSettings
        {
            models = models,
            impactProfiles = profileModels.Select(m => m is null ? null : Profile(m)).ToArray(),
        };

        Assert.Equal(valid, settings.ValidImpactProfiles());
    }

    [Fact]
    public void A_profile_without_shapes_is_invalid()
    {
        var settings = new FlightEncounterSettings { models = ["A"], impactProfiles = [Profile("A")] };
        // Starts from a setup that the first row of ProfileSets shows to be valid, so only the
        // emptied shapes can cause the refusal.
        settings.impactProfiles[0]!.shapes = [];

        Assert.False(settings.ValidImpactProfiles());
    }

    [Fact]
    public void Pool_copies_fall_back_to_the_default_for_zero_and_missing_entries()
    {
        var settings = new FlightEncounterSettings { poolCopies = [3, 0], copiesPerType = 2 };

        // Index 0 has its own count, 3. Index 1 holds zero and index 2 lies past the end, so both
        // take copiesPerType, 2.
        Assert.Equal([3, 2, 2], new[] { settings.CopiesFor(0), settings.CopiesFor(1), settings.CopiesFor(2) });
    }

    /// <summary>
    /// Type 2 uses its default band, which runs from 8000 to 25000 m. With a blend of 500 m the
    /// weight is the distance to the nearer end divided by 500, at most 1: at 8250 m that is 250 /
    /// 500 = 0.5, and at 24500 m it is exactly 1 before the fade out starts.
    /// </summary>
    [Theory]
    [InlineData(8000f, 0f)]
    [InlineData(8250f, 0.5f)]
    [InlineData(8500f, 1f)]
    [InlineData(16000f, 1f)]
    [InlineData(24500f, 1f)]
    [InlineData(25000f, 0f)]
    public void Weights_fade_in_and_out_over_the_blend_at_both_band_ends(float altitude, float expected)
    {
        var settings = new FlightEncounterSettings { altitudeBlendMeters = [0f, 0f, 500f] };

        Assert.Equal(expected, settings.WeightFor(2, altitude), 5);
    }

    [Fact]
    public void Negative_weights_count_as_zero_and_types_beyond_the_weights_weigh_one()
    {
        var settings = new FlightEncounterSettings { spawnWeights = [-2f, 0.5f] };

        // Type 2 is asked at 9000 m because 900 m lies below its default band, where its weight
        // would be zero for another reason.
        Assert.Equal([0f, 0.5f, 1f], new[] { settings.WeightFor(0, 900f), settings.WeightFor(1, 900f), settings.WeightFor(2, 9000f) });
    }

    /// <summary>
    /// The expected values are factors of the reference damage, 40. Speed 2 gives nothing, yet 2.5
    /// already gives 14.65, so damage sets in with a jump. A straight line through the rows for 2.5
    /// and 100 is 0.35 + 0.0065 * speed, which would reach 2.3 at 300; the expected 1.75 is the
    /// cap. NaN must count as no damage and not spread into the result.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(2.5f, 0.36625f * 40f)]
    [InlineData(100f, 40f)]
    [InlineData(300f, 1.75f * 40f)]
    public void Damage_grows_with_the_approach_speed_and_saturates(float normalSpeed, float expected)
    {
        Assert.Equal(expected, Profile("A", referenceDamage: 40f).Damage(normalSpeed), 4);
    }

    /// <summary>
    /// Builds a profile that passes validation when the model name matches its slot: one shape, a
    /// unit box. Tests then spoil a single aspect of it.
    /// </summary>
    private static ObstacleImpactProfile Profile(string model, float referenceDamage = 10f) => new()
    {
        model = model,
        referenceDamage = referenceDamage,
        shapes = [new ObstacleImpactProfile.Shape { kind = ObstacleImpactProfile.Shape.Kind.Box, size = System.Numerics.Vector3.One }],
    };

    /// <summary>
    /// The file must be in place before the root is switched and Load runs. Any log entry fails the
    /// test at once, so a parse problem shows up here and not as an odd value later. The root stays
    /// redirected until Dispose, which the comparison with the reflection reader relies on.
    /// </summary>
    private FlightEncounterSettings LoadJson(string json)
    {
        File.WriteAllText(Path.Combine(folder, FlightEncounterSettings.ResourcePath + ".json"), json);
        Resources.ContentRoot = folder;
        var settings = FlightEncounterSettings.Load();
        Assert.Empty(logs.Entries);
        return Assert.IsType<FlightEncounterSettings>(settings);
    }
}
