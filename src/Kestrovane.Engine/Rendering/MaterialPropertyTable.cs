using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// Reading and writing the property values of a material or a property block, by name or by id. Unset values
/// read as zero (colours as transparent black, textures as null); floats are the x of the stored value.
/// </summary>
/// <remarks>
/// Each table parameter is marked <see cref="NotNullAttribute"/>, which holds since every method reads it: after a
/// call the compiler knows the table is there, as it would after calling one of its own members.
/// </remarks>
public static class MaterialPropertyTable
{
    public static void SetFloat([NotNull] this IMaterialPropertyTable table, string name, float value) => table.Properties.SetFloat(Shader.PropertyToId(name), value);

    public static void SetFloat([NotNull] this IMaterialPropertyTable table, int id, float value) => table.Properties.SetFloat(id, value);

    public static void SetColor([NotNull] this IMaterialPropertyTable table, string name, Color value) => table.Properties.SetColor(Shader.PropertyToId(name), value);

    public static void SetColor([NotNull] this IMaterialPropertyTable table, int id, Color value) => table.Properties.SetColor(id, value);

    public static void SetVector([NotNull] this IMaterialPropertyTable table, string name, Vector4 value) => table.Properties.SetVector(Shader.PropertyToId(name), value);

    public static void SetVector([NotNull] this IMaterialPropertyTable table, int id, Vector4 value) => table.Properties.SetVector(id, value);

    public static void SetTexture([NotNull] this IMaterialPropertyTable table, string name, Texture? value) => table.Properties.SetTexture(Shader.PropertyToId(name), value);

    public static void SetTexture([NotNull] this IMaterialPropertyTable table, int id, Texture? value) => table.Properties.SetTexture(id, value);

    public static float GetFloat([NotNull] this IMaterialPropertyTable table, string name) => table.Properties.GetVector(Shader.PropertyToId(name)).X;

    public static float GetFloat([NotNull] this IMaterialPropertyTable table, int id) => table.Properties.GetVector(id).X;

    public static Color GetColor([NotNull] this IMaterialPropertyTable table, string name) => table.Properties.GetVector(Shader.PropertyToId(name));

    public static Color GetColor([NotNull] this IMaterialPropertyTable table, int id) => table.Properties.GetVector(id);

    public static Vector4 GetVector([NotNull] this IMaterialPropertyTable table, string name) => table.Properties.GetVector(Shader.PropertyToId(name));

    public static Vector4 GetVector([NotNull] this IMaterialPropertyTable table, int id) => table.Properties.GetVector(id);

    public static Texture? GetTexture([NotNull] this IMaterialPropertyTable table, string name) => table.Properties.GetTexture(Shader.PropertyToId(name));

    public static Texture? GetTexture([NotNull] this IMaterialPropertyTable table, int id) => table.Properties.GetTexture(id);

    /// <summary>Whether the property has a value here (on a material: set on it or on the material it was copied from).</summary>
    public static bool HasProperty([NotNull] this IMaterialPropertyTable table, string name) => table.Properties.Has(Shader.PropertyToId(name));

    public static bool HasProperty([NotNull] this IMaterialPropertyTable table, int id) => table.Properties.Has(id);
}
