using System.Numerics;
using Kestrovane.Engine.Input;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.Timing;

namespace Kestrovane.Engine.UI;

/// <summary>
/// Keyboard and gamepad focus over the UI. The focusable controls are the interactable selectables with
/// navigation that a pointer could reach now (the topmost one at their centre), so a panel or overlay on top
/// hides those under it. Arrows, the D-pad and the left stick move the focus spatially, Tab and Shift+Tab in
/// reading order; Enter, Space and the gamepad's South press the focused control through the same down, up and
/// click a pointer gives. The focus stays hidden until the first of those presses, so a mouse player never sees
/// it; a click moves it to what was clicked. The focused control is outlined on top of everything.
/// </summary>
public sealed class FocusNavigation
{
    /// <summary>The pointer id of the presses the focus makes.</summary>
    public const int PointerId = -100;

    /// <summary>How far (−1..1) the stick must tilt to move the focus.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>A held stick moves again after this many unscaled seconds, then every <see cref="StickRepeatSeconds"/>.</summary>
    public const float StickFirstRepeatSeconds = 0.4f;

    public const float StickRepeatSeconds = 0.15f;

    private const int HighlightSortingOrder = short.MaxValue;

    private readonly EventSystem events;
    private readonly List<Selectable> focusable = [];
    private readonly List<Selectable> all = [];
    private Vector2 stickDirection;
    private float stickRepeatAt;
    private GameObject? highlight;
    private FocusFrame? frame;

    internal FocusNavigation(EventSystem events) => this.events = events;

    /// <summary>The focus is shown (a key or pad press asked for it); a mouse-only player never turns it on.</summary>
    public bool IsVisible { get; private set; }

    /// <summary>The focused control while the focus is shown and the control can still be reached, else null.</summary>
    public Selectable? Focused
    {
        get
        {
            if (!IsVisible)
            {
                return null;
            }

            var selectable = EventSystem.GetEventHandler<Selectable>(events.CurrentSelectedGameObject)?.GetComponent<Selectable>();
            return selectable is not null && IsFocusable(selectable) ? selectable : null;
        }
    }

    /// <summary>
    /// While set, keys and pad buttons neither move nor press the focus: a screen that takes the next key for
    /// itself (a key binding being chosen) sets it, so the key it waits for does nothing else.
    /// </summary>
    public bool Suspended { get; set; }

    /// <summary>
    /// Whether Space presses the focused control as Enter does; a screen where Space is also a game key (the
    /// flight's thrust) turns it off until the scene unloads.
    /// </summary>
    public bool SpaceSubmits { get; set; } = true;

    /// <summary>The focus pressed a control this frame: a screen's own Enter or South shortcut then stays out.</summary>
    public bool SubmittedThisFrame { get; private set; }

    /// <summary>The focus moved or appeared this frame.</summary>
    public bool MovedThisFrame { get; private set; }

    public Color HighlightColor { get; set; } = new(1f, 0.76f, 0.18f, 1f);

    /// <summary>Outline thickness in pixels.</summary>
    public float HighlightThickness { get; set; } = 5f;

    /// <summary>How far (pixels) the outline sits outside the control.</summary>
    public float HighlightMargin { get; set; } = 6f;

    /// <summary>The controls the focus can reach now, in reading order (top to bottom, then left to right).</summary>
    public IReadOnlyList<Selectable> FocusableControls
    {
        get
        {
            Collect();
            return focusable;
        }
    }

    /// <summary>Shows the focus on <paramref name="selectable"/>.</summary>
    public void Focus(Selectable? selectable)
    {
        events.SetSelectedGameObject(selectable?.GameObject);
        IsVisible = selectable is not null;
    }

