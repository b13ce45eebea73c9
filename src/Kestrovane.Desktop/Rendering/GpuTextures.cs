/*
 * Maps engine textures to their GPU copies, creating each copy on first request and returning the
 * cached one after that. Pixel textures are also compared by version and uploaded again when it
 * has changed; render textures are looked up by object alone. Sweep drops the copies of destroyed
 * textures and Dispose drops the rest, so callers must not unload what they get from here. Uploads
 * and releases go straight to raylib, so they need its window and GL context to be open.
 */
using Kestrovane.Engine.Rendering;
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using Texture2D = Kestrovane.Engine.Rendering.Texture2D;

namespace Kestrovane.Desktop.Rendering;

/// <summary>
/// GPU copies of engine textures: pixel textures uploaded once per version, render textures created
/// once per size. Passes that draw textures (the UI's raw images) read them here.
/// </summary>
public sealed class GpuTextures : IDisposable
{
    /// <summary>
    /// Keyed by object identity, so two textures with equal contents keep separate copies. The
    /// version is the one last uploaded.
    /// </summary>
    private readonly Dictionary<Texture2D, (RlTexture Texture, int Version)> pixelTextures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<RenderTexture, RenderTexture2D> renderTextures = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Scratch list for Sweep, kept between calls to reuse its storage; empty outside that method.
    /// </summary>
    private readonly List<Texture> stale = [];

    /// <summary>The process-wide cache the desktop passes share.</summary>
    public static GpuTextures Shared { get; } = new();

    /// <summary>The white 1 × 1 texture raylib keeps.</summary>
    public static RlTexture White => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>The GPU texture for any engine texture (a render texture's colour buffer).</summary>
    public RlTexture Get(Texture texture) => texture switch
    {
        Texture2D pixels => Get(pixels),
        RenderTexture target => GetTarget(target).Texture,
        _ => White,
    };

    /// <summary>
    /// A matching version returns the cached copy without touching the GPU. Otherwise the pixels
    /// are sent, and the new version is stored so that the next call is a hit.
    /// </summary>
    public unsafe RlTexture Get(Texture2D texture)
    {
        if (pixelTextures.TryGetValue(texture, out var entry) && entry.Version == texture.Version)
        {
            return entry.Texture;
        }

        RlTexture gpu;
        fixed (Color32* pixels = texture.Pixels)
        {
            // After a failed lookup the entry is all defaults, so id 0 means nothing was uploaded
            // yet. A known texture with another version is overwritten in place and keeps its GPU
            // id, so copies of the handle held elsewhere show the new pixels.
            if (entry.Texture.Id != 0)
            {
                gpu = entry.Texture;
                Rlgl.UpdateTexture(gpu.Id, 0, 0, gpu.Width, gpu.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
            }
            else
            {
                var id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                gpu = new RlTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
        }

        // Filter and wrap are set with each upload; a cache hit returns before reaching this.
        Apply(gpu, texture);
        pixelTextures[texture] = (gpu, texture.Version);
        return gpu;
    }

    /// <summary>
    /// Size, filter and wrap are read from the engine texture only when the target is created;
    /// later calls return that same target.
    /// </summary>
    public RenderTexture2D GetTarget(RenderTexture texture)
    {
        if (!renderTextures.TryGetValue(texture, out var target))
        {
            target = Raylib.LoadRenderTexture(texture.Width, texture.Height);
            Apply(target.Texture, texture);
            renderTextures[texture] = target;
        }

        return target;
    }

    /// <summary>Releases GPU copies of destroyed textures.</summary>
    public void Sweep()
    {
        foreach (var texture in pixelTextures.Keys)
        {
            if (texture.IsDestroyed)
            {
                stale.Add(texture);
            }
        }

        foreach (var texture in renderTextures.Keys)
        {
            if (texture.IsDestroyed)
            {
                stale.Add(texture);
            }
        }

        // Remove hands back the GPU copy as it drops the entry, so a released id cannot be
        // returned by a later Get.
        foreach (var texture in stale)
        {
            if (texture is Texture2D pixels && pixelTextures.Remove(pixels, out var entry))
            {
                Raylib.UnloadTexture(entry.Texture);
            }
            else if (texture is RenderTexture target && renderTextures.Remove(target, out var gpu))
            {
                Raylib.UnloadRenderTexture(gpu);
            }
        }

        // Left filled, the list would keep destroyed textures reachable and go through them again
        // on the next sweep.
        stale.Clear();
    }

    /// <summary>
    /// Clearing both caches makes a second call harmless, and a later Get would upload afresh.
    /// </summary>
    public void Dispose()
    {
        foreach (var entry in pixelTextures.Values)
        {
            Raylib.UnloadTexture(entry.Texture);
        }

        foreach (var target in renderTextures.Values)
        {
            Raylib.UnloadRenderTexture(target);
        }

        pixelTextures.Clear();
        renderTextures.Clear();
    }

    /// <summary>
    /// Modes not listed fall back to bilinear filtering and repeat wrapping.
    /// </summary>
    private static void Apply(RlTexture gpu, Texture texture)
    {
        Raylib.SetTextureFilter(gpu, texture.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(gpu, texture.WrapMode switch
        {
            TextureWrapMode.Clamp => TextureWrap.Clamp,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Repeat,
        });
    }
}
