using System.Numerics;
using System.Text;
using Kestrovane.Desktop.Rendering;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.UI;
using Raylib_cs;
using Color = Raylib_cs.Color;
using EngineColor = Kestrovane.Engine.Rendering.Color;
using Rect = Kestrovane.Engine.Rendering.Rect;


namespace Kestrovane.Desktop.UI;

/// <summary>
/// Draws the runtime's screen-space canvases over the 3D scene: vertex-coloured meshes as Rlgl triangles,
/// raw images with their textures, texts with the UI font and their shadow or outline copies, each clipped
/// by the scissor of its masks. Needs an open window.
/// </summary>
public sealed unsafe class UiRenderPass : IRenderPass
{
    private readonly UIRenderList list = new();
    private readonly UiFont font;
    private readonly RaylibTextMeasurer measurer;
    // A line's characters as null-terminated UTF-8, reused for every line drawn; grown only for a longer line.
    private byte[] utf8 = new byte[256];
    private bool scissorOn;
    private Rect scissor;
    // The game area's left and bottom edges in window pixels (top-left origin): UI points map to window points.
    private float areaLeft;
    private float areaBottom;
    private int windowHeight;
    private int framesRendered;

    public UiRenderPass()
    {
        font = UiFont.Load();
        measurer = new RaylibTextMeasurer(font);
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
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        scissorOn = false;
        foreach (var item in list.Items)
        {
            if (item.Canvas.RootCanvas.RenderMode == RenderMode.WorldSpace)
            {
                continue;
            }

            SetClip(item.Clipped, item.Clip);
            switch (item.Graphic)
            {
                case Text text:
                    DrawText(text, item.Alpha);
                    break;
                case RawImage raw:
                    DrawMesh(raw, item.Alpha, raw.Texture is null ? null : TextureResolver?.Invoke(raw.Texture));
                    break;
                default:
                    DrawMesh(item.Graphic, item.Alpha, null);
                    break;
            }
        }

        SetClip(false, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose()
    {
        font.Dispose();
        TextMeasure.Current = new HeadlessTextMeasurer();
    }

    private static (Texture2D Texture, bool FlipY)? ResolveEngineTexture(object texture) => texture switch
    {
        Engine.Rendering.RenderTexture { IsDestroyed: false } target => (GpuTextures.Shared.Get(target), true),
        Engine.Rendering.Texture { IsDestroyed: false } pixels => (GpuTextures.Shared.Get(pixels), false),
        _ => null,
    };

    private static Color ToRaylib(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    private static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private void SetClip(bool clipped, Rect clip)
    {
        if (clipped == scissorOn && (!clipped || clip == scissor))
        {
            return;
        }

        if (scissorOn)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }

        scissorOn = clipped;
        scissor = clip;
        if (clipped)
        {
            // In GL's bottom-up window pixels, as the scissor wants them.
            var glBottom = windowHeight - areaBottom;
            var x = (int)MathF.Floor(areaLeft + clip.XMin);
            var y = (int)MathF.Floor(glBottom + clip.YMin);
            var w = Math.Max(0, (int)MathF.Ceiling(areaLeft + clip.XMax) - x);
            var h = Math.Max(0, (int)MathF.Ceiling(glBottom + clip.YMax) - y);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
        }
    }

    private void DrawMesh(Graphic graphic, float alpha, (Texture2D Texture, bool FlipY)? texture)
    {
        var mesh = graphic.Mesh;
        var indices = mesh.Indices;
        if (indices.Length == 0)
        {
            return;
        }

        var vertices = mesh.Vertices;
        var matrix = graphic.Transform.LocalToWorldMatrix;
        var tint = graphic.TintColor;
        float tr = Math.Clamp(tint.R, 0f, 1f), tg = Math.Clamp(tint.G, 0f, 1f), tb = Math.Clamp(tint.B, 0f, 1f), ta = Math.Clamp(tint.A * alpha, 0f, 1f);
        Rlgl.CheckRenderBatchLimit(indices.Length);
        if (texture is { } textured)
        {
            // rlBegin resets the texture of a draw whose mode changes (after text quads, say), so a texture is
            // bound only after Begin, on a fresh batch, and the batch is flushed after so later meshes go untextured.
            Rlgl.DrawRenderBatchActive();
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(textured.Texture.Id);
        }
        else
        {
            Rlgl.SetTexture(0);
            Rlgl.Begin(DrawMode.Triangles);
        }

        foreach (var index in indices)
        {
            var v = vertices[index];
            var world = Vector3.Transform(v.Position, matrix);
            var c = v.Color;
            Rlgl.Color4ub((byte)(c.R * tr), (byte)(c.G * tg), (byte)(c.B * tb), (byte)(c.A * ta));
            var uvY = texture is { FlipY: true } ? v.Uv0.Y : 1f - v.Uv0.Y;
            Rlgl.TexCoord2f(v.Uv0.X, uvY);
            Rlgl.Vertex2f(areaLeft + world.X, areaBottom - world.Y);
        }

        Rlgl.End();
        if (texture is not null)
        {
            Rlgl.DrawRenderBatchActive();
        }

        Rlgl.SetTexture(0);
    }

    private void DrawText(Text text, float alpha)
    {
        var lines = text.Lines;
        if (lines.Count == 0)
        {
            return;
        }

        var matrix = text.Transform.LocalToWorldMatrix;
        var scale = new Vector2(matrix.M11, matrix.M12).Length();
        var size = text.LayoutFontSize * scale;
        var spacing = measurer.Spacing(size);
        var baseColor = text.Color * text.TintColor;
        baseColor = baseColor with { A = baseColor.A * alpha };
        var effects = text.Effects;
        for (var e = 0; e < effects.Count; e++)
        {
            var effect = effects[e];
            var copy = effect.CopyColor(text.Color);
            var copyColor = ToRaylib(copy with { A = copy.A * alpha * text.TintColor.A });
            for (var k = 0; k < effect.CopyCount; k++)
            {
                var offset = Vector3.TransformNormal(new Vector3(effect.CopyOffset(k), 0f), matrix);
                DrawLines(lines, matrix, new Vector2(offset.X, offset.Y), size, spacing, copyColor);
            }
        }

        DrawLines(lines, matrix, Vector2.Zero, size, spacing, ToRaylib(baseColor));
    }

    private void DrawLines(IReadOnlyList<TextLine> lines, Matrix4x4 matrix, Vector2 offset, float size, float spacing, Color color)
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
            fixed (byte* bytes = Utf8(line.Characters.Span))
            {
                Raylib.DrawTextEx(font.Font, (sbyte*)bytes, position, size, spacing, color);
            }
        }
    }

    private byte[] Utf8(ReadOnlySpan<char> characters)
    {
        // At most three bytes per UTF-16 unit (a surrogate pair makes four from two), plus the terminator.
        var needed = characters.Length * 3 + 1;
        if (utf8.Length < needed)
        {
            utf8 = new byte[Math.Max(needed, utf8.Length * 2)];
        }

        var count = Encoding.UTF8.GetBytes(characters, utf8);
        utf8[count] = 0;
        return utf8;
    }
}
