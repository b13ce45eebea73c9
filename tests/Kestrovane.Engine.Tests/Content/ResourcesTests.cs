/*
 * Checks how Resources turns a path into an asset: a registered object of a fitting type first,
 * then a JSON file under the content root. A missing asset gives a plain null, while a file or
 * path that cannot be used gives null and one logged error. The constructor points the static
 * content root at a temporary folder and adds the sample metadata, and Dispose undoes the
 * registrations and the root. Tests write files, load them, and read the log capture to see what
 * was reported.
 */
using Kestrovane.Engine.Content;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Tests.Storage;

namespace Kestrovane.Engine.Tests.Content;

public sealed class ResourcesTests : IDisposable
{
    private readonly EngineRuntime runtime = new();
    private readonly TemporaryFolder folder = new();
    private readonly LogCapture log = new();
    /// <summary>
    /// Field initializers run before the constructor's body, so this still reads the root that was
    /// set before the test replaces it.
    /// </summary>
    private readonly string previousRoot = Resources.ContentRoot;
    private readonly List<string> registered = [];

    public ResourcesTests()
    {
        Resources.ContentRoot = folder["Content"];
        Directory.CreateDirectory(Resources.ContentRoot);
        Resources.AddJsonMetadata(SampleSettingsJson.Default);
    }

    public void Dispose()
    {
        // Registered assets belong to a runtime, so this test's own must be current before they
        // are taken out.
        runtime.MakeCurrent();
        foreach (var path in registered)
        {
            Resources.Unregister(path);
        }

        Resources.ContentRoot = previousRoot;
        log.Dispose();
        folder.Dispose();
    }

    public enum Mode
    {
        Calm = 0,
        Stormy = 1,
    }

    /// <summary>
    /// Mixes public fields, properties, an enum and a nested object, because System.Text.Json
    /// leaves fields out unless told to include them and reads enums as numbers unless given a
    /// converter.
    /// </summary>
    public sealed class SampleSettings
    {
        public bool useFixedSpatialWorld;
        public float[] spacing = [];
        public Mode mode;

        public string Name { get; set; } = "";

        public Inner? Nested { get; set; }
    }

    public sealed class Inner
    {
        public int count;
    }

