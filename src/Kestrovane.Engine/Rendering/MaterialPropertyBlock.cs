/*
 * Keeps property values in a PropertySheet of its own, apart from that of a Material, and forwards
 * its calls there. The name overloads turn the name into an id with Shader.PropertyToId and then
 * do the same as the id overloads, so both reach the same entry. Code that sets a property often
 * can look the id up once and skip that step.
 */
using System.Numerics;

namespace Kestrovane.Engine.Rendering;

/// <summary>Sparse per-renderer overrides of material properties, addressed like material properties.</summary>
public sealed class MaterialPropertyBlock
{
    private readonly PropertySheet properties = new();

    public bool IsEmpty => properties.Count == 0;

    /// <summary>
    /// Hands out the live sheet, not a copy, so later changes to the block show through it.
    /// </summary>
    internal PropertySheet Properties => properties;

    public void Clear() => properties.Clear();

    public void SetFloat(string name, float value) => properties.SetFloat(Shader.PropertyToId(name), value);

    public void SetFloat(int id, float value) => properties.SetFloat(id, value);

    public void SetColor(string name, Color value) => properties.SetColor(Shader.PropertyToId(name), value);

    public void SetColor(int id, Color value) => properties.SetColor(id, value);

    public void SetVector(string name, Vector4 value) => properties.SetVector(Shader.PropertyToId(name), value);

    public void SetVector(int id, Vector4 value) => properties.SetVector(id, value);

    public void SetTexture(string name, Texture? value) => properties.SetTexture(Shader.PropertyToId(name), value);

    public void SetTexture(int id, Texture? value) => properties.SetTexture(id, value);

    /// <summary>
    /// A float is kept in X of a Vector4, so only that component is read.
    /// </summary>
    public float GetFloat(string name) => properties.GetVector(Shader.PropertyToId(name)).X;

    public float GetFloat(int id) => properties.GetVector(id).X;

    /// <summary>
    /// The sheet returns a Vector4, which converts implicitly: X, Y, Z, W become R, G, B, A.
    /// </summary>
    public Color GetColor(string name) => properties.GetVector(Shader.PropertyToId(name));

    public Color GetColor(int id) => properties.GetVector(id);

    public Vector4 GetVector(string name) => properties.GetVector(Shader.PropertyToId(name));

    public Vector4 GetVector(int id) => properties.GetVector(id);

    public Texture? GetTexture(string name) => properties.GetTexture(Shader.PropertyToId(name));

    public Texture? GetTexture(int id) => properties.GetTexture(id);

    public bool HasProperty(string name) => properties.Has(Shader.PropertyToId(name));

    public bool HasProperty(int id) => properties.Has(id);
}
