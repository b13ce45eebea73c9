/*
 * Base for the textures, holding a size fixed at construction and sampling settings that can
 * change later. The setters raise Version, as does Texture2D.Apply, so one number covers both
 * settings and pixels.
 */
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Rendering;

/// <summary>Something a material can sample: a pixel size, filtering and wrapping.</summary>
public abstract class Texture : EngineObject
{
    private FilterMode filterMode = FilterMode.Bilinear;
    private TextureWrapMode wrapMode = TextureWrapMode.Repeat;

    private protected Texture(string name, int width, int height)
        : base(name)
    {
        // The smallest accepted size is 1 × 1.
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, was {width} × {height}.");
        }

        Width = width;
        Height = height;
    }

    public int Width { get; }

    public int Height { get; }

    public FilterMode FilterMode
    {
        get => filterMode;
        set
        {
            filterMode = value;
            // Raised even when the value is unchanged; a new RenderTexture starts at 2 because its
            // constructor sets both modes.
            Version++;
        }
    }

    public TextureWrapMode WrapMode
    {
        get => wrapMode;
        set
        {
            wrapMode = value;
            Version++;
        }
    }

    /// <summary>Bumped on every change the backend must upload again.</summary>
    public int Version { get; private protected set; }
}
