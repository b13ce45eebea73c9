namespace Kestrovane.Gameplay.Obstacles;

public sealed partial class ObstacleFieldLayout
{
    /// <summary>
    /// The field's own 32-bit xorshift sequence: one word of state, logical shifts, 24-bit outputs in [0, 1).
    /// A seed of 0 starts from 0xA341316C, since xorshift never leaves 0.
    /// </summary>
    public struct Sequence
    {
        public const uint ZeroSeedState = 0xA341316Cu;

        private uint state;

        public Sequence(uint seed) => state = seed == 0u ? ZeroSeedState : seed;

        public readonly uint State => state;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state >> 8) * (1f / 16777216f);
        }
    }
}
