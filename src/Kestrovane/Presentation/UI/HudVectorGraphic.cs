using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.UI;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// A HUD graphic that generates its own flat mesh: a rounded panel or one of six icons, built from filled
/// polygons in coordinates relative to the element's rectangle, so it needs no image assets and scales
/// with its rectangle. Parts in the graphic's colour follow its tint; a few parts have fixed colours.
/// </summary>
public sealed partial class HudVectorGraphic : Graphic
{
    private Shape icon = Shape.Panel;
    private float cornerRadius = 18f;
    private VertexHelper? vertices;
    private Rect area;

    public Shape Icon
    {
        get => icon;
        set
        {
            if (icon == value)
            {
                return;
            }

            icon = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Corner radius of <see cref="Shape.Panel"/>, in layout units.</summary>
    public float CornerRadius
    {
        get => cornerRadius;
        set
        {
            if (cornerRadius == value)
            {
                return;
            }

            cornerRadius = value;
            SetVerticesDirty();
        }
    }

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        BeginBuild(vertexHelper, RectTransform.Rect);
        AddShape();
        vertices = null;
    }

    /// <summary>Starts a build into <paramref name="builder"/> over <paramref name="rect"/>; primitives add to it.</summary>
    internal void BeginBuild(VertexHelper builder, Rect rect)
    {
        vertices = builder;
        area = rect;
    }
}
