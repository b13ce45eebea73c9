using System.Numerics;
using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.UI;

/// <summary>
/// The UI's side of the frame, one per runtime: first thing each frame (after input is polled) it fits
/// screen canvases to the screen, then turns pointer samples into down, up, click and drag events for the
/// topmost pointer target under each pointer, and moves the keyboard and gamepad focus. It also holds the
/// selected UI object, which is the focused one.
/// </summary>
public sealed class EventSystem : IEngineSystem
{
    /// <summary>
    /// These delegates capture nothing and are shared, so sending an event through the generic
    /// Execute allocates no closure.
    /// </summary>
    private static readonly Action<IPointerDownHandler, PointerEventData> pointerDown = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> pointerUp = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> pointerClick = static (h, e) => h.OnPointerClick(e);
    private static readonly Action<IBeginDragHandler, PointerEventData> beginDrag = static (h, e) => h.OnBeginDrag(e);
    private static readonly Action<IDragHandler, PointerEventData> drag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IEndDragHandler, PointerEventData> endDrag = static (h, e) => h.OnEndDrag(e);

    private readonly List<Canvas> canvases = [];
    private readonly List<PointerSample> samples = [];
    /// <summary>
    /// Filled and emptied within one ProcessPointers call; it is a field only so that the list is
    /// reused.
    /// </summary>
    private readonly List<PointerEventData> unseen = [];
    /// <summary>
    /// Keyed by pointer id. An entry is made at a pointer's first press and stays after release, so
    /// later samples keep updating its position, until a scene unload clears it.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> pointers = [];
    private readonly UIRenderList hitList = new();
    private GameObject? selected;

    public EventSystem() => Navigation = new FocusNavigation(this);

    /// <summary>After input polling (−1000), before anything else of the frame.</summary>
    public int Order => -900;

    /// <summary>The current runtime's event system (created on first use).</summary>
    public static EventSystem Current => For(EngineRuntime.Current);

    public IPointerSource PointerSource { get; set; } = new InputPointerSource();

    /// <summary>Keyboard and gamepad focus over the controls a pointer could reach.</summary>
    public FocusNavigation Navigation { get; }

    /// <summary>How far (pixels) a pressed pointer moves before its drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The enabled canvases, in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>
    /// An object that is no longer alive reads as no selection, although the field may still refer
    /// to it.
    /// </summary>
    public GameObject? CurrentSelectedGameObject => selected.IsAlive() ? selected : null;

    public static EventSystem For(EngineRuntime runtime) => runtime.GetOrAddSystem(static () => new EventSystem());

    internal static EventSystem For(GameObject gameObject) => For(gameObject.Runtime);

    /// <summary>Selects an object (null clears the selection).</summary>
    public void SetSelectedGameObject(GameObject? gameObject) => selected = gameObject;

    /// <summary>The topmost pointer target under a screen point, or null.</summary>
    public Graphic? RaycastTarget(Vector2 screenPoint) => RaycastTarget(screenPoint, out _);

    public Graphic? RaycastTarget(Vector2 screenPoint, out Canvas? canvas)
    {
        hitList.Build(canvases, prepare: false);
        var items = hitList.Items;
        // Later items lie on top, so the walk runs backwards and the first match is the topmost
        // target.
        for (var i = items.Length - 1; i >= 0; i--)
        {
            var item = items[i];
            var graphic = item.Graphic;
            // A graphic that is no target does not stop the search; the press falls through to
            // whatever is below it.
            if (!graphic.RaycastTarget || !item.BlocksRaycasts)
            {
                continue;
            }

            // The root's render mode decides, so a nested canvas's own mode has no effect here.
            var root = item.Canvas.RootCanvas;
            var screenSpace = root.RenderMode != RenderMode.WorldSpace;
            // The clip is compared with screen pixels, so it is applied only under a screen-space
            // root. A graphic scrolled out of its clip area cannot be hit there.
            if (item.Clipped && screenSpace && !item.Clip.ContainsInclusive(screenPoint))
            {
                continue;
            }

            // Only a world-space root passes its camera to the test; other modes test the point
            // directly in screen coordinates.
            if (RectTransformUtility.RectangleContainsScreenPoint(graphic.RectTransform, screenPoint, screenSpace ? null : root.WorldCamera))
            {
                canvas = item.Canvas;
                return graphic;
            }
        }

        canvas = null;
        return null;
    }

