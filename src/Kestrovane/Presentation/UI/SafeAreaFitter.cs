using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;

namespace Kestrovane.Presentation.UI;

/// <summary>Keeps its rectangle on the screen's safe area, re-fitting in the frame a change of the area or the screen size is seen.</summary>
public sealed class SafeAreaFitter : Behaviour
{
    private RectTransform? safeAreaTransform;
    private Rect lastSafeArea;
    private int lastScreenWidth;
    private int lastScreenHeight;
    private bool fitted;

    protected override void Awake()
    {
        safeAreaTransform = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        ApplySafeArea();
    }

    protected override void Update()
    {
        if (!fitted || Screen.SafeArea != lastSafeArea || Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight)
        {
            ApplySafeArea();
        }
    }

    /// <summary>Anchors the rectangle to the safe area as fractions of the screen; a screen without size leaves it as it was.</summary>
    public void ApplySafeArea()
    {
        var width = Screen.Width;
        var height = Screen.Height;
        if (width <= 0 || height <= 0 || safeAreaTransform is null)
        {
            return;
        }

        var area = Screen.SafeArea;
        safeAreaTransform.AnchorMin = new Vector2(area.X / width, area.Y / height);
        safeAreaTransform.AnchorMax = new Vector2((area.X + area.Width) / width, (area.Y + area.Height) / height);
        safeAreaTransform.OffsetMin = Vector2.Zero;
        safeAreaTransform.OffsetMax = Vector2.Zero;
        lastSafeArea = area;
        lastScreenWidth = width;
        lastScreenHeight = height;
        fitted = true;
    }
}
