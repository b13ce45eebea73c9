/*
 * Turns recorded cameras into private GPU meshes and converted matrices once, in the constructor,
 * so that DrawFrame spends its time only on issuing draws. Copy shares one mesh among draws with
 * the same source, and FarQuad supplies the geometry for sky draws. DrawFrame sets up each
 * camera's state, walks its draws in recorded order and restores the state afterwards. One
 * material serves all draws, its colour rewritten before each, and Dispose releases the meshes and
 * material.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Kestrovane.Bench.Rendering;

/// <summary>
/// A recorded frame redrawn by bare Raylib calls: its own copy of every mesh (positions, normals, triangles), one
/// plain shader with the material's colour, the same cameras, culling, depth and blending, the draws in the same
/// order; the sky box becomes a full-screen quad at the far plane, which shades the same uncovered pixels.
/// The floor the game's scene pass is measured against. Needs the window's GL context.
/// </summary>
internal sealed unsafe class DrawListReplay : IDisposable
{
    /// <summary>
    /// Raylib finds these attributes and uniforms by name when it loads the shader, so renaming
    /// vertexPosition, mvp or matModel would leave DrawMesh unable to fill them.
    /// </summary>
    private const string PlainVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec3 normal;
        void main()
        {
            normal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Light runs from 0.6 for sideways or downward normals to 1.0 for straight up, so a mesh
    /// filled with UnitY normals shows its exact colour.
    /// </summary>
    private const string PlainFragment = """
        #version 330
        in vec3 normal;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            float light = 0.6 + 0.4 * max(normalize(normal).y, 0.0);
            finalColor = vec4(colDiffuse.rgb * light, colDiffuse.a);
        }
        """;

    private readonly List<(RecordedCamera Camera, List<(RlMesh Mesh, Matrix4x4 Transform, RlColor Color, bool Transparent, bool Sky)> Draws)> cameras = [];
    /// <summary>
    /// Keyed by the source mesh's VAO id, so a mesh drawn many times is copied and later unloaded
    /// once.
    /// </summary>
    private readonly Dictionary<uint, RlMesh> copies = [];
    private Material material;
    private RlMesh farQuad;

    public DrawListReplay(IReadOnlyList<RecordedCamera> recorded)
    {
        material = Raylib.LoadMaterialDefault();
        material.Shader = Raylib.LoadShaderFromMemory(PlainVertex, PlainFragment);
        farQuad = FarQuad();
        foreach (var camera in recorded)
        {
            var draws = new List<(RlMesh, Matrix4x4, RlColor, bool, bool)>(camera.Draws.Count);
            foreach (var draw in camera.Draws)
            {
                var mesh = draw.Sky ? farQuad : Copy(draw.Mesh);
                // Transposing moves the translation from the fourth row, where System.Numerics
                // keeps it, to the fourth column, where Raylib reads it.
                draws.Add((mesh, Matrix4x4.Transpose(draw.LocalToWorld), ToRaylib(draw.Color), draw.Transparent, draw.Sky));
                DrawCount++;
                // Counted per draw, not per distinct mesh: a 12-triangle mesh drawn three times
                // adds 36, and a sky draw adds 2.
                Triangles += mesh.TriangleCount;
            }

            cameras.Add((camera, draws));
        }
    }

    public int DrawCount { get; }

    public int Triangles { get; }

    /// <summary>One whole frame, cleared and presented.</summary>
    public void DrawFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(RlColor.Black);
        foreach (var (camera, draws) in cameras)
        {
            Rlgl.Viewport(camera.X, camera.Y, camera.Width, camera.Height);
            // Clearing ignores the viewport, so without the scissor a second camera would wipe the
            // first one's picture.
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(camera.X, camera.Y, camera.Width, camera.Height);
            Rlgl.ClearColor(90, 140, 200, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableScissorTest();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PushMatrix();
            var projection = Matrix4x4.Transpose(camera.Projection);
            var view = Matrix4x4.Transpose(camera.View);
            Rlgl.SetMatrixProjection(projection);
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
            Rlgl.SetMatrixModelView(view);
            Rlgl.EnableDepthTest();
            Rlgl.EnableDepthMask();
            Rlgl.EnableBackfaceCulling();
            // In rlgl 0 culls front faces, leaving the triangles that run clockwise on screen; the
            // 1 after the loop restores the usual back-face culling.
            Rlgl.SetCullFace(0);
            var blending = false;
            foreach (var (mesh, transform, color, transparent, sky) in draws)
            {
                // State changes only where the flag flips: opaque, opaque, transparent,
                // transparent costs one switch. Transparent draws test depth but do not write it,
                // so they cannot hide later ones.
                if (transparent != blending)
                {
                    blending = transparent;
                    if (blending)
                    {
                        Raylib.BeginBlendMode(BlendMode.Alpha);
                        Rlgl.DisableDepthMask();
                    }
                    else
                    {
                        Raylib.EndBlendMode();
                        Rlgl.EnableDepthMask();
                    }
                }

                material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
                if (sky)
                {
                    DrawFarQuad(mesh, projection, view);
                }
                else
                {
                    Raylib.DrawMesh(mesh, material, transform);
                }
            }

            // A list ending in a transparent draw leaves blending on and depth writes off, and the
            // next camera's depth clear needs writes enabled.
            if (blending)
            {
                Raylib.EndBlendMode();
                Rlgl.EnableDepthMask();
            }

            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.PopMatrix();
            Rlgl.MatrixMode(MatrixMode.ModelView);
            Rlgl.LoadIdentity();
        }

        Rlgl.Viewport(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.EndDrawing();
    }

    public void Dispose()
    {
        foreach (var mesh in copies.Values)
        {
            Raylib.UnloadMesh(mesh);
        }

        copies.Clear();
        Raylib.UnloadMesh(farQuad);
        farQuad = default;
        // Frees the maps and the plain shader with them.
        Raylib.UnloadMaterial(material);
        material = default;
    }

    /// <summary>
    /// Clamping keeps the byte casts in range, and the fraction is dropped: 0.5 gives 127, 1.3
    /// gives 255.
    /// </summary>
    private static RlColor ToRaylib(Engine.Rendering.Color c) =>
        new((byte)(Math.Clamp(c.R, 0f, 1f) * 255f), (byte)(Math.Clamp(c.G, 0f, 1f) * 255f), (byte)(Math.Clamp(c.B, 0f, 1f) * 255f), (byte)(Math.Clamp(c.A, 0f, 1f) * 255f));

    /// <summary>Two triangles over the whole clip square just inside the far plane, drawn with identity matrices.</summary>
    private static RlMesh FarQuad()
    {
        var mesh = new RlMesh(4, 2);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        // With identity matrices, z 0.999 lands at depth 0.9995, just before the cleared 1.0, so
        // nearer geometry already drawn hides the quad.
        ReadOnlySpan<Vector3> corners = [new(-1f, -1f, 0.999f), new(1f, -1f, 0.999f), new(1f, 1f, 0.999f), new(-1f, 1f, 0.999f)];
        corners.CopyTo(mesh.VerticesAs<Vector3>());
        mesh.NormalsAs<Vector3>().Fill(Vector3.UnitY);
        ReadOnlySpan<ushort> indices = [0, 1, 2, 0, 2, 3];
        indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// The corners run counter-clockwise, which the camera's culling would discard, so culling is
    /// off here. The camera's matrices and state are put back for the draws that follow.
    /// </summary>
    private void DrawFarQuad(RlMesh mesh, Matrix4x4 projection, Matrix4x4 view)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }

    private RlMesh Copy(RlMesh source)
    {
        if (copies.TryGetValue(source.VaoId, out var copy))
        {
            return copy;
        }

        // Only positions, normals and indices are copied, since the plain shader reads nothing
        // else. Missing normals become straight up, and a mesh without indices stays unindexed.
        copy = new RlMesh(source.VertexCount, source.TriangleCount);
        copy.AllocVertices();
        copy.AllocNormals();
        source.VerticesAs<Vector3>().CopyTo(copy.VerticesAs<Vector3>());
        if (source.Normals != null)
        {
            source.NormalsAs<Vector3>().CopyTo(copy.NormalsAs<Vector3>());
        }
        else
        {
            copy.NormalsAs<Vector3>().Fill(Vector3.UnitY);
        }

        if (source.Indices != null)
        {
            copy.AllocIndices();
            source.IndicesAs<ushort>().CopyTo(copy.IndicesAs<ushort>());
        }

        Raylib.UploadMesh(ref copy, false);
        // Stored after the upload because the mesh is a struct: the upload writes its buffer ids
        // into this variable, and an earlier stored value would lack them.
        copies[source.VaoId] = copy;
        return copy;
    }
}
