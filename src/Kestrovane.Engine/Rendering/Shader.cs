using System.Numerics;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// A shader named for the backend ("Kestrovane/Lit", "Kestrovane/Unlit", "Kestrovane/Sky", …), property
/// ids for names, and global shader values every material can read by name.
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

    private static readonly Dictionary<string, int> ids = new(StringComparer.Ordinal);
    private static readonly List<string> names = [];
    private static readonly Dictionary<string, Shader> shaders = new(StringComparer.Ordinal);
    private static readonly Dictionary<int, Vector4> globals = [];

    private Shader(string name)
    {
        Name = name;
        NameMarksTransparent = name.Contains("Transparent", StringComparison.Ordinal);
    }

    public string Name { get; }

    /// <summary>Whether the name says "Transparent": the default queue of its materials, read per renderer per frame.</summary>
    internal bool NameMarksTransparent { get; }

    /// <summary>Bumped on every change of a global value.</summary>
    public static int GlobalVersion { get; private set; }

    /// <summary>The shader of that name (one instance per name); the backend decides how to draw it.</summary>
    public static Shader Find(string name)
    {
        if (!shaders.TryGetValue(name, out var shader))
        {
            shader = new Shader(name);
            shaders[name] = shader;
        }

        return shader;
    }

    /// <summary>A process-wide id for a property name; the same name always gives the same id.</summary>
    public static int PropertyToId(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!ids.TryGetValue(name, out var id))
        {
            id = names.Count;
            names.Add(name);
            ids[name] = id;
        }

        return id;
    }

    /// <summary>The name an id was made from.</summary>
    public static string PropertyName(int id) => names[id];

    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToId(name), value);

    public static void SetGlobalVector(int id, Vector4 value)
    {
        globals[id] = value;
        GlobalVersion++;
    }

    /// <summary>The global value, or zero when it was never set.</summary>
    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToId(name));

    public static Vector4 GetGlobalVector(int id) => globals.TryGetValue(id, out var value) ? value : Vector4.Zero;

    public static void SetGlobalFloat(string name, float value) => SetGlobalVector(PropertyToId(name), new Vector4(value, 0f, 0f, 0f));

    public static float GetGlobalFloat(string name) => GetGlobalVector(name).X;

    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(PropertyToId(name), value);

    public static Color GetGlobalColor(string name) => GetGlobalVector(name);

    /// <summary>Every global value set so far, for the backend.</summary>
    public static IReadOnlyDictionary<int, Vector4> Globals => globals;

    /// <summary>The global values without boxing an enumerator, for the backend's per-frame upload.</summary>
    internal static Dictionary<int, Vector4>.Enumerator EnumerateGlobals() => globals.GetEnumerator();

    public override string ToString() => Name;
}