    /// <summary>
    /// Takes the path as Load does, without the extension, and creates the folders in between.
    /// </summary>
    private void WriteAsset(string path, string json)
    {
        var file = Path.Combine(Resources.ContentRoot, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    // Through the metadata added for every load, or through metadata given with the load.
    private static SampleSettings? Load(string path, bool generated) =>
        generated ? Resources.Load(path, SampleSettingsJson.Default.SampleSettings) : Resources.Load<SampleSettings>(path);

    /// <summary>
    /// Remembers the path so that Dispose can clear it. A path listed twice, or already
    /// unregistered by the test, does no harm: Unregister then just returns false.
    /// </summary>
    private void Register(string path, object asset)
    {
        Resources.Register(path, asset);
        registered.Add(path);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AJsonAssetLoadsFieldsAndPropertiesLeniently(bool generated)
    {
        // Each oddity here is one the loader must put up with: a comment, trailing commas, names
        // in another case, an enum by name, letters outside ASCII and a field the type lacks. None
        // of them may leave a log entry.
        WriteAsset("Settings/FlightEncounterSettings", """
            {
              // authored by hand
              "UseFixedSpatialWorld": true,
              "spacing": [1.5, -2, 3e2,],
              "mode": "Stormy",
              "name": "Ünïcødé",
              "nested": { "Count": 4 },
              "unknownField": 9,
            }
            """);

        var settings = Load("Settings/FlightEncounterSettings", generated);

        Assert.NotNull(settings);
        Assert.True(settings.useFixedSpatialWorld);
        Assert.Equal([1.5f, -2f, 300f], settings.spacing);
        Assert.Equal(Mode.Stormy, settings.mode);
        Assert.Equal("Ünïcødé", settings.Name);
        Assert.Equal(4, settings.Nested?.count);
        Assert.Empty(log.Entries);

        // Each load is a fresh copy: one caller's change does not reach the next.
        settings.spacing[0] = 99f;
        Assert.Equal(1.5f, Load("Settings/FlightEncounterSettings", generated)!.spacing[0]);
    }

    [Theory]
    [InlineData("{\n  \"spacing\": [1, 2\n  \"name\": \"x\"\n}", "line 3", false)]
    [InlineData("{ \"spacing\": \"not an array\" }", "line 1", false)]
    [InlineData("{ \"mode\": \"Hurricane\" }", "line 1", false)]
    [InlineData("", "", false)]
    [InlineData("null", "null", false)]
    [InlineData("{\n  \"spacing\": [1, 2\n  \"name\": \"x\"\n}", "line 3", true)]
    [InlineData("{ \"mode\": \"Hurricane\" }", "line 1", true)]
    [InlineData("null", "null", true)]
    public void AMalformedAssetIsAnErrorNamingThePath(string json, string detail, bool generated)
    {
        WriteAsset("Broken/Settings", json);

        Assert.Null(Load("Broken/Settings", generated));

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("\"Broken/Settings\"", error, StringComparison.Ordinal);
        Assert.Contains(detail, error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("../x")]
    [InlineData("Sub/../../x")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b")]
    [InlineData("..\\x")]
    [InlineData("C:/x")]
    [InlineData("a//b")]
    [InlineData("./a")]
    [InlineData("")]
    public void PathsThatCouldLeaveTheContentFolderAreRefused(string path)
    {
        // A real asset waits just outside the content folder, so only the refusal keeps it out.
        File.WriteAllText(folder["x.json"], "{ \"name\": \"outside\" }");
        // With this file in place "./a" would resolve to a real asset inside the folder, so a null
        // result shows the path is refused for its form and not because nothing was found.
        WriteAsset("a", "{ \"name\": \"inside\" }");
        WriteAsset("Sub/x", "{ \"name\": \"inside\" }");

        Assert.Null(Resources.Load<SampleSettings>(path));

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains($"\"{path}\"", error, StringComparison.Ordinal);
        // Load answers a refused path with null and a log entry, but Register throws.
        Assert.Throws<ArgumentException>(() => Resources.Register(path, new object()));
    }

    [Fact]
    public void AMissingAssetIsNullWithoutAnyMessage()
    {
        Assert.Null(Resources.Load<SampleSettings>("FlightAudioClips"));
        Assert.Null(Resources.Load<SampleSettings>("AirbornePickups/ShieldVisual"));
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Not reachable from SampleSettings, the one type the added metadata is generated for. Inner
    /// is reachable through Nested, which is why it can be loaded from JSON on its own.
    /// </summary>
    private sealed record Unlisted(int Count);

    [Fact]
    public void AJsonAssetOfATypeWithoutMetadataIsAnErrorNamingTheType()
    {
        WriteAsset("Settings/Unlisted", "{ \"count\": 2 }");

        Assert.Null(Resources.Load<Unlisted>("Settings/Unlisted"));

        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("\"Settings/Unlisted\"", error, StringComparison.Ordinal);
        Assert.Contains(nameof(Unlisted), error, StringComparison.Ordinal);
    }

    [Fact]
    public void RegisteredAssetsComeFirstAsTheSameInstance()
    {
        var template = new Inner { count = 1 };
        Register("AirbornePickups/FuelPickup_01", template);
        WriteAsset("AirbornePickups/FuelPickup_01", "{ \"count\": 2 }");

        Assert.Same(template, Resources.Load<Inner>("AirbornePickups/FuelPickup_01"));
        // Asking for a base type finds the registered instance too.
        Assert.Same(template, Resources.Load<object>("AirbornePickups/FuelPickup_01"));

        var replacement = new Inner { count = 3 };
        // Registering a path again replaces the earlier asset without an error. Once it is
        // unregistered, the JSON file it was hiding comes through with its count of 2.
        Register("AirbornePickups/FuelPickup_01", replacement);
        Assert.Same(replacement, Resources.Load<Inner>("AirbornePickups/FuelPickup_01"));

        Assert.True(Resources.Unregister("AirbornePickups/FuelPickup_01"));
        Assert.False(Resources.Unregister("AirbornePickups/FuelPickup_01"));
        Assert.Equal(2, Resources.Load<Inner>("AirbornePickups/FuelPickup_01")?.count);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void ARegisteredAssetOfAnotherTypeFallsBackToJsonAndOtherwiseSaysWhy()
    {
        // Only ShieldVisual also has a JSON file. There the registered object of the wrong type is
        // passed over silently; for ShieldPickup_01 nothing else is left, so the load is an error
        // naming the wanted type.
        Register("AirbornePickups/ShieldPickup_01", new Inner());
        Register("AirbornePickups/ShieldVisual", new Inner());
        WriteAsset("AirbornePickups/ShieldVisual", "{ \"name\": \"from json\" }");

        Assert.Equal("from json", Resources.Load<SampleSettings>("AirbornePickups/ShieldVisual")?.Name);
        Assert.Empty(log.Entries);

        Assert.Null(Resources.Load<SampleSettings>("AirbornePickups/ShieldPickup_01"));
        var error = Assert.Single(log.Messages(LogLevel.Error));
        Assert.Contains("\"AirbornePickups/ShieldPickup_01\"", error, StringComparison.Ordinal);
        Assert.Contains(nameof(SampleSettings), error, StringComparison.Ordinal);
    }
}
