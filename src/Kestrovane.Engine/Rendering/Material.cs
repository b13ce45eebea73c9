using System.Numerics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// A shader plus named property values. Properties are addressed by name or by the id from
/// <see cref="Shader.PropertyToId"/>; unset values read as zero (colours as transparent black).
/// </summary>
public sealed class Material : EngineObject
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
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    /// <summary>"_MainTex".</summary>
    public Texture? MainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    internal PropertySheet Properties => properties;

    public void SetFloat(string name, float value) => properties.SetFloat(Shader.PropertyToId(name), value);

    public void SetFloat(int id, float value) => properties.SetFloat(id, value);

    public void SetColor(string name, Color value) => properties.SetColor(Shader.PropertyToId(name), value);

    public void SetColor(int id, Color value) => properties.SetColor(id, value);

    public void SetVector(string name, Vector4 value) => properties.SetVector(Shader.PropertyToId(name), value);

    public void SetVector(int id, Vector4 value) => properties.SetVector(id, value);

    public void SetTexture(string name, Texture? value) => properties.SetTexture(Shader.PropertyToId(name), value);

    public void SetTexture(int id, Texture? value) => properties.SetTexture(id, value);

    public float GetFloat(string name) => properties.GetVector(Shader.PropertyToId(name)).X;

    public float GetFloat(int id) => properties.GetVector(id).X;

    public Color GetColor(string name) => properties.GetVector(Shader.PropertyToId(name));

    public Color GetColor(int id) => properties.GetVector(id);

    public Vector4 GetVector(string name) => properties.GetVector(Shader.PropertyToId(name));

    public Vector4 GetVector(int id) => properties.GetVector(id);

    public Texture? GetTexture(string name) => properties.GetTexture(Shader.PropertyToId(name));

    public Texture? GetTexture(int id) => properties.GetTexture(id);

    /// <summary>Whether the property has a value on this material (set on it or on the material it was copied from).</summary>
    public bool HasProperty(string name) => properties.Has(Shader.PropertyToId(name));

    public bool HasProperty(int id) => properties.Has(id);

    /// <summary>Takes over every property value of <paramref name="other"/>, keeping this material's shader.</summary>
    public void CopyPropertiesFrom(Material other) => properties.CopyFrom(other.properties);
}
