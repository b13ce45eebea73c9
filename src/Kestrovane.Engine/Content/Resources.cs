using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Content;

/// <summary>
/// Assets by resource path ("FlightEncounterSettings", "AirbornePickups/FuelPickup_01"): first those registered
/// in code (object templates), then JSON files under <see cref="ContentRoot"/>. Every JSON load returns a fresh
/// instance, so a caller that changes its copy changes nobody else's. JSON is read only through metadata generated
/// at build time (a <see cref="JsonSerializerContext"/>), never by reflection, so a trimmed or natively compiled
/// build reads the same assets as the normal one. The registered assets and the content folder belong to the
/// current runtime (a runtime created after it starts with the same); the JSON metadata, generated code that never
/// changes, is shared by the process.
/// </summary>
public static class Resources
{
    private static readonly object gate = new();

    private static readonly List<JsonSerializerContext> jsonMetadata = [];

    /// <summary>The folder JSON assets are read from; tests point it at a folder of their own.</summary>
    public static string ContentRoot
    {
        get => Registry.ContentRoot;
        set => Registry.ContentRoot = value;
    }

    private static AssetRegistry Registry => EngineRuntime.Current.State<AssetRegistry>();

    public static string DefaultContentRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Makes <paramref name="asset"/> the answer to <see cref="Load{T}(string)"/> for <paramref name="path"/>, replacing any earlier one.</summary>
    public static void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (ResourcePath.Problem(path) is { } problem)
        {
            throw new ArgumentException($"Resource path \"{path}\" {problem}.", nameof(path));
        }

        Registry.Assets[path] = asset;
    }

    /// <summary>
    /// Lets <see cref="Load{T}(string)"/> read JSON assets of the types <paramref name="context"/> knows. Contexts
    /// are asked in the order they were added. They should use the content rules: fields included, names
    /// case-insensitive, comments and trailing commas allowed, enums as strings.
    /// </summary>
    public static void AddJsonMetadata(JsonSerializerContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        lock (gate)
        {
            if (!jsonMetadata.Contains(context))
            {
                jsonMetadata.Add(context);
            }
        }
    }

    /// <summary>Forgets a registered asset; false when none was registered under that path.</summary>
    public static bool Unregister(string path)
    {
        return Registry.Assets.Remove(path);
    }

    /// <summary>
    /// The asset at <paramref name="path"/> as a <typeparamref name="T"/>, or null when there is none (callers
    /// decide whether that is an error). A malformed asset or a path that would leave the content folder is
    /// logged as an error and also gives null, and so is a JSON asset of a type no context added with
    /// <see cref="AddJsonMetadata"/> knows.
    /// </summary>
    public static T? Load<T>(string path)
        where T : class => Load(path, static stream => JsonSerializer.Deserialize(stream, MetadataFor<T>()));

    /// <summary>
    /// As <see cref="Load{T}(string)"/>, but a JSON asset is read with <paramref name="typeInfo"/>, whatever
    /// contexts were added.
    /// </summary>
    public static T? Load<T>(string path, JsonTypeInfo<T> typeInfo)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(typeInfo);
        return Load(path, stream => JsonSerializer.Deserialize(stream, typeInfo));
    }

    private static JsonTypeInfo<T> MetadataFor<T>()
    {
        lock (gate)
        {
            foreach (var context in jsonMetadata)
            {
                if (context.GetTypeInfo(typeof(T)) is JsonTypeInfo<T> typeInfo)
                {
                    return typeInfo;
                }
            }
        }

        throw new NotSupportedException($"no JSON metadata for {typeof(T).Name} was added");
    }

    private static T? Load<T>(string path, Func<Stream, T?> deserialize)
        where T : class
    {
        if (ResourcePath.Problem(path) is { } problem)
        {
            Log.Error($"Resource path \"{path}\" is refused: it {problem}.");
            return null;
        }

        var registry = Registry;
        registry.Assets.TryGetValue(path, out var registered);
        if (registered is T asset)
        {
            return asset;
        }

        var file = ResourcePath.FileUnder(registry.ContentRoot, path);
        if (file is null)
        {
            Log.Error($"Resource path \"{path}\" is refused: it leads outside the content folder \"{registry.ContentRoot}\".");
            return null;
        }

        if (!File.Exists(file))
        {
            if (registered is not null)
            {
                Log.Error($"Resource \"{path}\" is a {registered.GetType().Name}, not a {typeof(T).Name}.");
            }

            return null;
        }

        return ReadJson(path, file, deserialize);
    }

    private static T? ReadJson<T>(string path, string file, Func<Stream, T?> deserialize)
        where T : class
    {
        try
        {
            using var stream = File.OpenRead(file);
            var asset = deserialize(stream);
            if (asset is null)
            {
                Log.Error($"Resource \"{path}\" ({file}) holds null instead of a {typeof(T).Name}.");
            }

            return asset;
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line
                ? string.Create(CultureInfo.InvariantCulture, $" at line {line + 1}, position {e.BytePositionInLine + 1}")
                : "";
            Log.Error($"Resource \"{path}\" ({file}) is malformed{where}: {e.Message}");
        }
        catch (NotSupportedException e)
        {
            Log.Error($"Resource \"{path}\" ({file}) cannot be read as a {typeof(T).Name}: {e.Message}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resource \"{path}\" ({file}) could not be read: {e.Message}");
        }

        return null;
    }

    private sealed class AssetRegistry : ICarriedState
    {
        public Dictionary<string, object> Assets { get; private init; } = new(StringComparer.Ordinal);

        public string ContentRoot { get; set; } = DefaultContentRoot;

        public object CarryOver() => new AssetRegistry { Assets = new(Assets, StringComparer.Ordinal), ContentRoot = ContentRoot };
    }
}
