/*
 * Checks which object a press reaches and which handlers then run, from pointer samples down to
 * button clicks. `UITestScene` takes points in canvas units, turns them into screen pixels, feeds
 * them to its pointers and runs frames, in which the event system picks the topmost target and
 * calls its handlers. `TwoButtons` supplies overlapping buttons whose listeners count into one
 * shared array, so an assertion on the array shows both who was clicked and who was not. The
 * counts add up through a test, which makes the order of its taps matter. `Recorder` logs raw
 * events where the order of calls is the point.
 */
using System.Numerics;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;

namespace Kestrovane.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// Drag steps go into a sum and not into `Events`, so the list shows only the turning points
    /// and does not depend on how many frames a drag takes.
    /// </summary>
    private sealed class Recorder : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = [];
        public Vector2 DragTotal;

        public void OnPointerDown(PointerEventData e) => Events.Add($"down {e.PointerId}");

        public void OnPointerUp(PointerEventData e) => Events.Add($"up {e.PointerId}");

        public void OnPointerClick(PointerEventData e) => Events.Add($"click {e.PointerId}");

        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");

        public void OnDrag(PointerEventData e) => DragTotal += e.Delta;

        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    /// <summary>Two 400 × 400 squares overlapping in the middle of the canvas (540, 960).</summary>
    private static (UITestScene Scene, Button Under, Button Over, int[] Clicks) TwoButtons()
    {
        var scene = new UITestScene();
        // Index 0 counts `Under`, 1 counts `Over`. The listeners and the test hold the same array,
        // so later clicks show in the copy the test took from the tuple.
        var clicks = new int[2];
        // `Under` covers x 240 to 640 and `Over` 440 to 840, both y 760 to 1160. Thus x 300 hits
        // only the first, 540 both and 780 only the second.
        var under = MakeButton(scene.Root, "Under", new Vector2(440, 960));
        var over = MakeButton(scene.Root, "Over", new Vector2(640, 960));
        under.OnClick.AddListener(() => clicks[0]++);
        over.OnClick.AddListener(() => clicks[1]++);
        return (scene, under, over, clicks);
    }

    /// <summary>
    /// With both anchors at zero, `centre` is measured from the parent's bottom left corner, in
    /// canvas units. `Solid` adds the graphic that a press can hit.
    /// </summary>
    private static Button MakeButton(Transform parent, string name, Vector2 centre)
    {
        var rect = UITestScene.Rect(name, parent);
        rect.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), centre, new Vector2(400, 400));
        UITestScene.Solid(rect);
        return rect.GameObject.AddComponent<Button>();
    }

    [Fact]
    public void LaterSiblingIsTheTargetAndOrderCanChange()
    {
        var (scene, under, _, clicks) = TwoButtons();
        var overlap = new Vector2(540, 960);
        scene.Tap(overlap);
        Assert.Equal([0, 1], clicks);

        // No frame runs before the next tap, which must already go by the new order.
        under.Transform.SetAsLastSibling();
        scene.Tap(overlap);
        Assert.Equal([1, 1], clicks);

        // Outside the overlap each button gets its own presses.
        scene.Tap(new Vector2(300, 960));
        Assert.Equal([2, 1], clicks);
    }

    [Fact]
    public void NonTargetGraphicOnTopLetsThePressThrough()
    {
        var (scene, _, over, clicks) = TwoButtons();
        var cover = UITestScene.Inset("Cover", scene.Root, 0, 0, 0, 0);
        var image = UITestScene.Solid(cover, target: false);
        scene.Tap(new Vector2(540, 960));
        Assert.Equal([0, 1], clicks);

        image.RaycastTarget = true;
        scene.Tap(new Vector2(540, 960));
        // The count stays put: the cover has no handler, yet as a target it takes the press and
        // does not pass it down to the buttons.
        Assert.Equal([0, 1], clicks);

        // A disabled or inactive graphic is no target either.
        image.Enabled = false;
        scene.Tap(new Vector2(540, 960));
        Assert.Equal([0, 2], clicks);
        Assert.True(over.IsInteractable());
    }

    [Fact]
    public void RectangleWithoutAreaTakesNoPress()
    {
        var (scene, _, _, clicks) = TwoButtons();
        // A zero-width target on top whose edge runs through the press point.
        var line = UITestScene.Rect("Line", scene.Root);
        line.SetLayout(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(540, 960), new Vector2(0, 400));
        UITestScene.Solid(line);
        scene.Tap(new Vector2(540, 960));
        Assert.Equal([0, 1], clicks);
        // The geometric test must agree with the event system that a point on the line is not
        // inside it.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(line, scene.ToScreen(new Vector2(540, 960))));
    }

    [Fact]
    public void MaskClipsHits()
    {
        var (scene, _, over, clicks) = TwoButtons();
        // The top button lives in a mask covering only the canvas's lower half.
        var maskRect = UITestScene.Rect("Mask", scene.Root);
        // The anchors span the lower 960 units and the size delta takes off 40, centred, so the
        // mask reaches from y 20 to 940. The taps at 1000 and 900 lie on either side of its upper
        // edge.
        maskRect.SetLayout(Vector2.Zero, new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, -40));
        maskRect.GameObject.AddComponent<RectMask2D>();
        // Keeps the button where it was, so that only the clipping changes and not the overlap.
        over.Transform.SetParent(maskRect, worldPositionStays: true);

        scene.Tap(new Vector2(540, 1000));
        Assert.Equal([1, 0], clicks);

        scene.Tap(new Vector2(540, 900));
        Assert.Equal([1, 1], clicks);

        // Beyond the under button's reach, a clipped part of the top button takes nothing.
        scene.Tap(new Vector2(800, 1100));
        // The point lies inside the button's own square, so only the mask can have kept the press
        // away.
        Assert.Equal([1, 1], clicks);
    }

    [Fact]
    public void BlockingGroupSwallowsPressesAndANonBlockingOneDoesNot()
    {
        var (scene, _, _, clicks) = TwoButtons();
        var barrierRect = UITestScene.Inset("Barrier", scene.Root, 0, 0, 0, 0);
        UITestScene.Solid(barrierRect);
        var group = barrierRect.GameObject.AddComponent<CanvasGroup>();

        scene.Tap(new Vector2(540, 960));
        Assert.Equal([0, 0], clicks);

        // The barrier's graphic is still a target; the group alone takes it out of the search.
        group.BlocksRaycasts = false;
        scene.Tap(new Vector2(540, 960));
        Assert.Equal([0, 1], clicks);
    }

    [Fact]
    public void NonInteractableGroupStopsClicksAndShowsTheDisabledLook()
    {
        var (scene, _, over, clicks) = TwoButtons();
        var target = over.TargetGraphic!;
        Assert.Equal(over.Colors.NormalColor, target.TintColor);
        var group = over.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        // Read without running a frame: the tint follows the group's change at once.
        Assert.Equal(over.Colors.DisabledColor, target.TintColor);

        scene.Tap(new Vector2(540, 960));
        // The press does not fall through to `Under` either: a button that cannot be used still
        // covers what is behind it.
        Assert.Equal([0, 0], clicks);

        group.Interactable = true;
        // The group and the button each have a say, and one refusal is enough.
        over.Interactable = false;
        scene.Tap(new Vector2(540, 960));
        Assert.Equal([0, 0], clicks);
        Assert.Equal(over.Colors.DisabledColor, target.TintColor);

        over.Interactable = true;
        // Held and released in two steps, because the pressed colour exists only in between.
        scene.Hold(new Vector2(540, 960));
        Assert.Equal(over.Colors.PressedColor, target.TintColor);
        scene.Release(new Vector2(540, 960));
        Assert.Equal(over.Colors.NormalColor, target.TintColor);
        Assert.Equal([0, 1], clicks);
    }

    [Fact]
    public void ClickNeedsDownAndUpOnTheSameTarget()
    {
        var (scene, _, _, clicks) = TwoButtons();
        scene.Hold(new Vector2(300, 960));
        // The press began on `Under` and ends on `Over`, so neither of them gets a click.
        scene.Release(new Vector2(780, 960));
        Assert.Equal([0, 0], clicks);

        scene.Hold(new Vector2(300, 960));
        // A small slip of (4, 2) units is only (2, 1) pixels and must not cost the click.
        scene.Hold(new Vector2(304, 962));
        scene.Release(new Vector2(304, 962));
        Assert.Equal([1, 0], clicks);
    }

    [Fact]
    public void AGuardedButtonTakesNoPressFromBeforeOrJustAfterItAppeared()
    {
        var (scene, _, over, clicks) = TwoButtons();
        over.AppearanceGuardSeconds = 0.3f;
        var point = new Vector2(640, 960);
        // Lets the guard time pass first, so that the tap shows a guarded button working normally.
        scene.Host.RunFrames(20);
        scene.Tap(point);
        Assert.Equal(1, clicks[1]);

        // Shown again under the pointer: a tap 0.1 s later is the tail of a double click, one after 0.3 s is meant.
        over.GameObject.SetActive(false);
        over.GameObject.SetActive(true);
        scene.Host.RunFrames(4);
        scene.Tap(point);
        Assert.Equal(1, clicks[1]);
        // The refused tap must not leave the button stuck: once the guard has run out, a new press
        // counts.
        scene.Host.RunFrames(16);
        scene.Tap(point);
        Assert.Equal(2, clicks[1]);

        // A press held while it disappeared and came back does not click however long it is held.
        scene.Hold(point);
        over.GameObject.SetActive(false);
        over.GameObject.SetActive(true);
        // Long enough to outlast the guard, so the release is refused only because its press
        // belongs to the time before the button came back.
        scene.Host.RunFrames(30);
        scene.Release(point);
        Assert.Equal(2, clicks[1]);

        // Unguarded buttons click at once, as before.
        over.AppearanceGuardSeconds = 0f;
        over.GameObject.SetActive(false);
        over.GameObject.SetActive(true);
        // Tapped right after activation, with no frames run in between; a guard of zero leaves no
        // dead time.
        scene.Tap(point);
        Assert.Equal(3, clicks[1]);
    }

    [Fact]
    public void DragGoesToThePressTarget()
    {
        var scene = new UITestScene();
        var area = UITestScene.Rect("Look Area", scene.Root);
        area.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(500, 500));
        UITestScene.Solid(area);
        var recorder = area.GameObject.AddComponent<Recorder>();
        var other = UITestScene.Rect("Other", scene.Root);
        other.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(600, 0), new Vector2(400, 500));
        UITestScene.Solid(other);
        var otherRecorder = other.GameObject.AddComponent<Recorder>();

        scene.Hold(new Vector2(100, 100), id: 7);
        // 4 units are 2 pixels, below the threshold, so no drag has begun yet.
        scene.Hold(new Vector2(104, 100), id: 7);
        Assert.Equal(["down 7"], recorder.Events);

        // Past the threshold (10 px = 20 units here) the drag begins; it follows the pointer off the area.
        scene.Hold(new Vector2(300, 100), id: 7);
        scene.Hold(new Vector2(700, 140), id: 7);
        scene.Release(new Vector2(700, 140), id: 7);
        // No click follows the release, which happens over another object after a drag. The press
        // target still gets its "up", and gets it before the drag ends.
        Assert.Equal(["down 7", "begin", "up 7", "end"], recorder.Events);
        // Deltas are pixels (half a unit each here), counted from the frame the drag began.
        Assert.Equal(new Vector2(98 + 200, 20), recorder.DragTotal);
        Assert.Empty(otherRecorder.Events);
    }

    [Fact]
    public void TouchesArePointersOfTheirOwn()
    {
        var (scene, under, over, clicks) = TwoButtons();
        // Both samples are set before a single frame runs, so the two presses are handled in the
        // same frame and must not replace one another.
        scene.Pointers.Set(1, scene.ToScreen(new Vector2(300, 960)), down: true);
        scene.Pointers.Set(2, scene.ToScreen(new Vector2(780, 960)), down: true);
        scene.Host.RunFrame();
        Assert.True(under.IsPressed);
        Assert.True(over.IsPressed);

        // Finger 1 lifts; finger 2 vanishes without a last "up" sample and still counts as released.
        scene.Pointers.Set(1, scene.ToScreen(new Vector2(300, 960)), down: false);
        // The click goes to the button under the finger's last known position.
        scene.Pointers.Remove(2);
        scene.Host.RunFrame();
        Assert.Equal([1, 1], clicks);
        Assert.False(over.IsPressed);
        Assert.False(under.IsPressed);
    }

    [Fact]
    public void OnlyThePrimaryButtonClicks()
    {
        var (scene, _, _, clicks) = TwoButtons();
        var at = scene.ToScreen(new Vector2(300, 960));
        scene.Pointers.Set(-2, at, down: true, PointerButton.Right);
        scene.Host.RunFrame();
        // The release is sent as well, since a click could only come from a complete press.
        scene.Pointers.Set(-2, at, down: false, PointerButton.Right);
        scene.Host.RunFrame();
        Assert.Equal([0, 0], clicks);
    }

    [Fact]
    public void HigherSortingCanvasIsOnTop()
    {
        var (scene, _, _, clicks) = TwoButtons();
        var overlay = scene.CreateCanvas("Overlay", 5);
        var barrier = UITestScene.Inset("Barrier", overlay.RectTransform, 0, 0, 0, 0);
        var recorder = barrier.GameObject.AddComponent<Recorder>();
        UITestScene.Solid(barrier);
        // The base canvas starts out above the overlay's 5. Only its order changes later, so the
        // switch of target is due to that number alone.
        scene.Canvas.SortingOrder = 6;
        scene.Tap(new Vector2(540, 960));
        Assert.Equal([0, 1], clicks);
        Assert.Empty(recorder.Events);

        scene.Canvas.SortingOrder = 4;
        scene.Tap(new Vector2(540, 960));
        Assert.Equal([0, 1], clicks);
        // -1 is the id that `Tap` uses by default, and the click comes after the release.
        Assert.Equal(["down -1", "up -1", "click -1"], recorder.Events);
    }

    [Fact]
    public void HandlersCanBeCalledDirectlyWithOnlyAnId()
    {
        var (_, _, over, clicks) = TwoButtons();
        // Everything but the id stays at its default, so the handlers must manage without a
        // position or a hit object, and the default button has to count as the primary one.
        var bare = new PointerEventData { PointerId = 12 };
        over.OnPointerDown(bare);
        Assert.True(over.IsPressed);
        over.OnPointerUp(bare);
        over.OnPointerClick(bare);
        // The state changes inside the handlers themselves, as no frame runs here.
        Assert.False(over.IsPressed);
        Assert.Equal([0, 1], clicks);
    }

    [Fact]
    public void PressSelectsAndSelectionClears()
    {
        var (scene, _, over, _) = TwoButtons();
        scene.Tap(new Vector2(540, 960));
        Assert.Same(over.GameObject, scene.Events.CurrentSelectedGameObject);
        scene.Events.SetSelectedGameObject(null);
        Assert.Null(scene.Events.CurrentSelectedGameObject);

        scene.Tap(new Vector2(780, 960));
        // The point lies outside both squares: a press on nothing clears the selection that the
        // tap before it made.
        scene.Tap(new Vector2(100, 100));
        Assert.Null(scene.Events.CurrentSelectedGameObject);
    }

    [Fact]
    public void ScreenPointConvertsToLocalPoint()
    {
        var (scene, _, over, _) = TwoButtons();
        var rect = (RectTransform)over.Transform;
        // The result is measured from the button's pivot, its centre at (640, 960), and in canvas
        // units: (650 - 640, 900 - 960) = (10, -60). No camera is passed.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, scene.ToScreen(new Vector2(650, 900)), null, out var local));
        Assert.Equal(10, local.X, 3);
        Assert.Equal(-60, local.Y, 3);
        // x 1000 is well past the button's right edge at 840.
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(rect, scene.ToScreen(new Vector2(1000, 960))));
    }
}
