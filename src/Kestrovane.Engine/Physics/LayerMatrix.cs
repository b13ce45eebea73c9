/*
 * Keeps a symmetric bit table, one 32-bit row per layer, so that a lookup reads a single row
 * whichever layer is named first.
 */
namespace Kestrovane.Engine.Physics;

/// <summary>Which pairs of the 32 layers collide; every pair does until told otherwise.</summary>
internal sealed class LayerMatrix
{
    private readonly uint[] ignored = new uint[32];

    public void Set(int layerA, int layerB, bool ignore)
    {
        Check(layerA);
        Check(layerB);
        if (ignore)
        {
            ignored[layerA] |= 1u << layerB;
            ignored[layerB] |= 1u << layerA;
        }
        else
        {
            ignored[layerA] &= ~(1u << layerB);
            ignored[layerB] &= ~(1u << layerA);
        }
    }

    /// <summary>
    /// Masks its arguments where Set throws, so an out-of-range layer wraps around: 33 reads row 1.
    /// </summary>
    public bool Ignores(int layerA, int layerB) => (ignored[layerA & 31] & (1u << (layerB & 31))) != 0;

    private static void Check(int layer)
    {
        if ((uint)layer > 31)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
        }
    }
}
