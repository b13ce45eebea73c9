/*
 * Accumulates shapes one at a time into a total mass, a mass-weighted centre and an inertia tensor
 * about the body's origin, then turns those sums into principal moments and axes about the centre
 * of mass. A default value is a valid empty sum, and every shape must be added before the results
 * are read, since later additions shift the centre. Principal moves the tensor to the centre,
 * diagonalises it with Jacobi rotations and scales it to the real body mass. Compose goes the
 * other way, from moments and rotation back to a tensor.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Kestrovane.Engine.Physics;

/// <summary>Unit-density mass, centre of mass and inertia of a set of shapes, summed in the body's frame.</summary>
internal struct MassProperties
{
    private double mass;
    private Vector3 weightedCenter;
    /// <summary>
    /// Kept about the origin because the final centre is unknown until the last shape is in;
    /// tensors about one shared point simply add.
    /// </summary>
    private JSymmetricMatrix inertiaAtOrigin;

    public readonly double Mass => mass;

    /// <summary>
    /// An empty sum yields the origin instead of dividing by zero.
    /// </summary>
    public readonly Vector3 CenterOfMass => mass > 0 ? weightedCenter / (float)mass : Vector3.Zero;

    /// <summary>Adds a centred shape's properties, placed at <paramref name="offset"/> with <paramref name="rotation"/>.</summary>
    public void Add(float shapeMass, JSymmetricMatrix shapeInertia, Vector3 offset, Quaternion rotation)
    {
        var r = JMatrix.CreateFromQuaternion(rotation);
        var rotated = Rotate(r, shapeInertia);
        // The shape's inertia must be about its own centre: it is turned into body axes first,
        // then the offset term moves it to the origin.
        inertiaAtOrigin = Add(Add(inertiaAtOrigin, rotated), Steiner(offset, shapeMass));
        mass += shapeMass;
        weightedCenter += offset * shapeMass;
    }

    /// <summary>Principal moments and their rotation about the centre of mass, for a body of <paramref name="bodyMass"/>.</summary>
    public readonly void Principal(float bodyMass, out Vector3 moments, out Quaternion rotation)
    {
        if (mass <= 0)
        {
            // With no mass there is nothing to scale, so the body gets equal moments: a mass of 5
            // gives (5, 5, 5).
            moments = Vector3.One * bodyMass;
            rotation = Quaternion.Identity;
            return;
        }

        // The negative mass subtracts the offset term. Two unit point masses at x = 0 and x = 4
        // sum to 16 about Y; removing 2 · 2² leaves 8 about their centre.
        var atCenter = Add(inertiaAtOrigin, Steiner(CenterOfMass, -(float)mass));
        // Inertia is proportional to mass, so a summed mass of 2 and a body mass of 10 multiply
        // the moments by 5; the axes are unaffected.
        var scale = bodyMass / (float)mass;
        Diagonalize(atCenter, out moments, out rotation);
        moments *= scale;
    }

    /// <summary>R·diag(moments)·Rᵀ: the tensor in the body frame.</summary>
    public static JSymmetricMatrix Compose(Vector3 moments, Quaternion rotation)
    {
        var r = JMatrix.CreateFromQuaternion(rotation);
        return Rotate(r, JSymmetricMatrix.CreateScale(moments.X, moments.Y, moments.Z));
    }

    /// <summary>
    /// Inertia of a point mass m at c, the parallel-axis term: m = 2 at (0, 3, 0) gives 18 about X
    /// and Z and 0 about Y.
    /// </summary>
    private static JSymmetricMatrix Steiner(Vector3 c, float m) =>
        new(
            m * (c.Y * c.Y + c.Z * c.Z), -m * c.X * c.Y, -m * c.X * c.Z,
            m * (c.X * c.X + c.Z * c.Z), -m * c.Y * c.Z,
            m * (c.X * c.X + c.Y * c.Y));

    private static JSymmetricMatrix Add(JSymmetricMatrix a, JSymmetricMatrix b) =>
        new(a.M11 + b.M11, a.M12 + b.M12, a.M13 + b.M13, a.M22 + b.M22, a.M23 + b.M23, a.M33 + b.M33);

    /// <summary>
    /// Computes R·S·Rᵀ in doubles. The result is symmetric, so only its upper triangle is returned.
    /// </summary>
    private static JSymmetricMatrix Rotate(JMatrix r, JSymmetricMatrix s)
    {
        var a = ToArray(s);
        var m = default(Matrix3);
        var rr = Matrix3.Of(r.M11, r.M12, r.M13, r.M21, r.M22, r.M23, r.M31, r.M32, r.M33);
        for (var i = 0; i < 3; i++)
        {
            for (var j = 0; j < 3; j++)
            {
                double sum = 0;
                for (var k = 0; k < 3; k++)
                {
                    for (var l = 0; l < 3; l++)
                    {
                        sum += rr[i, k] * a[k, l] * rr[j, l];
                    }
                }

                m[i, j] = sum;
            }
        }

        return new JSymmetricMatrix((float)m[0, 0], (float)m[0, 1], (float)m[0, 2], (float)m[1, 1], (float)m[1, 2], (float)m[2, 2]);
    }

    private static Matrix3 ToArray(JSymmetricMatrix s) =>
        Matrix3.Of(s.M11, s.M12, s.M13, s.M12, s.M22, s.M23, s.M13, s.M23, s.M33);

    /// <summary>Cyclic Jacobi: the eigenvectors become the columns of the rotation.</summary>
    private static void Diagonalize(JSymmetricMatrix tensor, out Vector3 moments, out Quaternion rotation)
    {
        var a = ToArray(tensor);
        var v = Matrix3.Of(1, 0, 0, 0, 1, 0, 0, 0, 1);
        for (var sweep = 0; sweep < 32; sweep++)
        {
            var off = Math.Abs(a[0, 1]) + Math.Abs(a[0, 2]) + Math.Abs(a[1, 2]);
            // The tiny constant keeps the limit above zero, so an all-zero tensor stops at once.
            if (off < 1e-12 * (Math.Abs(a[0, 0]) + Math.Abs(a[1, 1]) + Math.Abs(a[2, 2]) + 1e-30))
            {
                break;
            }

            for (var p = 0; p < 2; p++)
            {
                for (var q = p + 1; q < 3; q++)
                {
                    // Skips an entry that is already negligible, which also keeps the division
                    // below away from zero.
                    if (Math.Abs(a[p, q]) < 1e-30)
                    {
                        continue;
                    }

                    var theta = (a[q, q] - a[p, p]) / (2 * a[p, q]);
                    // Takes the smaller root, so no rotation exceeds 45 degrees.
                    var t = Math.Sign(theta) / (Math.Abs(theta) + Math.Sqrt(theta * theta + 1));
                    if (theta == 0)
                    {
                        // Math.Sign(0) is 0 and would give no rotation. Equal diagonals need 45
                        // degrees: 2, 2 with off-diagonal 1 become 1 and 3.
                        t = 1;
                    }

                    var c = 1 / Math.Sqrt(t * t + 1);
                    var s = t * c;
                    for (var k = 0; k < 3; k++)
                    {
                        var akp = a[k, p];
                        var akq = a[k, q];
                        a[k, p] = c * akp - s * akq;
                        a[k, q] = s * akp + c * akq;
                    }

                    // Rows are turned after columns and read the values just written; together
                    // they clear a[p, q], but may refill another entry, hence the repeated sweeps.
                    for (var k = 0; k < 3; k++)
                    {
                        var apk = a[p, k];
                        var aqk = a[q, k];
                        a[p, k] = c * apk - s * aqk;
                        a[q, k] = s * apk + c * aqk;
                    }

                    // The same column turn keeps column i of v paired with diagonal entry i.
                    for (var k = 0; k < 3; k++)
                    {
                        var vkp = v[k, p];
                        var vkq = v[k, q];
                        v[k, p] = c * vkp - s * vkq;
                        v[k, q] = s * vkp + c * vkq;
                    }
                }
            }
        }

        var det = v[0, 0] * (v[1, 1] * v[2, 2] - v[1, 2] * v[2, 1]) - v[0, 1] * (v[1, 0] * v[2, 2] - v[1, 2] * v[2, 0]) + v[0, 2] * (v[1, 0] * v[2, 1] - v[1, 1] * v[2, 0]);
        if (det < 0)
        {
            // A quaternion cannot hold a reflection; a negated eigenvector is still an eigenvector
            // with the same moment.
            for (var k = 0; k < 3; k++)
            {
                v[k, 2] = -v[k, 2];
            }
        }

        // The moments are not sorted; their order follows the columns of the rotation.
        moments = new Vector3((float)a[0, 0], (float)a[1, 1], (float)a[2, 2]);
        var basis = JMatrix.FromColumns(
            new JVector((float)v[0, 0], (float)v[1, 0], (float)v[2, 0]),
            new JVector((float)v[0, 1], (float)v[1, 1], (float)v[2, 1]),
            new JVector((float)v[0, 2], (float)v[1, 2], (float)v[2, 2]));
        rotation = Quaternion.Normalize(JQuaternion.CreateFromMatrix(basis));
    }

    /// <summary>A 3×3 matrix of doubles on the stack, indexed [row, column], so rebuilding a body allocates nothing.</summary>
    [InlineArray(9)]
    private struct Matrix3
    {
        private double element;

        public double this[int row, int column]
        {
            // Row-major, so [1, 2] is element 5. Keep both indices within 0 to 2, as [0, 3] would
            // reach [1, 0].
            readonly get => this[row * 3 + column];
            set => this[row * 3 + column] = value;
        }

        public static Matrix3 Of(double m11, double m12, double m13, double m21, double m22, double m23, double m31, double m32, double m33)
        {
            var m = default(Matrix3);
            (m[0], m[1], m[2], m[3], m[4], m[5], m[6], m[7], m[8]) = (m11, m12, m13, m21, m22, m23, m31, m32, m33);
            return m;
        }
    }
}
