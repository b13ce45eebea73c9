using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// A shader plus named property values, read and written through <see cref="MaterialPropertyTable"/> by name or
/// by the id from <see cref="Shader.PropertyToId"/>; unset values read as zero (colours as transparent black).
/// </summary>
public sealed class Material : EngineObject, IMaterialPropertyTable
{
    public const int GeometryQueue = 2000;
    public const int AlphaTestQueue = 2450;
    public const int TransparentQueue = 3000;

    public static readonly int ColorId = Shader.PropertyToId("_Color");
    public static readonly int MainTexId = Shader.PropertyToId("_MainTex");

    private readonly PropertySheet properties = new();
    private Shader shader;
    private int renderQueue = -1;
    private int versionOffset;

    public Material(Shader shader)
        : base(shader.Name)
    {
        this.shader = shader;
        properties.SetColor(ColorId, Color.White);
    }

    public Material(string shaderName)
        : this(Shader.Find(shaderName))
    {
    }

    /// <summary>A copy with the same shader, properties and queue.</summary>
    public Material(Material source)
        : base(source.Name)
    {
        shader = source.shader;
        renderQueue = source.renderQueue;
        properties.CopyFrom(source.properties);
    }

    public Shader Shader
    {
        get => shader;
        set
        {
            shader = value;
            versionOffset++;
        }
    }

    /// <summary>Bumped on every change.</summary>
    public int Version => properties.Version + versionOffset;

    /// <summary>
    /// Draw order class: below 2500 opaque, from 2501 transparent (drawn after opaque, back to front).
    /// Unset (−1) it follows the shader: transparent shader names give 3000, others 2000.
    /// </summary>
    public int RenderQueue
    {
        get => renderQueue >= 0 ? renderQueue : shader.NameMarksTransparent ? TransparentQueue : GeometryQueue;
        set
        {
            renderQueue = value;
            versionOffset++;
        }
    }

    public bool IsTransparent => RenderQueue > 2500;

    /// <summary>"_Color".</summary>
    public Color Color
    {
        get => this.GetColor(ColorId);
        set => this.SetColor(ColorId, value);
    }

    /// <summary>"_MainTex".</summary>
    public Texture? MainTexture
    {
        get => this.GetTexture(MainTexId);
        set => this.SetTexture(MainTexId, value);
    }

    internal PropertySheet Properties => properties;

    PropertySheet IMaterialPropertyTable.Properties => properties;

    /// <summary>Takes over every property value of <paramref name="other"/>, keeping this material's shader.</summary>
    public void CopyPropertiesFrom(Material other) => properties.CopyFrom(other.properties);
}
