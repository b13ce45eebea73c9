using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.UI;

/// <summary>
/// The root of a UI tree. A screen-space root canvas covers the screen: its rectangle is the screen size
/// divided by <see cref="ScaleFactor"/>, so layout units are reference units. Canvases draw in ascending
/// <see cref="SortingOrder"/>; a nested canvas draws with its parent unless it overrides sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    private RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    private float scaleFactor = 1f;
    private int fittedScreenVersion = -1;
    private float fittedScale = float.NaN;

    public RenderMode RenderMode
    {
        get => renderMode;
        set
        {
            renderMode = value;
            Refit(force: true);
        }
    }

    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with this set draws (and is hit-tested) by its own <see cref="SortingOrder"/>.</summary>
    public bool OverrideSorting { get; set; }

    /// <summary>The camera of a camera or world canvas; reported as the press camera of its events.</summary>
    public IUICamera? WorldCamera { get; set; }

    public float PlaneDistance { get; set; } = 100f;

    /// <summary>Layout units to pixels. Driven by a <see cref="CanvasScaler"/> when the canvas has one.</summary>
    public float ScaleFactor
    {
        get => scaleFactor;
        set
        {
            var clamped = float.IsFinite(value) && value > 0f ? value : 1f;
            if (clamped == scaleFactor)
            {
                return;
            }

            scaleFactor = clamped;
            Refit(force: true);
        }
    }

    public RectTransform RectTransform => UIObjects.EnsureRectTransform(GameObject);

    public bool IsRootCanvas => FindParentCanvas() is null;

    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var parent = FindParentCanvas(); parent is not null; parent = parent.FindParentCanvas())
            {
                root = parent;
            }

            return root;
        }
    }

    public bool IsScreenSpace => RootCanvas.renderMode != RenderMode.WorldSpace;

    /// <summary>Draws and hit-tests as its own entry: a root canvas, or a nested one that overrides sorting.</summary>
    internal bool IsSortingRoot => OverrideSorting || IsRootCanvas;

    /// <summary>Fits a screen-space root canvas to the screen when the screen or the scale changed.</summary>
    internal void Refit(bool force = false)
    {
        if (!GameObject.ActiveInHierarchy || renderMode == RenderMode.WorldSpace || !IsRootCanvas)
        {
            return;
        }

        var scaler = GetComponent<CanvasScaler>();
        if (scaler is not null && scaler.IsActiveAndEnabled)
        {
            scaleFactor = scaler.ComputeScaleFactor(Screen.Width, Screen.Height);
        }

        if (!force && fittedScreenVersion == Screen.Version && fittedScale == scaleFactor)
        {
            return;
        }

        fittedScreenVersion = Screen.Version;
        fittedScale = scaleFactor;
        var width = Screen.Width;
        var height = Screen.Height;
        var rectTransform = RectTransform;
        rectTransform.LocalScale = new Vector3(scaleFactor, scaleFactor, scaleFactor);
        rectTransform.LocalRotation = Quaternion.Identity;
        rectTransform.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(width * 0.5f, height * 0.5f), new Vector2(width / scaleFactor, height / scaleFactor));
    }

    protected override void OnEnable()
    {
        EventSystem.For(GameObject).AddCanvas(this);
        Refit(force: true);
    }

    protected override void OnDisable() => EventSystem.For(GameObject).RemoveCanvas(this);

    private Canvas? FindParentCanvas()
    {
        for (var t = Transform.Parent; t is not null; t = t.Parent)
        {
            var canvas = t.GameObject.GetComponent<Canvas>();
            if (canvas is not null && canvas.Enabled)
            {
                return canvas;
            }
        }

        return null;
    }
}
