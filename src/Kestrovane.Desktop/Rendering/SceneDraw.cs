using System.Numerics;
using RlMesh = Raylib_cs.Mesh;

namespace Kestrovane.Desktop.Rendering;

/// <summary>
/// One draw of the scene pass as an <see cref="ISceneDrawObserver"/> sees it: the uploaded mesh (its CPU copy
/// stays readable while the pass holds it), where it is drawn (engine convention), the material's colour, and
/// whether it is blended or the sky box (which the sky's shader pins to the far plane).
/// </summary>
public readonly record struct SceneDraw(RlMesh Mesh, Matrix4x4 LocalToWorld, Engine.Rendering.Color Color, bool Transparent, bool Sky);
