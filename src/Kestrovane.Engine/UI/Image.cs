/*
 * Emits the graphic's rectangle through UIQuads, cut down along one axis when the type is Filled.
 * The setters only store a value and mark the mesh dirty; the base class's UpdateMesh later clears
 * the mesh and calls OnPopulateMesh, which reads the fields as they stand then. While the type is
 * Simple, the fill settings do not affect the shape.
 */
using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.UI;

/// <summary>A solid rectangle in the graphic's colour, whole or filled to a fraction.</summary>
public sealed class Image : Graphic
{
    private ImageType type;
    private FillMethod fillMethod;
    private int fillOrigin;
    private float fillAmount = 1f;

    public ImageType Type
    {
        get => type;
        set
        {
            type = value;
            SetVerticesDirty();
        }
    }

    public FillMethod FillMethod
    {
        get => fillMethod;
        set
        {
            fillMethod = value;
            SetVerticesDirty();
        }
    }

    public int FillOrigin
    {
        get => fillOrigin;
        set
        {
            fillOrigin = value;
            SetVerticesDirty();
        }
    }

    /// <summary>0..1 (clamped), used when <see cref="Type"/> is <see cref="ImageType.Filled"/>.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set
        {
            // NaN is replaced first because Math.Clamp passes it through, and as NaN never equals
            // itself the check below would then dirty the mesh on every set.
            var clamped = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (clamped == fillAmount)
            {
                return;
            }

            fillAmount = clamped;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        var r = RectTransform.Rect;
        float xMin = r.XMin, yMin = r.YMin, xMax = r.XMax, yMax = r.YMax;
        if (type == ImageType.Filled)
        {
            // Adds nothing, so the mesh stays empty as UpdateMesh cleared it.
            if (fillAmount <= 0f)
            {
                return;
            }

            if (fillMethod == FillMethod.Horizontal)
            {
                // With x from -50 to 50 and an amount of 0.25, w is 25: origin 1 keeps 25 to 50,
                // any other origin keeps -50 to -25.
                var w = r.Width * fillAmount;
                if (fillOrigin == 1)
                {
                    xMin = xMax - w;
                }
                else
                {
                    xMax = xMin + w;
                }
            }
            else
            {
                var h = r.Height * fillAmount;
                if (fillOrigin == 1)
                {
                    yMin = yMax - h;
                }
                else
                {
                    yMax = yMin + h;
                }
            }
        }

        UIQuads.Add(vertexHelper, xMin, yMin, xMax, yMax, Color, new Rect(0f, 0f, 1f, 1f));
    }
}