    /// <summary>The screen rectangle (pixels) of a control, for its outline and for spatial moves.</summary>
    public static Rect ScreenRect(Selectable selectable)
    {
        var rect = selectable.GameObject.Transform as RectTransform;
        if (rect is null)
        {
            return default;
        }

        var canvas = UIObjects.FindCanvas(rect)?.RootCanvas;
        var bounds = rect.GetWorldBounds();
        if (canvas is null || canvas.RenderMode == RenderMode.ScreenSpaceOverlay)
        {
            return bounds;
        }

        var a = RectTransformUtility.WorldToScreenPoint(canvas.WorldCamera, new Vector3(bounds.XMin, bounds.YMin, 0f));
        var b = RectTransformUtility.WorldToScreenPoint(canvas.WorldCamera, new Vector3(bounds.XMax, bounds.YMax, 0f));
        return Rect.FromMinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    internal void OnFrameStart()
    {
        SubmittedThisFrame = false;
        MovedThisFrame = false;
        if (Suspended)
        {
            return;
        }

        var move = ReadMove(out var tab);
        var submit = Keyboard.WasPressedThisFrame(Key.Enter) || (SpaceSubmits && Keyboard.WasPressedThisFrame(Key.Space)) || Gamepad.WasPressedThisFrame(GamepadButton.South);
        if (move == Vector2.Zero && tab == 0 && !submit)
        {
            return;
        }

        Collect();
        if (focusable.Count == 0)
        {
            return;
        }

        var current = Focused;
        if (current is null)
        {
            // The first press only shows where the focus is.
            Focus(focusable[0]);
            MovedThisFrame = true;
            return;
        }

        if (submit)
        {
            Press(current);
            return;
        }

        var target = tab != 0 ? Step(current, tab) : Nearest(current, move);
        if (target is not null && !ReferenceEquals(target, current))
        {
            Focus(target);
            MovedThisFrame = true;
        }
    }

    /// <summary>Late in the frame, once layouts settled: the outline follows the focused control.</summary>
    internal void OnAfterLateUpdate()
    {
        var focused = IsVisible ? Focused : null;
        if (focused is null)
        {
            if (highlight.IsAlive() && highlight.ActiveSelf)
            {
                highlight.SetActive(false);
            }

            return;
        }

        EnsureHighlight();
        var screen = ScreenRect(focused);
        var margin = HighlightMargin;
        var t = HighlightThickness;

        // Kept inside the screen, so a control at the edge still shows its whole outline.
        var outline = Rect.FromMinMax(
            MathF.Max(screen.XMin - margin, 0f),
            MathF.Max(screen.YMin - margin, 0f),
            MathF.Min(screen.XMax + margin, Screen.Width),
            MathF.Min(screen.YMax + margin, Screen.Height));
        var rect = frame!.RectTransform;
        rect.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(outline.XMin, outline.YMin), new Vector2(outline.Width, outline.Height));
        frame.Color = HighlightColor;
        frame.Thickness = t;
        if (!highlight!.ActiveSelf)
        {
            highlight.SetActive(true);
        }
    }

    /// <summary>The outline goes with the scene; the next screen starts without a focused control.</summary>
    internal void OnSceneUnloading()
    {
        SpaceSubmits = true;
        focusable.Clear();
        all.Clear();
        highlight = null;
        frame = null;
    }

    private static bool IsNavigable(Selectable selectable) =>
        !selectable.IsDestroyed && selectable.IsActiveAndEnabled && selectable.Navigation != NavigationMode.None && selectable.IsInteractable();

    private bool IsFocusable(Selectable selectable) => IsNavigable(selectable) && IsReachable(selectable);

    private bool IsReachable(Selectable selectable)
    {
        var centre = ScreenRect(selectable).Center;
        var hit = events.RaycastTarget(centre);
        return hit is not null && ReferenceEquals(EventSystem.GetEventHandler<Selectable>(hit.GameObject), selectable.GameObject);
    }

    private void Collect()
    {
        focusable.Clear();
        all.Clear();
        foreach (var canvas in events.Canvases)
        {
            if (canvas.IsActiveAndEnabled && ReferenceEquals(canvas.RootCanvas, canvas))
            {
                Gather(canvas.Transform);
            }
        }

        foreach (var selectable in all)
        {
            if (IsReachable(selectable))
            {
                InsertInReadingOrder(selectable);
            }
        }

        all.Clear();
    }

