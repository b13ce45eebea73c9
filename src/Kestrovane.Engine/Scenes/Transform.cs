/*
 * Keeps the parent and child links of the object tree and turns local position, rotation and scale
 * into world values. The local fields are what is stored; setting a world position or rotation
 * converts it into the parent's space and goes through the local setter. A pose change calls
 * MarkDirty, which flags the whole subtree, and reading the world position, rotation or matrix
 * calls Refresh, which recomputes from the parent chain only when flagged. SetParent and
 * CopyPoseFrom relink both sides, the parent field and the parent's child list, which must agree.
 */
using System.Numerics;
using Kestrovane.Engine.Mathematics;

namespace Kestrovane.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent. World values are cached and
/// recomputed lazily after any change up the hierarchy.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = [];
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Transform? parent;
    private bool worldDirty = true;
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public IReadOnlyList<Transform> Children => children;

    public Transform Root => parent is null ? this : parent.Root;

    /// <summary>Bumped on every change of this transform's or an ancestor's pose; cheap change detection for caches.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return worldPosition;
        }
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        // World rotation is parent rotation times local rotation, so multiplying by the parent's
        // inverse on the left leaves the local part.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis up the chain and ignores rotation, so it is only approximate
    /// under rotated, non-uniformly scaled parents. A local scale of (3, 1, 1) under (2, 1, 1)
    /// gives (6, 1, 1). It is computed on each read, not cached.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var scale = localScale;
            for (var p = parent; p is not null; p = p.parent)
            {
                scale *= p.localScale;
            }

            return scale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotations.LookRotation(value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        // The result depends only on the given direction: it replaces the whole rotation, and any
        // earlier turn about that axis is lost.
        set => Rotation = Rotations.FromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Rotations.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>Local-to-world matrix in System.Numerics row-vector form (v' = v · M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return localToWorld;
        }
    }

    /// <summary>
    /// A zero scale on any axis makes the matrix impossible to invert, and identity is returned
    /// instead.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Written straight to the field because the LocalRotation setter on the next step marks
        // the subtree dirty for both changes, so Version rises once.
        localPosition = position;
        LocalRotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point)
    {
        // The full inverse is exact under rotated, non-uniformly scaled parents, where scale and rotation do not commute.
        if (Matrix4x4.Invert(LocalToWorldMatrix, out var inverse))
        {
            return Vector3.Transform(point, inverse);
        }

        // A zero scale axis: undo translation, rotation, then scale, so it does not poison the other two.
        var local = Vector3.Transform(point - Position, Quaternion.Inverse(Rotation));
        var scale = LossyScale;
        return new Vector3(SafeDivide(local.X, scale.X), SafeDivide(local.Y, scale.Y), SafeDivide(local.Z, scale.Z));
    }

    /// <summary>
    /// Applies rotation only, so length is kept; TransformVector also applies scale, and
    /// TransformPoint adds translation as well.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    /// <summary>
    /// The offset runs along world axes, since it is added to the world position, while Rotate
    /// turns about local axes.
    /// </summary>
    public void Translate(Vector3 offset) => Position += offset;

    /// <summary>Rotates by Euler angles in local space.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * Rotations.Euler(eulerDegrees);

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp) => Rotation = Rotations.LookRotation(worldPoint - Position, worldUp);

    public Transform GetChild(int index) => children[index];

    /// <summary>The first direct child with this name, or a descendant by a "a/b" path.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    // Only the first child with a matching name is followed, with no backtracking:
                    // if two children are named a and only the second holds b, the path a/b yields
                    // null.
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>
    /// A transform counts as a child of itself, which is what lets SetParent reject parenting an
    /// object to itself as well as to a descendant.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? GameObject.Runtime.RootIndexOf(GameObject);

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            return;
        }

        var siblings = parent.children;
        siblings.Remove(this);
        // Clamped after the removal, so Count is the last valid slot: among three siblings,
        // int.MaxValue becomes 2 and puts this one last.
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        OnSiblingsChanged(parent);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetParent(Transform? newParent) => SetParent(newParent, worldPositionStays: true);

    /// <summary>Moves this object under <paramref name="newParent"/> (null: to the scene root).</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parent)
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException($"Cannot parent {GameObject.Name} under its own descendant {newParent.GameObject.Name}.");
        }

        // The world values must be read before the links change, because they are derived from the
        // old parent.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var oldParent = parent;
        oldParent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        if (worldPositionStays)
        {
            var parentScale = newParent?.LossyScale ?? Vector3.One;
            // Dividing by the new parent's scale keeps the overall scale: 2 under a parent of 4
            // becomes 0.5. An axis where the parent's scale is zero becomes 0.
            localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
            localPosition = newParent is null ? position : newParent.InverseTransformPoint(position);
            localRotation = newParent is null ? rotation : Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rotation);
        }

        // Needed even when the local values are kept, since the same local pose gives a different
        // world pose under the new parent.
        MarkDirty();
        GameObject.OnParentChanged(oldParent);
        if (oldParent is not null)
        {
            OnSiblingsChanged(oldParent);
        }

        if (newParent is not null)
        {
            OnSiblingsChanged(newParent);
        }
    }

    /// <summary>Called when this transform's pose (or an ancestor's) changed; layout components hook here.</summary>
    protected virtual void OnTransformChanged()
    {
    }

    /// <summary>Called on a parent whose child list or order changed.</summary>
    protected virtual void OnChildrenChanged()
    {
    }

    internal void DetachFromParentForDestroy()
    {
        if (parent is null)
        {
            return;
        }

        var oldParent = parent;
        parent.children.Remove(this);
        parent = null;
        OnSiblingsChanged(oldParent);
    }

    /// <summary>
    /// Lets this transform take over the place of another on the same object: its pose, its parent
    /// and its children. GameObject calls it when an added component derives from Transform.
    /// </summary>
    internal void CopyPoseFrom(Transform other)
    {
        localPosition = other.localPosition;
        localRotation = other.localRotation;
        localScale = other.localScale;
        parent = other.parent;
        if (parent is not null)
        {
            var index = parent.children.IndexOf(other);
            // Reusing the same slot preserves the sibling order.
            parent.children[index] = this;
        }

        children.AddRange(other.children);
        foreach (var child in children)
        {
            child.parent = this;
        }

        other.children.Clear();
        other.parent = null;
        MarkDirty();
    }

    /// <summary>
    /// Visits the whole subtree even where it is already dirty, so each change raises Version and
    /// reaches the hook in every descendant. A child's hook must not alter this child list, as the
    /// loop would then throw.
    /// </summary>
    protected void MarkDirty()
    {
        Version++;
        worldDirty = true;
        OnTransformChanged();
        foreach (var child in children)
        {
            child.MarkDirty();
        }
    }

    private static void OnSiblingsChanged(Transform parentTransform) => parentTransform.OnChildrenChanged();

    private static float SafeDivide(float value, float divisor) => divisor == 0f ? 0f : value / divisor;

    private void Refresh()
    {
        if (!worldDirty)
        {
            return;
        }

        // With row vectors the leftmost factor applies first: scale, then rotation, then
        // translation.
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldPosition = localPosition;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's property refreshes the parent first, so the next two steps can
            // use its fields directly; keep this order. A local position of (1, 0, 0) under an
            // unrotated parent at (10, 0, 0) with scale 2 ends up at (12, 0, 0).
            localToWorld = local * parent.LocalToWorldMatrix;
            worldPosition = Vector3.Transform(localPosition, parent.localToWorld);
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
        }

        worldDirty = false;
    }
}
