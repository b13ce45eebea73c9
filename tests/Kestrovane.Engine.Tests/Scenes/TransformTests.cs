/*
 * Checks that a Transform derives its world pose from its own local pose and its parents', and
 * that its setters, reparenting, name lookup and child ordering keep the two consistent. The
 * constructor sets up a headless host before a test creates its GameObjects. Tests then build
 * small hierarchies, change them and compare results through the Near helpers, which allow for
 * float rounding. SkewedChild supplies the hard case, rotation under non-uniform scale, to the
 * tests that convert between local and world space.
 */
using System.Numerics;
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Mathematics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Scenes;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so a fresh host precedes every
    /// GameObject made here. The instance is discarded because the tests need only what its
    /// constructor does.
    /// </summary>
    public TransformTests() => _ = new HeadlessHost();

    /// <summary>
    /// Compares by distance, so the tolerance bounds the error of all three components together. A
    /// NaN component fails too, since NaN is not less than the tolerance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = Tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Compares the angle between the rotations instead of their components. The limit is in the
    /// unit of Rotations.Angle and is unrelated to Tolerance.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(Rotations.Angle(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    /// <summary>A two-level hierarchy with rotation and non-uniform scale at both levels.</summary>
    private static Transform SkewedChild()
    {
        var parent = new GameObject("parent").Transform;
        parent.LocalPosition = new Vector3(3f, -1f, 2f);
        parent.LocalRotation = Rotations.Euler(30f, 45f, 10f);
        // Unequal scale above a rotated child shears space, so reading a point back needs the
        // parent's and the child's steps undone in the right order.
        parent.LocalScale = new Vector3(2f, 1f, 0.5f);
        var child = new GameObject("child", parent).Transform;
        child.LocalPosition = new Vector3(1f, 2f, -1f);
        child.LocalRotation = Rotations.Euler(-20f, 70f, 5f);
        child.LocalScale = new Vector3(1f, 3f, 1f);
        return child;
    }

    [Fact]
    public void ChildWorldPoseComposesTheParents()
    {
        var parent = new GameObject("parent").Transform;
        parent.Position = new Vector3(1f, 2f, 3f);
        parent.Rotation = Rotations.Euler(0f, 90f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var child = new GameObject("child", parent).Transform;
        // The offset (0, 0, 1) doubles to (0, 0, 2), turns to (2, 0, 0) and lands on (3, 2, 3)
        // after the parent's position is added.
        child.LocalPosition = new Vector3(0f, 0f, 1f);
        child.LocalRotation = Rotations.Euler(0f, 90f, 0f);

        // Yaw 90 turns forward (+z) to the right (+x); the parent's scale doubles the offset.
        Near(new Vector3(3f, 2f, 3f), child.Position);
        // Two yaws of 90 add up to 180, which points forward along -z. The child's own scale is
        // not set, so its lossy scale equals the parent's.
        Near(Rotations.Euler(0f, 180f, 0f), child.Rotation);
        Near(new Vector3(0f, 0f, -1f), child.Forward);
        Near(new Vector3(2f, 2f, 2f), child.LossyScale);

        // Moving the parent moves the cached world pose of the child.
        parent.Position += new Vector3(0f, 10f, 0f);
        // The child's position was already read above, so a cache that missed the parent's move
        // would still answer (3, 2, 3).
        Near(new Vector3(3f, 12f, 3f), child.Position);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(-2.5f, 4f, 0.75f)]
    [InlineData(10f, -3f, 7f)]
    public void InverseTransformPointUndoesTransformPoint(float x, float y, float z)
    {
        var child = SkewedChild();
        var local = new Vector3(x, y, z);

        var world = child.TransformPoint(local);

        // The looser tolerance allows for rounding through two levels of rotation and scale, with
        // inputs as large as 10.
        Near(local, child.InverseTransformPoint(world), 1e-3f);
        // A round trip alone would also pass if both directions shared the same mistake, so the
        // world point is checked against the matrix as well.
        Near(Vector3.Transform(local, child.LocalToWorldMatrix), world);
    }

    [Fact]
    public void ZeroScaleAxisLosesOnlyThatAxis()
    {
        var flat = new GameObject("flat").Transform;
        flat.Position = new Vector3(1f, 1f, 1f);
        flat.Rotation = Rotations.Euler(0f, 90f, 0f);
        flat.LocalScale = new Vector3(2f, 0f, 1f);

        // Scaling turns (1, 5, 2) into (2, 0, 2), which loses y for good. The way back gives x = 2
        // / 2 = 1 and z = 2 / 1 = 2, and y must come out as 0, not as NaN or infinity from a
        // division by zero.
        var back = flat.InverseTransformPoint(flat.TransformPoint(new Vector3(1f, 5f, 2f)));

        Near(new Vector3(1f, 0f, 2f), back);
    }

    [Fact]
    public void WorldPositionSetterLandsExactlyThere()
    {
        var child = SkewedChild();
        var target = new Vector3(-4f, 5f, 6f);

        // The setter has to turn the world target into a local position through the parent's
        // rotation and uneven scale. The result is read back in two ways: the getter, and the
        // world place of the local origin.
        child.Position = target;

        Near(target, child.Position, 1e-3f);
        Near(target, child.TransformPoint(Vector3.Zero), 1e-3f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParentKeepsWorldOrLocalPose(bool worldPositionStays)
    {
        var newParent = new GameObject("new parent").Transform;
        newParent.Position = new Vector3(5f, 0f, 0f);
        newParent.Rotation = Rotations.Euler(0f, 90f, 0f);
        newParent.LocalScale = new Vector3(2f, 2f, 2f);
        var mover = new GameObject("mover").Transform;
        // The mover has no parent yet, so its world pose and local pose are the same numbers. That
        // lets one pair of saved values serve both branches below.
        mover.Position = new Vector3(1f, 2f, 3f);
        mover.Rotation = Rotations.Euler(10f, 20f, 0f);
        var worldBefore = mover.Position;
        var rotationBefore = mover.Rotation;

        mover.SetParent(newParent, worldPositionStays);

        Assert.Same(newParent, mover.Parent);
        if (worldPositionStays)
        {
            Near(worldBefore, mover.Position);
            Near(rotationBefore, mover.Rotation);
            // The mover's scale was left at one, so under a parent scaled by 2 its local scale
            // must shrink to a half to keep this.
            Near(Vector3.One, mover.LossyScale);
        }
        else
        {
            Near(worldBefore, mover.LocalPosition);
            // The old numbers are now read in the parent's space: (1, 2, 3) doubles to (2, 4, 6),
            // yaws to (6, 4, -2) and ends at (11, 4, -2).
            Near(newParent.TransformPoint(worldBefore), mover.Position);
            // In this product the right-hand rotation applies first: the mover's own turn, then
            // the parent's.
            Near(newParent.Rotation * rotationBefore, mover.Rotation);
        }
    }

    [Fact]
    public void SetParentRefusesACycle()
    {
        var root = new GameObject("root").Transform;
        var child = new GameObject("child", root).Transform;

        // Root is already the parent of child, so this move would make root its own ancestor. The
        // refusal must come before any change, which the null parent below confirms.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
        Assert.Null(root.Parent);
    }

    /// <summary>
    /// The values are offsets from the eye, not target coordinates. The last row looks almost
    /// straight down, where forward nearly lines up with the vertical and only the tiny z offset
    /// gives a heading.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f)]
    [InlineData(3f, 0f, -4f)]
    [InlineData(-1f, 5f, 2f)]
    [InlineData(0f, -7f, 0.001f)]
    public void LookAtPointsForwardWithoutRoll(float x, float y, float z)
    {
        var eye = new GameObject("eye").Transform;
        eye.Position = new Vector3(1f, 1f, 1f);
        var target = eye.Position + new Vector3(x, y, z);

        eye.LookAt(target);

        Near(Vector3.Normalize(target - eye.Position), eye.Forward);
        // A level right axis means no roll, but an upside-down view has one too. The check on Up.Y
        // rules that out.
        Assert.Equal(0f, eye.Right.Y, 3);
        Assert.True(eye.Up.Y >= 0f);
    }

    /// <summary>
    /// Positive yaw turns right and positive pitch turns down. The last row fixes the order: pitch
    /// 30 gives (0, -0.5, 0.866), then yaw 180 flips z. Yaw before pitch would give y = +0.5
    /// instead.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, -90f, 0f, -1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(30f, 180f, 0f, 0f, -0.5f, -0.8660254f)]
    public void EulerAnglesFollowTheRotationConvention(float pitch, float yaw, float roll, float fx, float fy, float fz)
    {
        var t = new GameObject("t").Transform;

        t.EulerAngles = new Vector3(pitch, yaw, roll);

        Near(new Vector3(fx, fy, fz), t.Forward);
    }

    /// <summary>
    /// Angles are expected back in the range 0 to 360, so 315 must not return as -45. The pitches
    /// stay clear of 90 and 270, where yaw and roll turn about the same axis and cannot be told
    /// apart.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(315f, 170f, 5f)]
    [InlineData(80f, 300f, 0f)]
    [InlineData(0f, 359f, 181f)]
    public void EulerAnglesRoundTrip(float pitch, float yaw, float roll)
    {
        var t = new GameObject("t").Transform;

        t.EulerAngles = new Vector3(pitch, yaw, roll);

        Near(new Vector3(pitch, yaw, roll), t.EulerAngles, 0.01f);
        // Without a parent, local and world angles mean the same, so feeding the read angles to
        // the local setter must leave the rotation as it was.
        t.LocalEulerAngles = t.EulerAngles;
        Near(Rotations.Euler(pitch, yaw, roll), t.Rotation);
    }

    [Fact]
    public void FindWalksNamePaths()
    {
        var root = new GameObject("root").Transform;
        var a = new GameObject("a", root).Transform;
        var b = new GameObject("b", a).Transform;
        // A second "b", directly under root and without children. It shows that "a/b" is resolved
        // step by step and not by the last name alone, and that "b/a" finds nothing.
        _ = new GameObject("b", root);

        Assert.Same(a, root.Find("a"));
        Assert.Same(b, root.Find("a/b"));
        Assert.Null(root.Find("a/missing"));
        Assert.Null(root.Find("b/a"));
        Assert.True(b.IsChildOf(root));
        Assert.Same(root, b.Root);
    }

    [Fact]
    public void SiblingOrderCanBeChanged()
    {
        var root = new GameObject("root").Transform;
        var first = new GameObject("first", root).Transform;
        var second = new GameObject("second", root).Transform;
        var third = new GameObject("third", root).Transform;
        Assert.Equal([first, second, third], root.Children);

        third.SetAsFirstSibling();
        Assert.Equal([third, first, second], root.Children);
        Assert.Equal(0, third.GetSiblingIndex());

        third.SetAsLastSibling();
        // The index is the place after the move: [first, second, third] with first at 1 becomes
        // [second, first, third].
        first.SetSiblingIndex(1);
        Assert.Equal([second, first, third], root.Children);
        Assert.Same(first, root.GetChild(1));
        Assert.Equal(3, root.ChildCount);
    }
}
