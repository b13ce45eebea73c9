using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.UI;
using Raylib_cs;
using EngineColor = Kestrovane.Engine.Rendering.Color;
using Rect = Kestrovane.Engine.Rendering.Rect;


namespace Kestrovane.Desktop.UI;

/// <summary>
/// Draws the runtime's screen-space canvases over the 3D scene: vertex-coloured meshes, raw images with their
/// textures, texts with the UI font and their shadow or outline copies, each clipped by the scissor of its masks.
/// Every graphic keeps its vertices in window pixels until what they were built from changes, and the frame goes
/// to the GPU in one upload and one draw per change of texture or clip. Needs an open window.
/// </summary>
public sealed class UiRenderPass : IRenderPass
{
    private readonly UIRenderList list = new();
    private readonly UiFont font;
    private readonly RaylibTextMeasurer measurer;
    private readonly UiGlyphQuads glyphs;
    private readonly UiBatchRenderer batch = new();
    private readonly UiVertexList vertices = new(4096);
    private readonly List<UiDrawRun> runs = [];
    private readonly ConditionalWeakTable<Graphic, UiItemVertices> built = [];
    // The game area's left and bottom edges in window pixels (top-left origin): UI points map to window points.
    private float areaLeft;
    private float areaBottom;
    private int windowHeight;
    private int framesRendered;

    public UiRenderPass()
    {
        font = UiFont.Load();
        measurer = new RaylibTextMeasurer(font);
        glyphs = new UiGlyphQuads(font);
        TextMeasure.Current = measurer;
    }

    public int Order => 100;

    /// <summary>Where the UI's font came from (a file path, or the built-in font).</summary>
    public string FontSource => font.Source;

    /// <summary>
    /// Turns a raw image's texture object into a GPU texture; true flips rows (render textures are stored bottom-up).
    /// By default engine textures resolve through the GPU copies the scene pass shares, so a camera's render texture shows.
    /// </summary>
    public Func<object, (Texture2D Texture, bool FlipY)?>? TextureResolver { get; set; } = ResolveEngineTexture;

    /// <summary>Batches the last frame needed (texture or clip changes).</summary>
    public int LastDrawCalls => list.DrawCallEstimate;

    public int LastItemCount => list.Count;

    /// <summary>Draw calls the last frame issued.</summary>
    public int LastRuns => runs.Count;

    /// <summary>Graphics whose vertices the last frame had to rebuild (the others were reused as they were).</summary>
    public int LastRebuilt { get; private set; }

