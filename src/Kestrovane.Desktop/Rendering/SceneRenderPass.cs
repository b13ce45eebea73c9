using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Raylib_cs;
using Camera = Kestrovane.Engine.Rendering.Camera;
using Color = Kestrovane.Engine.Rendering.Color;
using Material = Kestrovane.Engine.Rendering.Material;
using RlMesh = Raylib_cs.Mesh;
using Shader = Kestrovane.Engine.Rendering.Shader;

namespace Kestrovane.Desktop.Rendering;

/// <summary>
/// The 3D scene: every enabled camera in depth order (render-target cameras into their texture), each
/// clearing as it says, drawing the sky, opaque geometry (static geometry merged per material), then
/// transparent geometry back to front, then particles. The camera's matrices already map the engine's left-handed world
/// into GL's right-handed view (they flip z), so the only other conversion is the winding: front faces
/// wind clockwise on screen, so the pass culls GL's "front" (counter-clockwise) faces.
/// </summary>
/// <remarks>
/// One class because collecting, culling, choosing near or far pieces, merging and drawing all work on the frame's
/// same draw lists and GPU caches, in one order; the caches, cells and shaders it uses are types of their own.
/// </remarks>
public sealed class SceneRenderPass : IRenderPass
{
    /// <summary>
    /// Values for Rlgl.SetCullFace. The pass culls front faces while a camera draws and returns to
    /// back faces, the usual GL setting, when the camera is done.
    /// </summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>
    /// Sources for shaders outside the built-in set, shared by all passes. RegisterShader replaces
    /// an entry of the same name, but a program that a pass has already loaded stays in use, and
    /// names in ProgramFor's switch never reach this table.
    /// </summary>
    private static readonly Dictionary<string, (string Vertex, string Fragment)> customShaders = new(StringComparer.Ordinal)
    {
        [Shader.CloudName] = (WorldShaderSources.CloudVertex, WorldShaderSources.CloudFragment),
        [Shader.ProceduralSkyName] = (ShaderSources.SkyVertex, WorldShaderSources.SkyFragment),
    };

    private static readonly int StageVisibilityId = Shader.PropertyToId("_StageVisibility");
    private static readonly int CullStartId = Shader.PropertyToId("_CullStart");
    private static readonly int CullEndId = Shader.PropertyToId("_CullEnd");

    private readonly MeshCache meshes = new();
    private readonly StaticBatcher batcher = new();
    private readonly GpuTextures textures = GpuTextures.Shared;
    private readonly Dictionary<string, GpuProgram> programs = new(StringComparer.Ordinal);
    private readonly HashSet<string> warnedShaders = new(StringComparer.Ordinal);
    private readonly List<Camera> cameras = [];
    private readonly List<Renderer> renderers = [];
    private readonly List<Light> lights = [];
    private readonly List<DrawItem> opaque = [];
    private readonly List<DrawItem> transparent = [];
    private readonly Plane[] planes = new Plane[6];
    private readonly Vector4[] pointPositions = new Vector4[ShaderSources.MaxPointLights];
    private readonly Vector3[] pointColors = new Vector3[ShaderSources.MaxPointLights];
    private readonly List<ISceneLayer> layers = [new ParticleRenderPass()];
    private EngineRuntime? drawing;
    private GpuProgram? lit;
    private GpuProgram? unlit;
    private GpuProgram? sky;
    private GpuProgram? skyBlend;
    private GpuProgram? terrain;
    private GpuProgram? terrainFaded;
    private GpuProgram? backdrop;
    private GpuProgram? cloudCard;
    private RlMesh skyBox;
    private int frame;
    private Kestrovane.Engine.Scenes.Scene? drawnScene;

    public int Order => 0;

    /// <summary>Merge static renderers that share a material (on by default; off draws each one alone, for comparison).</summary>
    public bool MergeStaticMeshes { get; set; } = true;

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The part of <see cref="DrawCalls"/> that drew particles.</summary>
    public int ParticleDrawCalls { get; private set; }

