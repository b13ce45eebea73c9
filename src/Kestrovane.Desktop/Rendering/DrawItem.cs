using System.Numerics;
using Kestrovane.Engine.Rendering;
using RlMesh = Raylib_cs.Mesh;

namespace Kestrovane.Desktop.Rendering;

/// <summary>One draw call: a piece of geometry, where it is, and what it is drawn with.</summary>
internal readonly record struct DrawItem(
    GpuProgram Program,
    Engine.Rendering.Material Material,
    MaterialPropertyBlock? Overrides,
    RlMesh Mesh,
    Matrix4x4 LocalToWorld,
    int Queue,
    int SortingOrder,
    float Depth);
