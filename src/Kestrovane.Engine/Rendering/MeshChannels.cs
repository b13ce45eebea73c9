namespace Kestrovane.Engine.Rendering;

/// <summary>The vertex data a <see cref="MeshBuilder"/> keeps besides positions.</summary>
[Flags]
public enum MeshChannels
{
    None = 0,
    Normals = 1,
    Uv = 2,
    Colors = 4,
}
