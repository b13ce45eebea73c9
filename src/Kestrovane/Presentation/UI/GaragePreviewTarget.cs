using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// Gives the garage's preview camera a fixed-size render texture and shows it in the preview image. Lives on the
/// preview stage, so the texture is made the first time the stage is shown and freed with the stage. An empty
/// size makes no texture: the camera stays off and the image blank.
/// </summary>
public sealed class GaragePreviewTarget : Behaviour
{
    public Camera? previewCamera;
    public RawImage? previewImage;

    /// <summary>Texture size in pixels; both must be at least 1.</summary>
    public int textureWidth = 600;
    public int textureHeight = 320;

    private RenderTexture? texture;

    public RenderTexture? Texture => texture;

    protected override void Awake()
    {
        if (!previewCamera.IsAlive() || !previewImage.IsAlive())
        {
            Log.Error("Garage preview target requires its preview camera and preview image.");
            Enabled = false;
            return;
        }

        if (textureWidth < 1 || textureHeight < 1)
        {
            Log.Warning($"Garage preview: a {textureWidth} x {textureHeight} texture holds no pixels; the preview stays blank.");
            previewCamera!.Enabled = false;
            return;
        }

        texture = new RenderTexture(textureWidth, textureHeight, "Garage Preview");
        previewCamera!.TargetTexture = texture;
        previewCamera.Aspect = (float)textureWidth / textureHeight;
        previewImage!.Texture = texture;
    }

    protected override void OnDestroy()
    {
        if (previewImage.IsAlive() && ReferenceEquals(previewImage!.Texture, texture))
        {
            previewImage.Texture = null;
        }

        Destroy(texture);
        texture = null;
    }
}