    public void OnFrameStart()
    {
        for (var i = 0; i < canvases.Count; i++)
        {
            canvases[i].Refit();
        }

        ProcessPointers();
        Navigation.OnFrameStart();
    }

    public void OnAfterLateUpdate() => Navigation.OnAfterLateUpdate();

    public void OnSceneUnloading()
    {
        pointers.Clear();
        selected = null;

        // The last hit test's graphics must not keep the old scene alive.
        hitList.Build([], prepare: false);
        Navigation.OnSceneUnloading();
    }

    /// <summary>The object on or above <paramref name="gameObject"/> with an active component of type <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? gameObject) where T : class
    {
        // The object itself is tried first, then its ancestors, so the nearest handler wins. A hit
        // on a label inside a button therefore finds the button.
        for (var t = gameObject.IsAlive() ? gameObject.Transform : null; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    /// <summary>Calls <paramref name="call"/> on every active component of <paramref name="target"/> of type <typeparamref name="T"/>.</summary>
    public static bool Execute<T>(GameObject? target, PointerEventData eventData, Action<T, PointerEventData> call) where T : class
    {
        // Callers may pass null or a destroyed object, as Release does when nothing was pressed.
        if (!target.IsAlive())
        {
            return false;
        }

        var handled = false;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var component = components[i];
            // Activity is checked just before each call, so a component that an earlier handler
            // disabled is skipped.
            if (component is T handler && IsActive(component))
            {
                // Set before the call, so a handler that throws still counts as having taken the
                // event.
                handled = true;
                try
                {
                    call(handler, eventData);
                }
                catch (Exception e)
                {
                    // Logging instead of rethrowing lets the remaining handlers run and lets the
                    // caller finish updating the pointer's state.
                    Log.Exception(e);
                }
            }
        }

        return handled;
    }

    internal void AddCanvas(Canvas canvas)
    {
        // Adding a canvas again keeps its first position and avoids a double entry.
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void RemoveCanvas(Canvas canvas) => canvases.Remove(canvas);

    private static bool HasHandler<T>(GameObject gameObject) where T : class
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && IsActive(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// A Behaviour must be enabled as well; other components only need a live, active object.
    /// </summary>
    private static bool IsActive(Component component) =>
        !component.IsDestroyed && component.GameObject.ActiveInHierarchy && (component is not Behaviour behaviour || behaviour.IsActiveAndEnabled);

    private static GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData eventData, Action<T, PointerEventData> call) where T : class
    {
        // Only the nearest object with a handler gets the event; it does not travel further up
        // afterwards.
        var handler = GetEventHandler<T>(start);
        return handler is not null && Execute(handler, eventData, call) ? handler : null;
    }

    private void ProcessPointers()
    {
        samples.Clear();
        PointerSource.GetPointers(samples);
        foreach (var state in pointers.Values)
        {
            state.SeenThisFrame = false;
        }

        for (var i = 0; i < samples.Count; i++)
        {
            var sample = samples[i];
            if (!pointers.TryGetValue(sample.PointerId, out var state))
            {
                // An unknown pointer that is merely hovering gets no state; tracking starts with
                // its first press.
                if (!sample.IsDown)
                {
                    continue;
                }

                state = new PointerEventData { PointerId = sample.PointerId, Position = sample.Position };
                pointers.Add(sample.PointerId, state);
            }

            state.SeenThisFrame = true;
            Process(state, sample.Button, sample.Position, sample.IsDown);
        }

        // A pointer that vanished while held (a touch that ended between polls) is released where it was last seen.
        unseen.Clear();
        foreach (var state in pointers.Values)
        {
            if (!state.SeenThisFrame && state.IsDown)
            {
                // Collected first because Process runs handlers, and one that unloads the scene
                // would clear the dictionary during this enumeration.
                unseen.Add(state);
            }
        }

        for (var i = 0; i < unseen.Count; i++)
        {
            // Passing its own last position gives a zero delta, and the normal release path still
            // allows a click. IsDown turns false, so the release happens once.
            Process(unseen[i], unseen[i].Button, unseen[i].Position, down: false);
        }

        unseen.Clear();
    }

    private void Process(PointerEventData state, PointerButton button, Vector2 position, bool down)
    {
        // The old and new button states choose the step: up to down presses, down to down may
        // drag, down to up releases, and up to up only updates the position.
        var wasDown = state.IsDown;
        state.Button = button;
        if (down && !wasDown)
        {
            state.Delta = Vector2.Zero;
            state.Position = position;
            state.IsDown = true;
            Press(state);
            return;
        }

        state.Delta = position - state.Position;
        state.Position = position;
        if (down)
        {
            DragStep(state);
        }
        else if (wasDown)
        {
            // Movement that arrives together with the release never reaches DragStep. A pointer
            // that jumps 30 pixels and lifts in one sample begins no drag, but the release is
            // hit-tested at the new position.
            state.IsDown = false;
            Release(state);
        }
    }

    private void Press(PointerEventData state)
    {
        state.ResetUsed();
        state.EligibleForClick = true;
        state.Dragging = false;
        state.PressPosition = state.Position;
        var target = RaycastTarget(state.Position, out var canvas);
        var hit = target?.GameObject;
        state.PointerCurrentRaycast = hit;
        var root = canvas?.RootCanvas;
        // Null when nothing was hit or the root is an overlay; other modes report the root's
        // camera.
        state.PressEventCamera = root is null || root.RenderMode == RenderMode.ScreenSpaceOverlay ? null : root.WorldCamera;

        // Pressing anywhere but the selected control drops the selection.
        if (selected.IsAlive() && GetEventHandler<Selectable>(hit) != selected)
        {
            // Cleared before the down event is sent, so a selection made by a down handler
            // survives.
            selected = null;
        }

        // When no down handler takes the press, the nearest click handler becomes the pressed
        // object, so a control that handles only clicks still works.
        var pressed = ExecuteHierarchy(hit, state, pointerDown) ?? GetEventHandler<IPointerClickHandler>(hit);
        state.PointerPress = pressed;
        state.RawPointerPress = hit;
        // Looked up separately from the pressed object, so a draggable ancestor can take over from
        // a button inside it.
        state.PointerDrag = GetEventHandler<IDragHandler>(hit);
    }

    private void DragStep(PointerEventData state)
    {
        // Without a live drag target this press can no longer drag, and no end-drag event follows.
        if (!state.PointerDrag.IsAlive())
        {
            state.PointerDrag = null;
            return;
        }

        // Distance is measured from the press point, not from the last frame, so slow movement
        // adds up. With the default threshold of 10, a move of (6, 8) gives 36 + 64 = 100 and
        // begins the drag.
        if (!state.Dragging && Vector2.DistanceSquared(state.Position, state.PressPosition) >= DragThreshold * DragThreshold)
        {
            Execute(state.PointerDrag, state, beginDrag);
            state.Dragging = true;
            // An object that takes both press and drag stays pressed, and can still be clicked
            // after dragging if released over itself.
            if (!ReferenceEquals(state.PointerPress, state.PointerDrag))
            {
                // The drag takes the pointer over: the pressed control lets go and will not click.
                Execute(state.PointerPress, state, pointerUp);
                state.EligibleForClick = false;
                state.PointerPress = null;
                state.RawPointerPress = null;
            }
        }

        // The frame that begins a drag also sends its first drag event; a pointer held still sends
        // none.
        if (state.Dragging && state.Delta != Vector2.Zero)
        {
            Execute(state.PointerDrag, state, drag);
        }
    }

    private void Release(PointerEventData state)
    {
        // The pressed object gets its up event wherever the pointer now is. Up comes first, then
        // click, then end drag.
        Execute(state.PointerPress, state, pointerUp);
        // Hit-tested after the up handlers, so changes they made to the UI count.
        var hit = RaycastTarget(state.Position)?.GameObject;
        state.PointerCurrentRaycast = hit;
        var clickHandler = GetEventHandler<IPointerClickHandler>(hit);
        // Press and release must lead to the same click handler, not the same graphic. Pressing a
        // button's label and releasing on its icon clicks; releasing on the background does not.
        if (state.PointerPress is not null && ReferenceEquals(state.PointerPress, clickHandler) && state.EligibleForClick)
        {
            Execute(state.PointerPress, state, pointerClick);
        }

        if (state.Dragging && state.PointerDrag.IsAlive())
        {
            Execute(state.PointerDrag, state, endDrag);
        }

        // Reset last, so the up, click and end-drag handlers can still read the press and drag
        // state.
        state.EligibleForClick = false;
        state.Dragging = false;
        state.PointerPress = null;
        state.RawPointerPress = null;
        state.PointerDrag = null;
    }
}
