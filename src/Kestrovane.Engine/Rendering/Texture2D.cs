namespace Kestrovane.Engine.Rendering;

/// <summary>
/// A CPU-side image of <see cref="Color32"/> pixels, row by row from the bottom-left. Writes are buffered
/// until <see cref="Apply"/>, which bumps <see cref="Texture.Version"/> so the backend uploads it again.
/// </summary>
public sealed class Texture2D : Texture
{
    private readonly Color32[] pixels;

    public Texture2D(int width, int height, string name = "Texture2D")
        : base(name, width, height)
    {
        pixels = new Color32[width * height];
    }

    /// <summary>The pixels as stored (read-only view; writes go through the setters).</summary>
    public ReadOnlySpan<Color32> Pixels => pixels;

    public Color32 GetPixel(int x, int y) => pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color32 color) => pixels[Index(x, y)] = color;

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public void SetPixels32(ReadOnlySpan<Color32> source)
    {
        if (source.Length != pixels.Length)
        {
            throw new ArgumentException($"Expected {pixels.Length} pixels for {Width} × {Height}, got {source.Length}.", nameof(source));
        }

        source.CopyTo(pixels);
    }

    public void SetPixels(ReadOnlySpan<Color> source)
    {
        if (source.Length != pixels.Length)
        {
            throw new ArgumentException($"Expected {pixels.Length} pixels for {Width} × {Height}, got {source.Length}.", nameof(source));
        }

        for (var i = 0; i < source.Length; i++)
        {
            pixels[i] = source[i];
        }
    }

    /// <summary>Marks the pixels as changed for the renderer.</summary>
    public void Apply() => Version++;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width} × {Height}.");
        }

        return y * Width + x;
    }
}