    /// <summary>Triangles drawn in the last frame (the sky box included).</summary>
    public int Triangles { get; private set; }

    /// <summary>Told of every camera and draw while set (null, the default, costs nothing).</summary>
    public ISceneDrawObserver? Observer { get; set; }

    /// <summary>How often the merged static geometry was rebuilt.</summary>
    public int StaticRebuilds => batcher.Rebuilds;

    /// <summary>Adds a program for materials whose shader has this name; property names map to uniforms of the same name.</summary>
    public static void RegisterShader(string name, string vertexSource, string fragmentSource) => customShaders[name] = (vertexSource, fragmentSource);

    public void Render(EngineRuntime runtime, GameArea area)
    {
        EnsureLoaded();
        drawing = runtime;

        // The scene that was unloaded destroyed its meshes: release their GPU copies before the new scene
        // uploads its own, so the two are never held at once.
        if (!ReferenceEquals(runtime.ActiveScene, drawnScene))
        {
            drawnScene = runtime.ActiveScene;
            meshes.Sweep();
            textures.Sweep();
        }

        DrawCalls = 0;
        ParticleDrawCalls = 0;
        Triangles = 0;
        renderers.Clear();
        Renderer.CollectEnabled(runtime, renderers);
        if (MergeStaticMeshes)
        {
            batcher.Update(renderers);
        }

        cameras.Clear();
        Camera.CollectEnabled(runtime, cameras);
        cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
        lights.Clear();
        Light.CollectEnabled(runtime, lights);

        Rlgl.DrawRenderBatchActive();
        foreach (var camera in cameras)
        {
            RenderCamera(camera, area);
        }

        if (++frame % 120 == 0)
        {
            meshes.Sweep();
            textures.Sweep();
        }
    }

    public void Dispose()
    {
        meshes.Dispose();
        batcher.Dispose();
        // This is the shared texture cache, which the particle pass uses too.
        textures.Dispose();
        foreach (var program in programs.Values)
        {
            program.Dispose();
        }

        programs.Clear();
        foreach (var layer in layers)
        {
            layer.Dispose();
        }

        layers.Clear();
        // A zero vertex array id means that the sky box was never uploaded, as when Render was
        // never called.
        if (skyBox.VaoId != 0)
        {
            Raylib.UnloadMesh(skyBox);
            skyBox = default;
        }
    }

