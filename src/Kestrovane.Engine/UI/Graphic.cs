using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.UI;

/// <summary>
/// Something the UI draws in its rectangle: a colour, a pointer-target flag and a mesh built by
/// <see cref="OnPopulateMesh"/>. The mesh is rebuilt only when the rectangle, the colour or the content
/// changed (<see cref="SetVerticesDirty"/>); effects on the same object modify it after each build.
/// </summary>
public abstract class Graphic : Behaviour
{
    private readonly VertexHelper mesh = new();
    private readonly List<Shadow> effects = [];
    private Color color = Color.White;
    private Color tint = Color.White;
    private bool verticesDirty = true;
    private int builtRectVersion = -1;
    private RectTransform? builtFor;

    public Color Color
    {
        get => color;
        set
        {
            if (color == value)
            {
                return;
            }

            color = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether pointer presses can land on this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    public RectTransform RectTransform => UIObjects.EnsureRectTransform(GameObject);

    /// <summary>The nearest enabled canvas above (or on) this graphic's object.</summary>
    public Canvas? Canvas => UIObjects.FindCanvas(Transform);

    /// <summary>A multiplier applied at draw time without touching the mesh (button state tints).</summary>
    public Color TintColor => tint;

    /// <summary>How many times the mesh was built; stays put while nothing changes.</summary>
    public int MeshBuildCount { get; private set; }

    /// <summary>The mesh of the latest build; call <see cref="UpdateMesh"/> first.</summary>
    public VertexHelper Mesh => mesh;

    /// <summary>The enabled shadow and outline effects on this object, in component order.</summary>
    public IReadOnlyList<Shadow> Effects => effects;

    public void SetVerticesDirty() => verticesDirty = true;

    public virtual void SetAllDirty() => SetVerticesDirty();

    public void SetTintColor(Color value) => tint = value;

    /// <summary>Rebuilds the mesh when something changed; true when it did.</summary>
    public bool UpdateMesh()
    {
        var rectTransform = RectTransform;
        if (!verticesDirty && builtRectVersion == rectTransform.RectVersion && ReferenceEquals(builtFor, rectTransform))
        {
            return false;
        }

        verticesDirty = false;
        builtRectVersion = rectTransform.RectVersion;
        builtFor = rectTransform;
        mesh.Clear();
        OnPopulateMesh(mesh);
        for (var i = 0; i < effects.Count; i++)
        {
            effects[i].ModifyMesh(mesh);
        }

        MeshBuildCount++;
        return true;
    }

    /// <summary>The element's rectangle in its local units.</summary>
    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    internal void AddEffect(Shadow effect)
    {
        if (effects.Contains(effect))
        {
            return;
        }

        // Keep component order so stacked effects apply the way they are listed on the object.
        effects.Add(effect);
        var components = GameObject.Components;
        effects.Sort((a, b) => IndexIn(components, a).CompareTo(IndexIn(components, b)));
        SetVerticesDirty();
    }

    internal void RemoveEffect(Shadow effect)
    {
        if (effects.Remove(effect))
        {
            SetVerticesDirty();
        }
    }

    /// <summary>Fills <paramref name="vertexHelper"/> (already cleared) with this graphic's mesh in local units.</summary>
    protected abstract void OnPopulateMesh(VertexHelper vertexHelper);

    protected override void OnEnable()
    {
        _ = RectTransform;
        var components = GameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Shadow { IsActiveAndEnabled: true } effect)
            {
                AddEffect(effect);
            }
        }

        SetVerticesDirty();
    }

    private static int IndexIn(IReadOnlyList<Component> components, Component component)
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (ReferenceEquals(components[i], component))
            {
                return i;
            }
        }

        return int.MaxValue;
    }
}
