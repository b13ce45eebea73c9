namespace Kestrovane.Engine.UI;

public enum ImageType
{
    /// <summary>The whole rectangle.</summary>
    Simple = 0,

    /// <summary>A part of the rectangle, <see cref="Image.FillAmount"/> of it from <see cref="Image.FillOrigin"/>.</summary>
    Filled = 3,
}
