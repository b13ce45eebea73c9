namespace Kestrovane.Engine.Rendering;

/// <summary>
/// Something that holds material property values: a <see cref="Material"/> or a <see cref="MaterialPropertyBlock"/>.
/// Both read and write them through <see cref="MaterialPropertyTable"/>, by name or by the id from
/// <see cref="Shader.PropertyToId"/>.
/// </summary>
public interface IMaterialPropertyTable
{
    internal PropertySheet Properties { get; }
}
