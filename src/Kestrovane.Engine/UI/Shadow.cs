using System.Numerics;
using Kestrovane.Engine.Rendering;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.UI;

/// <summary>
/// Draws a copy of its graphic behind it, offset by <see cref="EffectDistance"/> in layout units and coloured
/// <see cref="EffectColor"/> (its alpha times the graphic's own when <see cref="UseGraphicAlpha"/>).
/// </summary>
public class Shadow : Behaviour
{
    private readonly List<UIVertex> vertexCopy = [];
    private readonly List<int> indexCopy = [];
    private Color effectColor = new(0f, 0f, 0f, 0.5f);
    private Vector2 effectDistance = new(1f, -1f);
    private bool useGraphicAlpha = true;

    public Color EffectColor
    {
        get => effectColor;
        set
        {
            effectColor = value;
            MarkGraphicDirty();
        }
    }

    public Vector2 EffectDistance
    {
        get => effectDistance;
        set
        {
            effectDistance = value;
            MarkGraphicDirty();
        }
    }

    public bool UseGraphicAlpha
    {
        get => useGraphicAlpha;
        set
        {
            useGraphicAlpha = value;
            MarkGraphicDirty();
        }
    }

    public Graphic? Graphic => GetComponent<Graphic>();

    /// <summary>The offsets at which copies are drawn, behind the original, in drawing order.</summary>
    public virtual int CopyCount => 1;

    public virtual Vector2 CopyOffset(int index) => effectDistance;

    /// <summary>The colour of the copies for a graphic whose own colour (alpha) is <paramref name="graphicColor"/>.</summary>
    public Color CopyColor(Color graphicColor) =>
        useGraphicAlpha ? effectColor with { A = effectColor.A * graphicColor.A } : effectColor;

    /// <summary>Re-emits the mesh as copies first, then the original, so the original draws on top.</summary>
    public void ModifyMesh(VertexHelper mesh)
    {
        if (mesh.CurrentVertCount == 0)
        {
            return;
        }

        mesh.CopyTo(vertexCopy, indexCopy);
        mesh.Clear();
        var count = vertexCopy.Count;
        for (var copy = 0; copy < CopyCount; copy++)
        {
            var offset = CopyOffset(copy);
            var baseIndex = mesh.CurrentVertCount;
            for (var i = 0; i < count; i++)
            {
                var v = vertexCopy[i];
                var original = v.Color;
                var alpha = useGraphicAlpha ? effectColor.A * (original.A / 255f) : effectColor.A;
                mesh.AddVert(new UIVertex(v.Position + new Vector3(offset, 0f), effectColor with { A = alpha }, v.Uv0));
            }

            AddIndices(mesh, baseIndex);
        }

        var originalBase = mesh.CurrentVertCount;
        for (var i = 0; i < count; i++)
        {
            mesh.AddVert(vertexCopy[i]);
        }

        AddIndices(mesh, originalBase);
    }

    protected override void OnEnable()
    {
        GetComponent<Graphic>()?.AddEffect(this);
    }

    protected override void OnDisable()
    {
        GetComponent<Graphic>()?.RemoveEffect(this);
    }

    protected void MarkGraphicDirty() => GetComponent<Graphic>()?.SetVerticesDirty();

    private void AddIndices(VertexHelper mesh, int baseIndex)
    {
        for (var i = 0; i + 2 < indexCopy.Count; i += 3)
        {
            mesh.AddTriangle(baseIndex + indexCopy[i], baseIndex + indexCopy[i + 1], baseIndex + indexCopy[i + 2]);
        }
    }
}
