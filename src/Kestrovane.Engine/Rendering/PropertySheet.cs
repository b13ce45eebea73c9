/*
 * Stores material property values in a dictionary and counts writes in Version, so a reader can
 * detect changes by comparing numbers. The typed setters wrap their value in a MaterialProperty
 * and go through Set, while CopyFrom and Clear raise the count themselves.
 */
using System.Numerics;

namespace Kestrovane.Engine.Rendering;

/// <summary>Property values keyed by property id; shared storage of materials and override blocks.</summary>
internal sealed class PropertySheet
{
    private readonly Dictionary<int, MaterialProperty> values = [];

    public int Count => values.Count;

    public int Version { get; private set; }

    /// <summary>The values by id; a struct enumerator, so the backend's per-draw loops allocate nothing.</summary>
    public Dictionary<int, MaterialProperty>.Enumerator GetEnumerator() => values.GetEnumerator();

    public void Set(int id, MaterialProperty value)
    {
        values[id] = value;
        // Counts writes, not differences: setting an equal value also raises it.
        Version++;
    }

    public void SetFloat(int id, float value) => Set(id, new MaterialProperty(MaterialPropertyKind.Float, new Vector4(value, 0f, 0f, 0f), null));

    public void SetColor(int id, Color value) => Set(id, new MaterialProperty(MaterialPropertyKind.Color, value, null));

    public void SetVector(int id, Vector4 value) => Set(id, new MaterialProperty(MaterialPropertyKind.Vector, value, null));

    public void SetTexture(int id, Texture? value) => Set(id, new MaterialProperty(MaterialPropertyKind.Texture, Vector4.Zero, value));

    public bool TryGet(int id, out MaterialProperty value) => values.TryGetValue(id, out value);

    public bool Has(int id) => values.ContainsKey(id);

    /// <summary>
    /// The stored kind is not checked: a float 2 reads back as (2, 0, 0, 0), and a texture entry as
    /// zero.
    /// </summary>
    public Vector4 GetVector(int id) => values.TryGetValue(id, out var v) ? v.Value : Vector4.Zero;

    public Texture? GetTexture(int id) => values.TryGetValue(id, out var v) ? v.Texture : null;

    public void CopyFrom(PropertySheet other)
    {
        // Clearing first makes this a replacement, not a merge, so ids missing from the other
        // sheet do not linger.
        values.Clear();
        foreach (var pair in other.values)
        {
            values[pair.Key] = pair.Value;
        }

        Version++;
    }

    public void Clear()
    {
        values.Clear();
        Version++;
    }
}
