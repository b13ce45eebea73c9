using System.Collections.Concurrent;
using System.Numerics;
using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// A shader named for the backend ("Kestrovane/Lit", "Kestrovane/Unlit", "Kestrovane/Sky", …), property
/// ids for names, and global shader values every material can read by name. Shaders and ids are the process's,
/// handed out under a lock and never changed; global values belong to the current runtime.
/// </summary>
public sealed class Shader
{
    public const string LitName = "Kestrovane/Lit";
    public const string UnlitName = "Kestrovane/Unlit";
    public const string UnlitTransparentName = "Kestrovane/UnlitTransparent";
    public const string LitTransparentName = "Kestrovane/LitTransparent";
    public const string SkyName = "Kestrovane/Sky";

    /// <summary>Two panoramas ("_TextureA", "_TextureB") blended by "_Blend", each turned by its rotation in degrees, times "_Exposure" and "_Tint".</summary>
    public const string SkyBlendName = "Kestrovane/SkyBlend";

    /// <summary>Vertex-coloured, lit, fogged ground: "_StageVisibility" dithers it out, "_CullStart"/"_CullEnd" fade it by distance (view depth with "_CullViewDepth"), "_DistantProjection" draws it behind everything nearer, "_Tint" and "_Detail" colour it.</summary>
    public const string TerrainName = "Kestrovane/Terrain";

    /// <summary>Transparent, vertex-coloured clouds: alpha × "_StageVisibility", soft "_FormationLighting", the terrain's distance fade, and an opening around "_KVNCloudPassage" and "_KVNCloudWake".</summary>
    public const string CloudName = "Kestrovane/CloudTransparent";

    /// <summary>A procedural sky: "_SkyTint" overhead, "_GroundColor" below, "_AtmosphereThickness" of horizon haze, "_SpaceBlend" toward black and "_StarsVisibility".</summary>
    public const string ProceduralSkyName = "Kestrovane/ProceduralSky";

    /// <summary>The atmosphere backdrop, drawn behind everything from "_AltitudeMeters", "_HazeStrength", "_CloudDensity" and the other atmosphere parameters.</summary>
    public const string AtmosphereBackdropName = "Kestrovane/AtmosphereBackdrop";

    /// <summary>A cloud card: "_BaseMap" × "_CloudTint", alpha × "_Opacity", fogged; give its materials a transparent queue.</summary>
    public const string CloudCardName = "Kestrovane/CloudCard";

    private static readonly ConcurrentDictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Shader> shaders = new(StringComparer.Ordinal);
    private static readonly Lock gate = new();

    // Replaced whole under the gate, so a reader never sees a list being grown.
    private static volatile string[] names = [];

    private Shader(string name)
    {
        Name = name;
        NameMarksTransparent = name.Contains("Transparent", StringComparison.Ordinal);
    }

    public string Name { get; }

    /// <summary>Whether the name says "Transparent": the default queue of its materials, read per renderer per frame.</summary>
    internal bool NameMarksTransparent { get; }

    /// <summary>Bumped on every change of a global value.</summary>
    public static int GlobalVersion => GlobalValues.Version;

    private static GlobalSet GlobalValues => EngineRuntime.Current.State<GlobalSet>();


    /// <summary>The shader of that name (one instance per name); the backend decides how to draw it.</summary>
    public static Shader Find(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return shaders.GetOrAdd(name, static n => new Shader(n));
    }

    /// <summary>A process-wide id for a property name; the same name always gives the same id.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return ids.TryGetValue(name, out var id) ? id : AddId(name);
    }

    /// <summary>The name an id was made from.</summary>
    public static string PropertyName(int id) => names[id];

    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToId(name), value);

    public static void SetGlobalVector(int id, Vector4 value)
    {
        var set = GlobalValues;
        set.Values[id] = value;
        set.Version++;
    }

    /// <summary>The global value, or zero when it was never set.</summary>
    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToId(name));

    public static Vector4 GetGlobalVector(int id) => GlobalValues.Values.TryGetValue(id, out var value) ? value : Vector4.Zero;

    public static void SetGlobalFloat(string name, float value) => SetGlobalVector(PropertyToId(name), new Vector4(value, 0f, 0f, 0f));

    public static float GetGlobalFloat(string name) => GetGlobalVector(name).X;

    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(PropertyToId(name), value);

    public static Color GetGlobalColor(string name) => GetGlobalVector(name);

    /// <summary>Every global value set so far, for the backend.</summary>
    public static IReadOnlyDictionary<int, Vector4> Globals => GlobalValues.Values;

    /// <summary>The global values without boxing an enumerator, for the backend's per-frame upload.</summary>
    internal static Dictionary<int, Vector4>.Enumerator EnumerateGlobals() => GlobalValues.Values.GetEnumerator();

    public override string ToString() => Name;

    private static int AddId(string name)
    {
        lock (gate)
        {
            if (ids.TryGetValue(name, out var id))
            {
                return id;
            }

            var current = names;
            id = current.Length;
            names = [.. current, name];
            ids[name] = id;
            return id;
        }
    }

    private sealed class GlobalSet
    {
        public Dictionary<int, Vector4> Values { get; } = [];

        public int Version { get; set; }
    }
}
