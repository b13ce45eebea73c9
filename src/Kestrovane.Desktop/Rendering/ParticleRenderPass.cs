/*
 * Draws particle emitters as textured quads inside a camera of the scene pass. Draw gathers the
 * enabled emitters, keeps those the camera can see, sorts them, and streams their quads through
 * one GPU mesh that EnsureCapacity grows on demand. The CPU arrays for positions and colours are
 * always replaced together with that mesh, so the three share one capacity. Depth writes and
 * back-face culling are off while emitters draw and are switched on again before Draw returns.
 */
using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Particles;
using Kestrovane.Engine.Rendering;
using Raylib_cs;
using Camera = Kestrovane.Engine.Rendering.Camera;
using Color = Kestrovane.Engine.Rendering.Color;
using RlMesh = Raylib_cs.Mesh;

namespace Kestrovane.Desktop.Rendering;

/// <summary>
/// Draws every visible emitter in one draw call: its live particles become camera-facing or velocity-stretched
/// quads written into one vertex buffer that is reused for every emitter and frame. Emitters draw after the
/// scene's geometry, depth-tested without writing depth; the material picks additive or alpha blending.
/// Alpha-blended emitters draw back to front, additive ones (order-independent) after them.
/// </summary>
public sealed class ParticleRenderPass : ISceneLayer
{
    // 16-bit indices address 65,536 vertices: 16,384 quads per draw.
    private const int MaxQuadsPerDraw = 16384;
    /// <summary>
    /// Smallest buffer ever built: 1,024 quads, or 4,096 vertices, so small emitters don't cause a
    /// series of reallocations.
    /// </summary>
    private const int InitialQuads = 1024;

    private readonly GpuTextures textures = GpuTextures.Shared;
    private readonly List<ParticleSystem> systems = [];
    private readonly List<(ParticleSystem System, bool Additive, float Depth)> visible = [];
    private readonly Plane[] planes = new Plane[6];
    private Vector3[] positions = [];
    private Color32[] colors = [];
    private RlMesh buffer;
    /// <summary>
    /// Quads that the buffer and both arrays can hold; 0 means no mesh is uploaded, which Dispose
    /// and EnsureCapacity rely on.
    /// </summary>
    private int capacity;
    private GpuProgram? program;

    public int Draw(EngineRuntime runtime, Camera camera)
    {
        systems.Clear();
        ParticleSystem.CollectEnabled(runtime, systems);
        if (systems.Count == 0)
        {
            return 0;
        }

        GeometryUtility.CalculateFrustumPlanes(camera.WorldToCameraMatrix * camera.ProjectionMatrix, planes);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        visible.Clear();
        foreach (var system in systems)
        {
            if (system.ParticleCount > 0 && camera.DrawsLayer(system.GameObject.Layer) && GeometryUtility.TestPlanesAabb(planes, system.Bounds))
            {
                var additive = ParticleMaterials.IsAdditive(system.Renderer.EffectiveMaterial);
                // Depth is measured along the camera's forward axis to the centre of the bounds,
                // not as straight-line distance, and one value stands for the whole emitter.
                visible.Add((system, additive, Vector3.Dot(system.Bounds.Center - eye, forward)));
            }
        }

        systems.Clear();
        if (visible.Count == 0)
        {
            return 0;
        }

        // Alpha-blended emitters back to front; additive ones after them, so fire glows through smoke.
        visible.Sort(static (a, b) =>
        {
            // SortingOrder outranks blending, so the rule above holds among emitters of equal
            // order: an additive one of order 0 still draws before an alpha-blended one of order
            // 1.
            var byOrder = a.System.Renderer.SortingOrder.CompareTo(b.System.Renderer.SortingOrder);
            if (byOrder != 0)
            {
                return byOrder;
            }

            // False sorts before true, which puts alpha-blended emitters first.
            var byBlend = a.Additive.CompareTo(b.Additive);
            return byBlend != 0 ? byBlend : b.Depth.CompareTo(a.Depth);
        });

        // Loading waits until an emitter is visible, so a scene without particles compiles no
        // program and allocates no buffer.
        EnsureLoaded();
        var gpu = program!;
        gpu.Invalidate();
        // This program belongs to the pass itself and is not in the scene pass's program table, so
        // the fog uniforms have to be sent here. Mode 0 stands for fog switched off.
        gpu.SetInt(gpu.Location("kvFogMode"), RenderSettings.Fog ? (int)RenderSettings.FogMode : 0);
        gpu.SetVector3(gpu.Location("kvFogColor"), Rgb(RenderSettings.FogColor));
        gpu.SetVector3(gpu.Location("kvFogParams"), new Vector3(RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance));

        // Flushes what raylib has queued, which would otherwise be drawn later under the state set
        // below.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        // Matches no real mode, so the first emitter always sets its blend mode; later ones switch
        // only when the mode changes.
        var blend = (BlendMode)(-1);
        var calls = 0;
        foreach (var (system, additive, _) in visible)
        {
            var material = system.Renderer.EffectiveMaterial;
            var wanted = additive ? BlendMode.Additive : BlendMode.Alpha;
            if (wanted != blend)
            {
                Raylib.BeginBlendMode(wanted);
                blend = wanted;
            }

            gpu.Bind(material, null, textures);
            gpu.SetFloat(gpu.Location("kvAdditive"), additive ? 1f : 0f);
            var particles = system.Particles;
            // Splits large emitters to stay within the index range: 40,000 particles draw as
            // 16,384 + 16,384 + 7,232, three calls.
            for (var start = 0; start < particles.Length; start += MaxQuadsPerDraw)
            {
                var chunk = particles.Slice(start, Math.Min(MaxQuadsPerDraw, particles.Length - start));
                // Must come before the write, since growing replaces both arrays.
                EnsureCapacity(chunk.Length);
                var quads = ParticleQuads.Write(chunk, system.Renderer, eye, right, up, positions, colors);
                if (quads == 0)
                {
                    continue;
                }

                Raylib.UpdateMeshBuffer<Vector3>(buffer, 0, positions.AsSpan(0, quads * 4), 0);
                Raylib.UpdateMeshBuffer<Color32>(buffer, 3, colors.AsSpan(0, quads * 4), 0);
                // The mesh is a struct, so the counts are lowered on a copy: only the quads just
                // written are drawn, and the buffer keeps its full size for the next chunk.
                var draw = buffer;
                draw.VertexCount = quads * 4;
                draw.TriangleCount = quads * 2;
                gpu.Draw(draw, Matrix4x4.Identity);
                calls++;
            }
        }

        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        // Holding no emitter between frames lets an unloaded scene go.
        visible.Clear();
        return calls;
    }

