using System.Numerics;

namespace Kestrovane.Desktop.UI;

/// <summary>
/// One graphic's vertices in window pixels as last built, and what they were built from: while none of it
/// changes (mesh or layout version, transform, colours, effects, the game area's place) they are reused as they are.
/// </summary>
internal sealed class UiItemVertices
{
    private readonly List<(Vector2 Offset, uint Rgba)> copies = [];
    private readonly List<(Vector2 Offset, uint Rgba)> pending = [];
    private bool built;
    private int version;
    private Matrix4x4 matrix;
    private Vector4 colour;
    private float alpha;
    private uint texture;
    private bool flipY;
    private Vector2 area;

    public UiVertexList Vertices { get; } = new(24);

    /// <summary>The effect copies of the key being checked, in drawing order; filled before <see cref="Matches"/>.</summary>
    public List<(Vector2 Offset, uint Rgba)> PendingCopies => pending;

    /// <summary>True when the vertices were built from exactly these inputs (and <see cref="PendingCopies"/>).</summary>
    public bool Matches(int version, Matrix4x4 matrix, Vector4 colour, float alpha, uint texture, bool flipY, Vector2 area)
    {
        if (!built || version != this.version || matrix != this.matrix || colour != this.colour || alpha != this.alpha
            || texture != this.texture || flipY != this.flipY || area != this.area || pending.Count != copies.Count)
        {
            return false;
        }

        for (var i = 0; i < pending.Count; i++)
        {
            if (pending[i] != copies[i])
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Notes the inputs the vertices are about to be rebuilt from, and empties them.</summary>
    public void Rebuilding(int version, Matrix4x4 matrix, Vector4 colour, float alpha, uint texture, bool flipY, Vector2 area)
    {
        built = true;
        this.version = version;
        this.matrix = matrix;
        this.colour = colour;
        this.alpha = alpha;
        this.texture = texture;
        this.flipY = flipY;
        this.area = area;
        copies.Clear();
        copies.AddRange(pending);
        Vertices.Clear();
    }
}