    public void Render(EngineRuntime runtime, GameArea area)
    {
        // The first frame draws without mipmaps; building them waits until it is on screen.
        if (framesRendered++ == 1)
        {
            font.FinishLoading();
        }

        areaLeft = area.X;
        areaBottom = area.Y + area.Height;
        windowHeight = area.WindowHeight;
        var events = EventSystem.For(runtime);
        var canvases = events.Canvases;
        for (var i = 0; i < canvases.Count; i++)
        {
            // A resize shows in the frame it happens, not one frame late.
            canvases[i].Refit();
        }

        list.Build(canvases, prepare: true);
        vertices.Clear();
        runs.Clear();
        LastRebuilt = 0;
        // Solid shapes share the font's texture where it has a white texel, so they join the text's draw calls.
        var white = font.WhiteTexel;
        var solid = white is null ? Rlgl.GetTextureIdDefault() : font.Font.Texture.Id;
        foreach (var item in list.Items)
        {
            if (item.Canvas.RootCanvas.RenderMode == RenderMode.WorldSpace)
            {
                continue;
            }

            var first = vertices.Count;
            uint texture;
            switch (item.Graphic)
            {
                case Text text:
                    texture = font.Font.Texture.Id;
                    AddText(text, item.Alpha);
                    break;
                case RawImage raw:
                    var resolved = raw.Texture is null ? null : TextureResolver?.Invoke(raw.Texture);
                    var textured = resolved is { } image && image.Texture.Id != 0;
                    texture = textured ? resolved!.Value.Texture.Id : solid;
                    AddMesh(raw, item.Alpha, texture, resolved is { FlipY: true }, textured ? null : white);
                    break;
                default:
                    texture = solid;
                    AddMesh(item.Graphic, item.Alpha, texture, flipY: false, white);
                    break;
            }

            if (vertices.Count > first)
            {
                AddRun(texture, item.Clipped, item.Clip, first, vertices.Count - first);
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        batch.Draw(vertices, CollectionsMarshal.AsSpan(runs));
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        batch.Dispose();
        font.Dispose();
        TextMeasure.Current = new HeadlessTextMeasurer();
    }

    private static (Texture2D Texture, bool FlipY)? ResolveEngineTexture(object texture) => texture switch
    {
        Engine.Rendering.RenderTexture { IsDestroyed: false } target => (GpuTextures.Shared.Get(target), true),
        Engine.Rendering.Texture { IsDestroyed: false } pixels => (GpuTextures.Shared.Get(pixels), false),
        _ => null,
    };

    private static uint Rgba(EngineColor c) => UiBatchVertex.Pack(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static Vector4 Components(EngineColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Extends the last run when texture and scissor are the same, else starts one.</summary>
    private void AddRun(uint texture, bool clipped, Rect clip, int first, int count)
    {
        int x = 0, y = 0, w = 0, h = 0;
        if (clipped)
        {
            // In GL's bottom-up window pixels, as the scissor wants them.
            var glBottom = windowHeight - areaBottom;
            x = (int)MathF.Floor(areaLeft + clip.XMin);
            y = (int)MathF.Floor(glBottom + clip.YMin);
            w = Math.Max(0, (int)MathF.Ceiling(areaLeft + clip.XMax) - x);
            h = Math.Max(0, (int)MathF.Ceiling(glBottom + clip.YMax) - y);
        }

        var run = new UiDrawRun(texture, clipped, x, y, w, h, first, count);
        if (runs.Count > 0)
        {
            var last = runs[^1];
            if (last with { First = first, Count = count } == run && last.First + last.Count == first)
            {
                runs[^1] = last with { Count = last.Count + count };
                return;
            }
        }

        runs.Add(run);
    }

    /// <summary>Adds a mesh's triangles; <paramref name="solidUv"/>, when set, replaces every texture coordinate (a white texel).</summary>
    private void AddMesh(Graphic graphic, float alpha, uint texture, bool flipY, Vector2? solidUv)
    {
        var mesh = graphic.Mesh;
        var indices = mesh.Indices;
        if (indices.Length == 0)
        {
            return;
        }

        var matrix = graphic.Transform.LocalToWorldMatrix;
        var tint = graphic.TintColor;
        var cache = built.GetValue(graphic, static _ => new UiItemVertices());
        cache.PendingCopies.Clear();
        var here = new Vector2(areaLeft, areaBottom);
        if (!cache.Matches(graphic.MeshBuildCount, matrix, Components(tint), alpha, texture, flipY, here))
        {
            cache.Rebuilding(graphic.MeshBuildCount, matrix, Components(tint), alpha, texture, flipY, here);
            LastRebuilt++;
            var source = mesh.Vertices;
            var into = cache.Vertices;
            float tr = Math.Clamp(tint.R, 0f, 1f), tg = Math.Clamp(tint.G, 0f, 1f), tb = Math.Clamp(tint.B, 0f, 1f), ta = Math.Clamp(tint.A * alpha, 0f, 1f);
            foreach (var index in indices)
            {
                var v = source[index];
                var world = Vector3.Transform(v.Position, matrix);
                var c = v.Color;
                var rgba = UiBatchVertex.Pack((byte)(c.R * tr), (byte)(c.G * tg), (byte)(c.B * tb), (byte)(c.A * ta));
                var uv = solidUv ?? new Vector2(v.Uv0.X, flipY ? v.Uv0.Y : 1f - v.Uv0.Y);
                into.Add(new UiBatchVertex(areaLeft + world.X, areaBottom - world.Y, uv.X, uv.Y, rgba));
            }
        }

        vertices.AddRange(cache.Vertices.Span);
    }

    private void AddText(Text text, float alpha)
    {
        var lines = text.Lines;
        if (lines.Count == 0)
        {
            return;
        }

        var matrix = text.Transform.LocalToWorldMatrix;
        var baseColor = text.Color * text.TintColor;
        baseColor = baseColor with { A = baseColor.A * alpha };
        var cache = built.GetValue(text, static _ => new UiItemVertices());
        var copies = cache.PendingCopies;
        copies.Clear();
        var effects = text.Effects;
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            var copy = effect.CopyColor(text.Color);
            var copyColor = Rgba(copy with { A = copy.A * alpha * text.TintColor.A });
            for (var k = 0; k < effect.CopyCount; k++)
            {
                var offset = Vector3.TransformNormal(new Vector3(effect.CopyOffset(k), 0f), matrix);
                copies.Add((new Vector2(offset.X, offset.Y), copyColor));
            }
        }

        // The layout's count covers its lines and the size best fit chose.
        var here = new Vector2(areaLeft, areaBottom);
        if (!cache.Matches(text.LayoutCount, matrix, Components(baseColor), alpha, font.Font.Texture.Id, false, here))
        {
            cache.Rebuilding(text.LayoutCount, matrix, Components(baseColor), alpha, font.Font.Texture.Id, false, here);
            LastRebuilt++;
            var scale = new Vector2(matrix.M11, matrix.M12).Length();
            var size = text.LayoutFontSize * scale;
            var spacing = measurer.Spacing(size);
            for (var i = 0; i < copies.Count; i++)
            {
                AddLines(lines, matrix, copies[i].Offset, size, spacing, copies[i].Rgba, cache.Vertices);
            }

            AddLines(lines, matrix, Vector2.Zero, size, spacing, Rgba(baseColor), cache.Vertices);
        }

        vertices.AddRange(cache.Vertices.Span);
    }

    private void AddLines(IReadOnlyList<TextLine> lines, Matrix4x4 matrix, Vector2 offset, float size, float spacing, uint rgba, UiVertexList into)
    {
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Characters.IsEmpty)
            {
                continue;
            }

            // The glyph box sits in the middle of the 1.15-em line box.
            var topLeft = Vector3.Transform(new Vector3(line.X, line.Top, 0f), matrix);
            var position = new Vector2(areaLeft + topLeft.X + offset.X, areaBottom - topLeft.Y - offset.Y + size * 0.075f);
            glyphs.Append(line.Characters.Span, position, size, spacing, rgba, into);
        }
    }
}
