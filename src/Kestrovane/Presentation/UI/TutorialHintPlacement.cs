using System.Numerics;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;
using Kestrovane.Engine.UI;
using Kestrovane.Gameplay.Pickups;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// Where the hint card may go: which pickups the main camera shows, and a place for the card clear of the rocket,
/// the pickups in view and the retry control. Allocates nothing once its list of kept-clear boxes has grown.
/// </summary>
internal sealed class TutorialHintPlacement(TutorialPeers peers, TutorialView view)
{
    /// <summary>The gap between the screen's bottom edge and a hint card placed at the very bottom, in units of u.</summary>
    private const float ScreenEdgeGap = 14f;

    private readonly Plane[] frustum = new Plane[GeometryUtility.FrustumPlaneCount];
    private readonly Vector3[] rectCorners = new Vector3[4];
    private readonly Vector3[] boundsCorners = new Vector3[8];
    private (Vector2 Min, Vector2 Max)[] keptClear = new (Vector2 Min, Vector2 Max)[16];
    private int keptClearCount;

    /// <summary>
    /// A pickup counts as in view when its visible box's centre is well inside the main camera's viewport (3 % in
    /// from the sides, 6 % from top and bottom), in front of the near plane, and the box is inside the frustum.
    /// </summary>
    public bool PickupInView(ITutorialPickup? pickup)
    {
        var camera = peers.View;
        if (pickup is null || !TutorialPeers.IsLive(pickup) || !pickup.IsAvailableForTutorial || !camera.IsAlive())
        {
            return false;
        }

        var bounds = pickup.VisibleBounds;
        var v = camera.WorldToViewportPoint(bounds.Center);
        if (!(v.Z > camera.NearClipPlane) || v.X < 0.03f || v.X > 0.97f || v.Y < 0.06f || v.Y > 0.94f)
        {
            return false;
        }

        GeometryUtility.CalculateFrustumPlanes(camera, frustum);
        return GeometryUtility.TestPlanesAabb(frustum, bounds);
    }

