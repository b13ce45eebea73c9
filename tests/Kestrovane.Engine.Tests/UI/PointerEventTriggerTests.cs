/*
 * Drives PointerEventTrigger through the scene's scripted pointer. A test places a solid 500 by
 * 500 area at the canvas's bottom-left corner, subscribes handlers, then sets pointer state and
 * runs a frame so that the event system sees each change. Handlers record what reached them, and
 * the assertions read those records after the last frame.
 */
using System.Numerics;
using Kestrovane.Engine.UI;

namespace Kestrovane.Engine.Tests.UI;

public class PointerEventTriggerTests
{
    [Fact]
    public void A_trigger_forwards_down_drag_and_up_with_the_pointer_and_its_button()
    {
        var scene = new UITestScene();
        var area = UITestScene.Rect("Area", scene.Root);
        area.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(500, 500));
        UITestScene.Solid(area);
        var trigger = PointerEventTrigger.GetOrAdd(area.GameObject);
        var events = new List<string>();
        var dragged = Vector2.Zero;
        trigger.PointerDown += e => events.Add($"down {e.PointerId} {e.Button}");
        trigger.PointerUp += e => events.Add($"up {e.PointerId} {e.Button}");
        trigger.Drag += e => dragged += e.Delta;

        // Each state needs its own frame: two Set calls for one id before a frame would leave just
        // the second to be seen.
        scene.Pointers.Set(-2, scene.ToScreen(new Vector2(100, 100)), down: true, PointerButton.Right);
        scene.Host.RunFrame();
        scene.Pointers.Set(-2, scene.ToScreen(new Vector2(160, 100)), down: true, PointerButton.Right);
        scene.Host.RunFrame();
        scene.Pointers.Set(-2, scene.ToScreen(new Vector2(260, 120)), down: true, PointerButton.Right);
        scene.Host.RunFrame();
        scene.Pointers.Set(-2, scene.ToScreen(new Vector2(260, 120)), down: false, PointerButton.Right);
        scene.Host.RunFrame();

        // Each handler sees the button as it was, so a receiver can tell a secondary drag from a primary one.
        Assert.Equal(["down -2 Right", "up -2 Right"], events);
        // Deltas arrive in screen pixels and must add up to the whole path, (100, 100) to (260,
        // 120), with nothing lost before the drag began.
        Assert.Equal(scene.ToScreen(new Vector2(160, 20)), dragged);
    }

    [Fact]
    public void An_existing_trigger_is_reused_and_a_disabled_one_calls_nothing()
    {
        var scene = new UITestScene();
        var area = UITestScene.Rect("Area", scene.Root);
        area.SetLayout(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(500, 500));
        UITestScene.Solid(area);
        var first = PointerEventTrigger.GetOrAdd(area.GameObject);

        Assert.Same(first, PointerEventTrigger.GetOrAdd(area.GameObject));
        Assert.Single(area.GameObject.GetComponents<PointerEventTrigger>());

        // No handler is attached yet, so this tap must pass without throwing.
        scene.Tap(new Vector2(100, 100));
        var count = 0;
        first.PointerDown += _ => count++;
        first.Enabled = false;
        scene.Tap(new Vector2(100, 100));
        Assert.Equal(0, count);
        first.Enabled = true;
        scene.Tap(new Vector2(100, 100));
        Assert.Equal(1, count);
    }
}