    private void EnsureLoaded()
    {
        // The lit program is loaded first and stands for the whole set; a later call returns at
        // once. This is done in Render because it needs a live GL context.
        if (lit is not null)
        {
            return;
        }

        lit = Load("lit", ShaderSources.SurfaceVertex, ShaderSources.SurfaceFragment(lit: true));
        unlit = Load("unlit", ShaderSources.SurfaceVertex, ShaderSources.SurfaceFragment(lit: false));
        sky = Load("sky", ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        skyBlend = Load("sky blend", ShaderSources.SkyVertex, ShaderSources.SkyBlendFragment);
        terrain = Load(Shader.TerrainName, WorldShaderSources.TerrainVertex, WorldShaderSources.TerrainFragment(dithered: false));
        // The suffix gives the dithered variant its own key. Under the plain name it would replace
        // the other terrain program in the table, which would then miss the scene uniforms and
        // disposal.
        terrainFaded = Load(Shader.TerrainName + " (faded)", WorldShaderSources.TerrainVertex, WorldShaderSources.TerrainFragment(dithered: true));
        backdrop = Load("atmosphere backdrop", ShaderSources.BackdropVertex, ShaderSources.BackdropFragment);
        cloudCard = Load("cloud card", ShaderSources.SurfaceVertex, ShaderSources.CloudCardFragment);
        var cube = Primitives.GetMesh(PrimitiveType.Cube);
        skyBox = GpuGeometry.Upload(cube.VertexData, cube.NormalData, cube.ColorData, cube.UvData, cube.IndexData(0))[0];
    }

    private GpuProgram Load(string name, string vertex, string fragment)
    {
        var program = new GpuProgram(name, vertex, fragment);
        if (!program.IsValid)
        {
            Log.Error($"Renderer: the \"{name}\" shader did not compile; its materials draw with raylib's default shader.");
        }

        // Invalid programs are stored too, so a broken shader is compiled and reported once and
        // afterwards found in the table.
        programs[name] = program;
        return program;
    }

    /// <summary>
    /// Resolves a material's shader by name: built-in programs first, then programs already loaded,
    /// then registered sources, which are compiled on first use. An unknown name falls back to the
    /// lit program, so the object still shows.
    /// </summary>
    private GpuProgram ProgramFor(Material material)
    {
        var name = material.Shader.Name;
        switch (name)
        {
            case Shader.LitName or Shader.LitTransparentName:
                return lit!;
            case Shader.UnlitName or Shader.UnlitTransparentName:
                return unlit!;
            case Shader.SkyName:
                return sky!;
            case Shader.SkyBlendName:
                return skyBlend!;
            case Shader.TerrainName:
                return terrain!;
            case Shader.AtmosphereBackdropName:
                return backdrop!;
            case Shader.CloudCardName:
                return cloudCard!;
        }

        if (programs.TryGetValue(name, out var program))
        {
            return program;
        }

        if (customShaders.TryGetValue(name, out var sources))
        {
            return Load(name, sources.Vertex, sources.Fragment);
        }

        if (warnedShaders.Add(name))
        {
            Log.Warning($"Renderer: no shader named \"{name}\"; drawing its materials lit.");
        }

        return lit!;
    }

    private void RenderCamera(Camera camera, GameArea area)
    {
        var target = camera.TargetTexture is { IsDestroyed: false } texture ? textures.GetTarget(texture) : (RenderTexture2D?)null;
        if (target is { } renderTarget)
        {
            Raylib.BeginTextureMode(renderTarget);
        }

        // Camera rectangles are in the game area's pixels; on screen the area sits inside the window.
        var pixels = camera.PixelRect;
        int x = (int)MathF.Round(pixels.X), y = (int)MathF.Round(pixels.Y);
        if (target is null)
        {
            x += area.X;
            y += area.Bottom;
        }

        int w = Math.Max(1, (int)MathF.Round(pixels.Width)), h = Math.Max(1, (int)MathF.Round(pixels.Height));
        Rlgl.Viewport(x, y, w, h);
        Clear(camera, x, y, w, h);

        var view = camera.WorldToCameraMatrix;
        var projection = camera.ProjectionMatrix;
        Observer?.CameraBegun(view, projection, x, y, w, h);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();

        ApplySceneUniforms(camera);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        Collect(camera, view * projection);
        opaque.Sort(static (a, b) =>
        {
            var byQueue = a.Queue.CompareTo(b.Queue);
            if (byQueue != 0)
            {
                return byQueue;
            }

            // Front to back: the rasteriser then rejects hidden pixels before shading them.
            return a.Depth.CompareTo(b.Depth);
        });
        transparent.Sort(static (a, b) =>
        {
            var byQueue = a.Queue.CompareTo(b.Queue);
            if (byQueue != 0)
            {
                return byQueue;
            }

            var byOrder = a.SortingOrder.CompareTo(b.SortingOrder);
            return byOrder != 0 ? byOrder : b.Depth.CompareTo(a.Depth);
        });

        foreach (var item in opaque)
        {
            Draw(item);
        }

        // After the opaque geometry: the sky lies at the far plane, so only uncovered pixels shade it.
        if (camera.ClearFlags == CameraClearFlags.Skybox && RenderSettings.Skybox is { IsDestroyed: false } skyMaterial)
        {
            DrawSky(skyMaterial);
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(CullFront);
        }

        if (transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginBlendMode(BlendMode.Alpha);
            Rlgl.DisableDepthMask();
            foreach (var item in transparent)
            {
                Draw(item);
            }

            Rlgl.EnableDepthMask();
            Raylib.EndBlendMode();
        }

        foreach (var layer in layers)
        {
            var calls = layer.Draw(drawing!, camera);
            DrawCalls += calls;
            ParticleDrawCalls += calls;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Rlgl.DisableDepthTest();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();

        if (target is not null)
        {
            Raylib.EndTextureMode();
        }
        else
        {
            Rlgl.Viewport(0, 0, area.WindowWidth, area.WindowHeight);
        }
    }

    /// <summary>
    /// Clears only the camera's rectangle, as its flags ask. The Skybox flag also clears to the
    /// background colour, which stays visible when no sky material is set.
    /// </summary>
    private static void Clear(Camera camera, int x, int y, int w, int h)
    {
        var flags = camera.ClearFlags;
        if (flags == CameraClearFlags.Nothing)
        {
            return;
        }

        // GL clears obey the depth mask and the scissor box but ignore the viewport. Without the
        // mask old depth would survive, and without the scissor the clear would wipe the areas of
        // other cameras.
        Rlgl.EnableDepthMask();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, h);
        if (flags == CameraClearFlags.Depth)
        {
            // ClearScreenBuffers clears colour and depth together, so colour writes are masked off
            // to keep the picture that earlier cameras drew.
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            Color32 c = camera.BackgroundColor with { A = 1f };
            Rlgl.ClearColor(c.R, c.G, c.B, 255);
            Rlgl.ClearScreenBuffers();
        }

        Rlgl.DisableScissorTest();
    }

    /// <summary>
    /// Chooses the lights for this camera and sends them with ambient and fog values to the loaded
    /// programs. It runs per camera because the choice of point lights depends on the eye position.
    /// </summary>
    private void ApplySceneUniforms(Camera camera)
    {
        // The sun named in the settings wins while it is alive and active; otherwise the first
        // directional light found takes its place. Further directional lights have no effect.
        var sun = RenderSettings.Sun is { IsDestroyed: false, IsActiveAndEnabled: true } chosen ? chosen : null;
        var pointCount = 0;
        var eye = camera.Transform.Position;
        foreach (var light in lights)
        {
            if (light.Type == LightType.Directional)
            {
                sun ??= light;
            }
            else if (pointCount < ShaderSources.MaxPointLights && light.Intensity > 0f
                && Vector3.Distance(light.Transform.Position, eye) < camera.FarClipPlane + light.Range)
            {
                var p = light.Transform.Position;
                pointPositions[pointCount] = new Vector4(p, light.Range);
                pointColors[pointCount] = Rgb(light.Color) * light.Intensity;
                pointCount++;
            }
        }

        // Without a sun the colour is zero, so the direction contributes nothing; a unit vector
        // still keeps it valid to normalise.
        var sunDirection = sun is null ? Vector3.UnitZ : sun.Transform.Forward;
        var sunColor = sun is null ? Vector3.Zero : Rgb(sun.Color) * sun.Intensity;
        var intensity = RenderSettings.AmbientIntensity;
        var skyColor = Rgb(RenderSettings.AmbientSkyColor) * intensity;
        // Flat mode uses the sky colour for all three bands, so the shaders need no separate mode
        // for it.
        var flat = RenderSettings.AmbientMode == AmbientMode.Flat;
        var equator = flat ? skyColor : Rgb(RenderSettings.AmbientEquatorColor) * intensity;
        var ground = flat ? skyColor : Rgb(RenderSettings.AmbientGroundColor) * intensity;
        var fogMode = RenderSettings.Fog ? (int)RenderSettings.FogMode : 0;
        var fogParams = new Vector3(RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance);

        foreach (var program in programs.Values)
        {
            program.Invalidate();
            program.SetVector3(program.Location("kvSunDirection"), sunDirection);
            program.SetVector3(program.Location("kvSunColor"), sunColor);
            program.SetVector3(program.Location("kvAmbientSky"), skyColor);
            program.SetVector3(program.Location("kvAmbientEquator"), equator);
            program.SetVector3(program.Location("kvAmbientGround"), ground);
            program.SetInt(program.Location("kvPointCount"), pointCount);
            // Only the filled part is sent, because the arrays are reused and slots past
            // pointCount may hold lights of an earlier camera.
            program.SetVector4Array(program.Location("kvPointPositionRange"), pointPositions.AsSpan(0, pointCount));
            program.SetVector3Array(program.Location("kvPointColor"), pointColors.AsSpan(0, pointCount));
            program.SetInt(program.Location("kvFogMode"), fogMode);
            program.SetVector3(program.Location("kvFogColor"), Rgb(RenderSettings.FogColor));
            program.SetVector3(program.Location("kvFogParams"), fogParams);
            program.ApplyGlobals();
        }
    }

    private void DrawSky(Material material)
    {
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        var program = ProgramFor(material);
        program.Bind(material, null, textures);
        program.Draw(skyBox, Matrix4x4.Identity);
        Observer?.Drawn(new SceneDraw(skyBox, Matrix4x4.Identity, material.Color, Transparent: false, Sky: true));
        DrawCalls++;
        Triangles += skyBox.TriangleCount;
        Rlgl.EnableDepthMask();
    }

    private void Collect(Camera camera, Matrix4x4 worldToClip)
    {
        opaque.Clear();
        transparent.Clear();
        GeometryUtility.CalculateFrustumPlanes(worldToClip, planes);
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var merging = MergeStaticMeshes;
        if (merging)
        {
            foreach (var batch in batcher.Batches)
            {
                if (!camera.DrawsLayer(batch.Layer) || !GeometryUtility.TestPlanesAabb(planes, batch.Bounds))
                {
                    continue;
                }

                var program = ProgramFor(batch.Material);
                var batchDepth = Vector3.Dot(batch.Bounds.Center - eye, forward);
                foreach (var piece in batch.Pieces)
                {
                    opaque.Add(new DrawItem(program, batch.Material, null, piece, Matrix4x4.Identity, batch.Material.RenderQueue, 0, batchDepth));
                }
            }
        }

        foreach (var renderer in renderers)
        {
            if (renderer is not MeshRenderer meshRenderer || meshRenderer.Mesh is null || (merging && batcher.Contains(renderer)))
            {
                continue;
            }

            if (!camera.DrawsLayer(renderer.GameObject.Layer) || renderer.ShadowCasting == ShadowCastingMode.ShadowsOnly)
            {
                continue;
            }

            var bounds = renderer.Bounds;
            if (!GeometryUtility.TestPlanesAabb(planes, bounds))
            {
                continue;
            }

            var materials = meshRenderer.SharedMaterialsView;
            var depth = Vector3.Dot(bounds.Center - eye, forward);
            var localToWorld = renderer.Transform.LocalToWorldMatrix;
            if (meshRenderer.FarPartSize > 0f && meshRenderer.FarMesh is { } far && !renderer.HasBoundsOverride)
            {
                CollectByCell(camera, meshRenderer, meshes.GetPair(meshRenderer.Mesh, far), localToWorld);
                continue;
            }

            var gpu = meshes.Get(meshRenderer.MeshSeenBy(camera)!);
            for (var i = 0; i < materials.Length; i++)
            {
                if (materials[i] is not { IsDestroyed: false } material || gpu.SubMeshes.Length == 0)
                {
                    continue;
                }

                var program = ProgramFor(material);
                if (ReferenceEquals(program, terrain) && IsFading(material, renderer.PropertyBlock, camera.FarClipPlane))
                {
                    program = terrainFaded!;
                }

                var list = material.IsTransparent ? transparent : opaque;
                var subMesh = Math.Min(i, gpu.SubMeshes.Length - 1);
                var pieces = gpu.SubMeshes[subMesh];
                var pieceBounds = gpu.PieceBounds[subMesh];

                // Pieces of a mesh cut into cells are culled one by one; a bounds override means "never cull".
                var perPiece = pieces.Count > 1 && !renderer.HasBoundsOverride;
                for (var p = 0; p < pieces.Count; p++)
                {
                    var pieceDepth = depth;
                    if (perPiece)
                    {
                        var box = pieceBounds[p].Transformed(localToWorld);
                        if (!GeometryUtility.TestPlanesAabb(planes, box))
                        {
                            continue;
                        }

                        pieceDepth = Vector3.Dot(box.Center - eye, forward);
                    }

                    list.Add(new DrawItem(program, material, renderer.PropertyBlock, pieces[p], localToWorld, material.RenderQueue, renderer.SortingOrder, pieceDepth));
                }
            }
        }
    }

    // A mesh with a far mesh cut on one grid: each cell in view draws the far pieces where the renderer's parts look small there.
    private void CollectByCell(Camera camera, MeshRenderer renderer, GpuLodMesh gpu, Matrix4x4 localToWorld)
    {
        var eye = camera.Transform.Position;
        var forward = camera.Transform.Forward;
        var materials = renderer.SharedMaterialsView;
        for (var i = 0; i < materials.Length; i++)
        {
            if (materials[i] is not { IsDestroyed: false } material || gpu.Cells.Length == 0)
            {
                continue;
            }

            var program = ProgramFor(material);
            if (ReferenceEquals(program, terrain) && IsFading(material, renderer.PropertyBlock, camera.FarClipPlane))
            {
                program = terrainFaded!;
            }

            var list = material.IsTransparent ? transparent : opaque;
            foreach (var cell in gpu.Cells[Math.Min(i, gpu.Cells.Length - 1)])
            {
                var box = cell.Bounds.Transformed(localToWorld);
                if (!GeometryUtility.TestPlanesAabb(planes, box))
                {
                    continue;
                }

                var depth = Vector3.Dot(box.Center - eye, forward);
                foreach (var piece in renderer.LooksFar(camera, box) ? cell.Far : cell.Near)
                {
                    list.Add(new DrawItem(program, material, renderer.PropertyBlock, piece, localToWorld, material.RenderQueue, renderer.SortingOrder, depth));
                }
            }
        }
    }

    // Terrain that is fading out or culled by distance needs the dithered (discarding) program.
    private static bool IsFading(Material material, MaterialPropertyBlock? block, float farPlane)
    {
        var visibility = Value(material, block, StageVisibilityId);
        var cullStart = Value(material, block, CullStartId);
        var cullEnd = Value(material, block, CullEndId);
        // Distance culling counts only when its range is not empty and begins before the far
        // plane. With full visibility and a range of 400 to 500, a far plane of 300 keeps the
        // plain program, while 1,000 selects the dithered one.
        return visibility < 0.999f || (cullEnd > cullStart && cullStart < farPlane);
    }

    /// <summary>
    /// A property block overrides the material only for the properties it actually holds.
    /// </summary>
    private static float Value(Material material, MaterialPropertyBlock? block, int id) =>
        block is not null && block.HasProperty(id) ? block.GetFloat(id) : material.GetFloat(id);

    private void Draw(in DrawItem item)
    {
        item.Program.Bind(item.Material, item.Overrides, textures);
        item.Program.Draw(item.Mesh, item.LocalToWorld);
        Observer?.Drawn(new SceneDraw(item.Mesh, item.LocalToWorld, item.Material.Color, item.Material.IsTransparent, Sky: false));
        DrawCalls++;
        Triangles += item.Mesh.TriangleCount;
    }

    private static Vector3 Rgb(Color c) => new(c.R, c.G, c.B);
}
