namespace Kestrovane.Engine.Rendering;

/// <summary>A GPU colour and depth target a camera can draw into; its pixels live only in the backend.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "RenderTexture")
        : base(name, width, height)
    {
        FilterMode = FilterMode.Bilinear;
        WrapMode = TextureWrapMode.Clamp;
    }
}