    /// <summary>
    /// Places the hint card and says whether it found room clear of the rocket, pickups in view and the retry
    /// control. Its first place is under the speed panel (and under the retry control when it shows), but there the
    /// card reaches down over the nose of a rocket the camera frames high, as it does the stock one; so the card
    /// then tries where the page card sits, clear of the bank buttons, and last the bottom of the screen over them
    /// (they are inert under the hint's barrier).
    /// </summary>
    public bool HasHintSpace()
    {
        var hud = peers.Hud;
        var retry = hud.IsAlive() ? hud.TutorialRetry : null;
        if (!CollectKeptClear(retry.IsAlive() && retry.GameObject.ActiveInHierarchy ? retry : null))
        {
            return false;
        }

        var u = TutorialView.Unit(view.Safe.Rect.Width);
        var hintRect = TutorialView.RectOf(view.HintCard);
        var height = hintRect.SizeDelta.Y;
        var here = hintRect.AnchoredPosition;
        var area = ScreenRect(hintRect);

        // Each place is tried by shifting the card's screen area, so the card itself moves only to the place chosen.
        var pixelsPerUnit = height > 0f ? (area.Max.Y - area.Min.Y) / height : 0f;
        ReadOnlySpan<float> bottoms = [HintTop(u) - height, TutorialView.PageCardBottom * u, ScreenEdgeGap * u];
        foreach (var bottom in bottoms)
        {
            var shift = new Vector2(0f, (bottom - here.Y) * pixelsPerUnit);
            if (IsClear((area.Min + shift, area.Max + shift)))
            {
                if (bottom != here.Y)
                {
                    hintRect.AnchoredPosition = new Vector2(here.X, bottom);
                }

                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The hint card's top line in its first place, in safe-area units: 14u under the speed panel (28u under the
    /// top without one), 10u under the retry control when it shows, and in the menu no higher than the title's
    /// bottom edge.
    /// </summary>
    public float HintTop(float u)
    {
        var hud = peers.Hud;
        var top = hud.IsAlive() && hud.TutorialSpeed is { } speed && speed.IsAlive()
            ? view.AnchorRect(speed).Y - 14f * u
            : view.Safe.Rect.Height - 28f * u;
        var retry = hud.IsAlive() ? hud.TutorialRetry : null;
        if (retry.IsAlive() && retry.GameObject.ActiveInHierarchy)
        {
            top = MathF.Min(top, view.AnchorRect(retry!).Y - 10f * u);
        }

        if (peers.Main.IsAlive() && peers.Main.TutorialTitle is { } title && title.GameObject.ActiveInHierarchy)
        {
            top = MathF.Min(top, view.AnchorRect(title).Y);
        }

        return top;
    }

    /// <summary>
    /// Whether <paramref name="bounds"/> on screen, grown 8 pixels on every side, overlaps <paramref name="area"/>.
    /// A box reaching to or behind the camera's near plane always overlaps: it cannot be trusted to be clear.
    /// </summary>
    public bool OverlapsScreen((Vector2 Min, Vector2 Max) area, Bounds bounds) =>
        !TryScreenBox(bounds, out var box) || Overlaps(area, box);

    /// <summary>
    /// Gathers the screen boxes the card must leave in view: each of the rocket's meshes and each pickup in view
    /// (grown 8 pixels), and the shown retry control. False when one reaches to or behind the camera: nothing can
    /// be trusted to be clear of it.
    /// </summary>
    private bool CollectKeptClear(RectTransform? retry)
    {
        keptClearCount = 0;
        if (peers.Thrust.IsAlive() && peers.View.IsAlive())
        {
            foreach (var renderer in peers.Hull)
            {
                if (renderer.IsAlive() && renderer.IsActiveAndEnabled && !KeepClear(renderer.Bounds))
                {
                    return false;
                }
            }
        }

        var pickups = peers.Pickups;
        if (pickups is not null && TutorialPeers.IsLive(pickups) && peers.View.IsAlive())
        {
            var fuel = pickups.TutorialFuelPickups;
            for (var i = 0; i < fuel.Count; i++)
            {
                if (PickupInView(fuel[i]) && !KeepClear(fuel[i].VisibleBounds))
                {
                    return false;
                }
            }

            var shield = pickups.TutorialShieldPickup;
            if (PickupInView(shield) && !KeepClear(shield!.VisibleBounds))
            {
                return false;
            }
        }

        if (retry is not null)
        {
            AddKeptClear(ScreenRect(retry));
        }

        return true;
    }

    private bool KeepClear(Bounds bounds)
    {
        if (!TryScreenBox(bounds, out var box))
        {
            return false;
        }

        AddKeptClear(box);
        return true;
    }

    private void AddKeptClear((Vector2 Min, Vector2 Max) box)
    {
        if (keptClearCount == keptClear.Length)
        {
            Array.Resize(ref keptClear, keptClear.Length * 2);
        }

        keptClear[keptClearCount++] = box;
    }

    private bool IsClear((Vector2 Min, Vector2 Max) area)
    {
        for (var i = 0; i < keptClearCount; i++)
        {
            if (Overlaps(area, keptClear[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The rectangle's bottom-left and top-right corners in screen pixels, as (min, max).</summary>
    private (Vector2 Min, Vector2 Max) ScreenRect(RectTransform rect)
    {
        rect.GetWorldCorners(rectCorners);
        var canvas = view.Canvas;
        var uiCamera = canvas.IsAlive() && canvas.RootCanvas.RenderMode != RenderMode.ScreenSpaceOverlay ? canvas.RootCanvas.WorldCamera : null;
        var a = RectTransformUtility.WorldToScreenPoint(uiCamera, rectCorners[0]);
        var b = RectTransformUtility.WorldToScreenPoint(uiCamera, rectCorners[2]);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The screen box of <paramref name="bounds"/> grown 8 pixels on every side; false when a corner is at or behind the near plane.</summary>
    private bool TryScreenBox(Bounds bounds, out (Vector2 Min, Vector2 Max) box)
    {
        var camera = peers.View!;
        var min = bounds.Min;
        var max = bounds.Max;
        for (var i = 0; i < 8; i++)
        {
            boundsCorners[i] = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
        }

        var low = new Vector2(float.MaxValue);
        var high = new Vector2(float.MinValue);
        for (var i = 0; i < 8; i++)
        {
            var screen = camera.WorldToScreenPoint(boundsCorners[i]);
            if (!(screen.Z > camera.NearClipPlane))
            {
                box = default;
                return false;
            }

            var point = new Vector2(screen.X, screen.Y);
            low = Vector2.Min(low, point);
            high = Vector2.Max(high, point);
        }

        var grow = new Vector2(8f);
        box = (low - grow, high + grow);
        return true;
    }

    private static bool Overlaps((Vector2 Min, Vector2 Max) a, (Vector2 Min, Vector2 Max) b) =>
        a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;
}
