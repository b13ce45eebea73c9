using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.UI;

/// <summary>
/// A UI rectangle placed by anchors (fractions of the parent's rectangle), a pivot, an anchored position
/// and a size delta. The rectangle and the local position it implies are recomputed at once on every change
/// here or up the parent chain, so layout reads are valid in the same frame.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 anchoredPosition;
    private Vector2 sizeDelta = new(100f, 100f);
    private Rect rect = new(-50f, -50f, 100f, 100f);
    private bool applying;
    private bool initialized;
    private Vector2 appliedLocal;
    private Transform? layoutParent;

    /// <summary>Bumped whenever <see cref="Rect"/> changes; graphics rebuild their meshes when it moves.</summary>
    public int RectVersion { get; private set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => Set(ref anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => Set(ref anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => pivot;
        set => Set(ref pivot, value);
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set => Set(ref anchoredPosition, value);
    }

    /// <summary>The size beyond the distance between the anchors.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => Set(ref sizeDelta, value);
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var offset = value - OffsetMin;
            sizeDelta -= offset;
            anchoredPosition += offset * (Vector2.One - pivot);
            Recalculate();
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var offset = value - OffsetMax;
            sizeDelta += offset;
            anchoredPosition += offset * pivot;
            Recalculate();
        }
    }

    /// <summary>The rectangle in this transform's local space (relative to the pivot).</summary>
    public Rect Rect
    {
        get
        {
            EnsureInitialized();
            return rect;
        }
    }

    /// <summary>Sets anchors, pivot, anchored position and size delta with a single recomputation.</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        this.anchorMin = anchorMin;
        this.anchorMax = anchorMax;
        this.pivot = pivot;
        this.anchoredPosition = anchoredPosition;
        this.sizeDelta = sizeDelta;
        Recalculate();
    }

    public void SetSizeWithCurrentAnchors(RectTransformAxis axis, float size)
    {
        var parentSize = ParentRect().Size;
        if (axis == RectTransformAxis.Horizontal)
        {
            sizeDelta.X = size - parentSize.X * (anchorMax.X - anchorMin.X);
        }
        else
        {
            sizeDelta.Y = size - parentSize.Y * (anchorMax.Y - anchorMin.Y);
        }

        Recalculate();
    }

    /// <summary>Anchors to one parent edge on its axis, <paramref name="inset"/> units inside it, <paramref name="size"/> units long.</summary>
    public void SetInsetAndSizeFromParentEdge(RectTransformEdge edge, float inset, float size)
    {
        var vertical = edge is RectTransformEdge.Top or RectTransformEdge.Bottom;
        var end = edge is RectTransformEdge.Top or RectTransformEdge.Right;
        var anchor = end ? 1f : 0f;
        if (vertical)
        {
            anchorMin.Y = anchor;
            anchorMax.Y = anchor;
            sizeDelta.Y = size;
            anchoredPosition.Y = end ? -inset - size * (1f - pivot.Y) : inset + size * pivot.Y;
        }
        else
        {
            anchorMin.X = anchor;
            anchorMax.X = anchor;
            sizeDelta.X = size;
            anchoredPosition.X = end ? -inset - size * (1f - pivot.X) : inset + size * pivot.X;
        }

        Recalculate();
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is null || corners.Length < 4)
        {
            throw new ArgumentException("Needs an array of four corners.", nameof(corners));
        }

        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>Corners in world space (screen pixels for screen-space canvases): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        var matrix = LocalToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], matrix);
        }
    }

    /// <summary>The axis-aligned bounds of the four world corners, without allocating.</summary>
    public Rect GetWorldBounds()
    {
        var r = Rect;
        var m = LocalToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        var c = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        var d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
        var xMin = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        var yMin = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        var xMax = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        var yMax = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.FromMinMax(xMin, yMin, xMax, yMax);
    }

    protected override void OnTransformChanged()
    {
        if (applying)
        {
            return;
        }

        var local = LocalPosition;
        var localXY = new Vector2(local.X, local.Y);
        if (!initialized)
        {
            // A rectangle replacing a plain transform keeps a placement it was given; a fresh one starts at its anchors.
            initialized = true;
            layoutParent = Parent;
            if (localXY != Vector2.Zero)
            {
                anchoredPosition = localXY - AnchorReferencePoint(ParentRect());
            }

            Recalculate();
            return;
        }

        var parentChanged = !ReferenceEquals(Parent, layoutParent);
        if (localXY != appliedLocal)
        {
            // Someone moved the transform directly (or re-parented keeping world placement): follow it.
            layoutParent = Parent;
            anchoredPosition = localXY - AnchorReferencePoint(ParentRect());
            Recalculate();
        }
        else if (parentChanged)
        {
            layoutParent = Parent;
            Recalculate();
        }
    }

    private void EnsureInitialized()
    {
        if (!initialized)
        {
            OnTransformChanged();
        }
    }

    private void Set(ref Vector2 field, Vector2 value)
    {
        if (field == value && initialized)
        {
            return;
        }

        field = value;
        Recalculate();
    }

    private Rect ParentRect() => Parent is RectTransform parentRect ? parentRect.Rect : default;

    private Vector2 AnchorReferencePoint(Rect parent)
    {
        var min = parent.Position + anchorMin * parent.Size;
        var max = parent.Position + anchorMax * parent.Size;
        return min + (max - min) * pivot;
    }

    private void Recalculate()
    {
        initialized = true;
        layoutParent = Parent;
        var parent = ParentRect();
        var min = parent.Position + anchorMin * parent.Size;
        var max = parent.Position + anchorMax * parent.Size;
        var size = max - min + sizeDelta;
        var pivotPosition = min + (max - min) * pivot + anchoredPosition;

        var local = LocalPosition;
        if (local.X != pivotPosition.X || local.Y != pivotPosition.Y || appliedLocal != pivotPosition)
        {
            applying = true;
            try
            {
                appliedLocal = pivotPosition;
                LocalPosition = new Vector3(pivotPosition.X, pivotPosition.Y, local.Z);
            }
            finally
            {
                applying = false;
            }
        }

        var newRect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        if (newRect == rect)
        {
            return;
        }

        rect = newRect;
        RectVersion++;
        var children = Children;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
            {
                child.Recalculate();
            }
        }
    }
}