    /// <summary>
    /// Zeroing the capacity and the program makes a second call do nothing. The shared textures are
    /// not released here; the scene pass disposes them.
    /// </summary>
    public void Dispose()
    {
        if (capacity > 0)
        {
            Raylib.UnloadMesh(buffer);
            buffer = default;
            capacity = 0;
        }

        program?.Dispose();
        program = null;
    }

    private void EnsureLoaded()
    {
        if (program is null)
        {
            // An invalid program is kept as well, so the error is logged once and not on every
            // frame.
            program = new GpuProgram("particles", ParticleShaders.Vertex, ParticleShaders.Fragment);
            if (!program.IsValid)
            {
                Log.Error("Renderer: the particle shader did not compile; particles draw with raylib's default shader.");
            }
        }

        EnsureCapacity(InitialQuads);
    }

    private void EnsureCapacity(int quads)
    {
        if (quads <= capacity)
        {
            return;
        }

        // Rounds up to a power of two within the limits: 10 quads give 1,024 and 1,500 give 2,048.
        // Callers ask for at most MaxQuadsPerDraw, so the upper limit never cuts a request short.
        var grown = Math.Min(MaxQuadsPerDraw, Math.Max(InitialQuads, (int)BitOperations.RoundUpToPowerOf2((uint)quads)));
        if (capacity > 0)
        {
            Raylib.UnloadMesh(buffer);
        }

        buffer = new RlMesh(grown * 4, grown * 2);
        buffer.AllocVertices();
        buffer.AllocTexCoords();
        buffer.AllocColors();
        buffer.AllocIndices();
        var indices = buffer.IndicesAs<ushort>();
        // Every quad's corners use the whole sprite, so the texture coordinates are written once.
        var texCoords = buffer.TexCoordsAs<Vector2>();
        for (var q = 0; q < grown; q++)
        {
            // The largest index is 16,383 × 4 + 3 = 65,535, which just fits a ushort. Each quad
            // becomes the triangles 0-1-2 and 0-2-3 over the corner order that ParticleQuads
            // writes.
            var v = (ushort)(q * 4);
            indices[q * 6] = v;
            indices[q * 6 + 1] = (ushort)(v + 1);
            indices[q * 6 + 2] = (ushort)(v + 2);
            indices[q * 6 + 3] = v;
            indices[q * 6 + 4] = (ushort)(v + 2);
            indices[q * 6 + 5] = (ushort)(v + 3);
            texCoords[q * 4] = new Vector2(0f, 0f);
            texCoords[q * 4 + 1] = new Vector2(1f, 0f);
            texCoords[q * 4 + 2] = new Vector2(1f, 1f);
            texCoords[q * 4 + 3] = new Vector2(0f, 1f);
        }

        // Uploaded as dynamic because positions and colours are rewritten for every draw; indices
        // and texture coordinates stay as they are.
        Raylib.UploadMesh(ref buffer, true);
        positions = new Vector3[grown * 4];
        colors = new Color32[grown * 4];
        capacity = grown;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