    private void Gather(Transform transform)
    {
        if (!transform.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var selectable = transform.GameObject.GetComponent<Selectable>();
        if (selectable is not null && IsNavigable(selectable) && !all.Contains(selectable))
        {
            all.Add(selectable);
        }

        foreach (var child in transform.Children)
        {
            Gather(child);
        }
    }

    private void InsertInReadingOrder(Selectable selectable)
    {
        var rect = ScreenRect(selectable);
        var at = focusable.Count;
        while (at > 0 && ReadsBefore(rect, ScreenRect(focusable[at - 1])))
        {
            at--;
        }

        focusable.Insert(at, selectable);
    }

    /// <summary>Higher on screen first (y points up); on one row, left first.</summary>
    private static bool ReadsBefore(Rect a, Rect b)
    {
        var sameRow = MathF.Abs(a.Center.Y - b.Center.Y) < MathF.Min(a.Height, b.Height) * 0.5f;
        return sameRow ? a.Center.X < b.Center.X : a.Center.Y > b.Center.Y;
    }

    private Selectable? Step(Selectable current, int delta)
    {
        var index = focusable.IndexOf(current);
        var count = focusable.Count;
        return index < 0 ? focusable[0] : focusable[((index + delta) % count + count) % count];
    }

    /// <summary>
    /// The closest control in <paramref name="direction"/>, measured between edges: the gap along the move plus half
    /// the gap across it, so the next row or block is reached before a far control straight ahead, and a control in
    /// line wins over one beside it at the same gap. Null when nothing lies that way.
    /// </summary>
    private Selectable? Nearest(Selectable current, Vector2 direction)
    {
        var here = ScreenRect(current);
        var from = here.Center;
        Selectable? best = null;
        var bestScore = float.PositiveInfinity;
        foreach (var candidate in focusable)
        {
            if (ReferenceEquals(candidate, current))
            {
                continue;
            }

            var there = ScreenRect(candidate);
            if (Vector2.Dot(there.Center - from, direction) <= 1f)
            {
                continue;
            }

            var horizontal = direction.Y == 0f;
            var alongGap = horizontal
                ? MathF.Max(0f, direction.X > 0f ? there.XMin - here.XMax : here.XMin - there.XMax)
                : MathF.Max(0f, direction.Y > 0f ? there.YMin - here.YMax : here.YMin - there.YMax);
            var acrossGap = horizontal
                ? MathF.Max(0f, MathF.Max(there.YMin - here.YMax, here.YMin - there.YMax))
                : MathF.Max(0f, MathF.Max(there.XMin - here.XMax, here.XMin - there.XMax));
            var score = alongGap + (0.5f * acrossGap) + (0.001f * Vector2.Distance(there.Center, from));
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }

        return best;
    }

    private void Press(Selectable selectable)
    {
        var target = selectable.GameObject;
        var data = new PointerEventData { PointerId = PointerId, Button = PointerButton.Left, Position = ScreenRect(selectable).Center };
        data.PressPosition = data.Position;
        EventSystem.Execute<IPointerDownHandler>(target, data, static (h, e) => h.OnPointerDown(e));
        EventSystem.Execute<IPointerUpHandler>(target, data, static (h, e) => h.OnPointerUp(e));
        EventSystem.Execute<IPointerClickHandler>(target, data, static (h, e) => h.OnPointerClick(e));
        SubmittedThisFrame = true;
    }

    private Vector2 ReadMove(out int tab)
    {
        tab = 0;
        if (Keyboard.WasPressedThisFrame(Key.Tab))
        {
            tab = Keyboard.IsDown(Key.LeftShift) || Keyboard.IsDown(Key.RightShift) ? -1 : 1;
        }

        var stick = ReadStick();
        if (Keyboard.WasPressedThisFrame(Key.UpArrow) || Gamepad.WasPressedThisFrame(GamepadButton.DpadUp))
        {
            return Vector2.UnitY;
        }

        if (Keyboard.WasPressedThisFrame(Key.DownArrow) || Gamepad.WasPressedThisFrame(GamepadButton.DpadDown))
        {
            return -Vector2.UnitY;
        }

        if (Keyboard.WasPressedThisFrame(Key.LeftArrow) || Gamepad.WasPressedThisFrame(GamepadButton.DpadLeft))
        {
            return -Vector2.UnitX;
        }

        if (Keyboard.WasPressedThisFrame(Key.RightArrow) || Gamepad.WasPressedThisFrame(GamepadButton.DpadRight))
        {
            return Vector2.UnitX;
        }

        return stick;
    }

    /// <summary>The stick's direction once when it tilts past the threshold, then again while held, on a repeat.</summary>
    private Vector2 ReadStick()
    {
        var raw = Gamepad.LeftStick;
        var direction = raw.Length() < StickThreshold ? Vector2.Zero
            : MathF.Abs(raw.X) > MathF.Abs(raw.Y) ? new Vector2(MathF.Sign(raw.X), 0f) : new Vector2(0f, MathF.Sign(raw.Y));
        var now = Time.UnscaledTime;
        if (direction == Vector2.Zero)
        {
            stickDirection = Vector2.Zero;
            return Vector2.Zero;
        }

        if (direction != stickDirection)
        {
            stickDirection = direction;
            stickRepeatAt = now + StickFirstRepeatSeconds;
            return direction;
        }

        if (now >= stickRepeatAt)
        {
            stickRepeatAt = now + StickRepeatSeconds;
            return direction;
        }

        return Vector2.Zero;
    }

    private void EnsureHighlight()
    {
        if (highlight.IsAlive())
        {
            return;
        }

        highlight = new GameObject("Focus Highlight");
        var canvas = highlight.AddComponent<Canvas>();
        canvas.SortingOrder = HighlightSortingOrder;
        var frameObject = new GameObject("Frame", highlight.Transform);
        frame = frameObject.AddComponent<FocusFrame>();
        frame.RaycastTarget = false;
    }
}
