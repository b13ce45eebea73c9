using System.Numerics;

namespace Kestrovane.Desktop.Rendering;

/// <summary>One piece of geometry ready to upload: its own vertices (colours as RGBA bytes) and 16-bit triangles over them.</summary>
internal sealed record GeometryPiece(Vector3[] Positions, Vector3[] Normals, byte[] Colors, Vector2[] Uvs, ushort[] Indices);
