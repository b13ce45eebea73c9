using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;

namespace Kestrovane.Engine.Tests.UI;

/// <summary>A headless runtime with one scaled overlay canvas and a scripted pointer.</summary>
internal sealed class UITestScene
{
    public UITestScene(int screenWidth = 540, int screenHeight = 960)
    {
        TestRuntime.Ensure();
        Screen.Reset();
        Screen.SetSize(screenWidth, screenHeight);
        TextMeasure.Current = new HeadlessTextMeasurer();
        Host = new HeadlessHost();
        Events = EventSystem.For(Host.Runtime);
        Events.PointerSource = Pointers;
        Canvas = CreateCanvas("Canvas", 0);
    }

    public HeadlessHost Host { get; }

    public EventSystem Events { get; }

    public ScriptedPointers Pointers { get; } = new();

    public Canvas Canvas { get; }

    public RectTransform Root => Canvas.RectTransform;

    public Canvas CreateCanvas(string name, int sortingOrder)
    {
        var gameObject = new GameObject(name);
        gameObject.AddComponent<RectTransform>();
        var canvas = gameObject.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        gameObject.AddComponent<CanvasScaler>();
        return canvas;
    }

    public static RectTransform Rect(string name, Transform parent)
    {
        var gameObject = new GameObject(name, parent);
        return gameObject.AddComponent<RectTransform>();
    }

    /// <summary>A rectangle stretched over its parent with the given insets (left, right, top, bottom).</summary>
    public static RectTransform Inset(string name, Transform parent, float left, float right, float top, float bottom)
    {
        var rect = Rect(name, parent);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(left, bottom);
        rect.OffsetMax = new Vector2(-right, -top);
        return rect;
    }

    /// <summary>Anchor and pivot at the parent's top-left, at (x, y), w × h.</summary>
    public static RectTransform TopLeft(string name, Transform parent, float x, float y, float w, float h)
    {
        var rect = Rect(name, parent);
        rect.SetLayout(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 1), new Vector2(x, y), new Vector2(w, h));
        return rect;
    }

    /// <summary>A solid image filling <paramref name="rect"/>, a pointer target unless told otherwise.</summary>
    public static Image Solid(RectTransform rect, bool target = true)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.RaycastTarget = target;
        return image;
    }

    /// <summary>Holds a pointer at a canvas point (layout units) for one frame.</summary>
    public void Hold(Vector2 canvasPoint, int id = -1)
    {
        Pointers.Set(id, ToScreen(canvasPoint), down: true);
        Host.RunFrame();
    }

    public void Release(Vector2 canvasPoint, int id = -1)
    {
        Pointers.Set(id, ToScreen(canvasPoint), down: false);
        Host.RunFrame();
    }

    public void Tap(Vector2 canvasPoint, int id = -1)
    {
        Hold(canvasPoint, id);
        Release(canvasPoint, id);
    }

    public Vector2 ToScreen(Vector2 canvasPoint) => canvasPoint * Canvas.ScaleFactor;
}
