using System.Numerics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.UI;

/// <summary>
/// Drives its canvas's scale factor. By default the canvas is a portrait reference 1080 units wide: layout
/// units become pixels at screen width / 1080.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    public UIScaleMode UIScaleMode { get; set; } = UIScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height.</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The scale in constant-pixel-size mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Layout units to pixels for a screen; 1 whenever the settings give no finite positive scale.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        var scale = UIScaleMode == UIScaleMode.ConstantPixelSize ? ScaleFactor : ScreenScale(screenWidth, screenHeight);
        return float.IsFinite(scale) && scale > 0f ? scale : 1f;
    }

    /// <summary>Applies a settings change at once instead of at the next frame.</summary>
    public void Refresh() => GetComponent<Canvas>()?.Refit(force: true);

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();

    private float ScreenScale(int screenWidth, int screenHeight)
    {
        var reference = ReferenceResolution;
        if (screenWidth <= 0 || screenHeight <= 0 || reference.X <= 0f || reference.Y <= 0f)
        {
            return 1f;
        }

        var widthRatio = screenWidth / reference.X;
        var heightRatio = screenHeight / reference.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(widthRatio, heightRatio),
            ScreenMatchMode.Shrink => MathF.Max(widthRatio, heightRatio),
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(widthRatio), MathF.Log2(heightRatio), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
    }
}
