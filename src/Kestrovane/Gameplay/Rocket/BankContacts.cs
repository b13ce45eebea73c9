using System.Numerics;

namespace Kestrovane.Gameplay.Rocket;

/// <summary>
/// The contacts of one physics step that may veto a bank: points and normals in world units, reported by the
/// physics for obstacles, the ground and the pad. A step's first report starts afresh; at most
/// <see cref="Capacity"/> are kept.
/// </summary>
internal sealed class BankContacts
{
    public const int Capacity = 16;

    private readonly Vector3[] points = new Vector3[Capacity];
    private readonly Vector3[] normals = new Vector3[Capacity];
    private int count;
    private double step = double.NegativeInfinity;

    public void Remember(Vector3 point, Vector3 normal, double now)
    {
        if (step != now)
        {
            count = 0;
            step = now;
        }

        if (count < Capacity)
        {
            points[count] = point;
            normals[count] = normal;
            count++;
        }
    }

    /// <summary>
    /// Whether spinning at <paramref name="spin"/> (rad/s, world axis times rate) about <paramref name="centre"/>
    /// would press a contact point into its surface. Contacts older than about one step of
    /// <paramref name="fixedDeltaTime"/> before <paramref name="now"/> no longer count.
    /// </summary>
    public bool Veto(Vector3 centre, Vector3 spin, double now, float fixedDeltaTime)
    {
        if (count == 0 || now - step > 1.5 * fixedDeltaTime)
        {
            return false;
        }

        for (var i = 0; i < count; i++)
        {
            var offset = points[i] - centre;
            var normal = normals[i];
            if (Vector3.Dot(normal, -offset) < 0f)
            {
                normal = -normal;
            }

            // The point's velocity under the commanded spin; moving against the normal presses it in.
            if (Vector3.Dot(normal, Vector3.Cross(spin, offset)) < -0.001f)
            {
                return true;
            }
        }

        return false;
    }
}
