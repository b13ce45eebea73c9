using System.Numerics;

namespace Kestrovane.Gameplay.Obstacles;

public sealed partial class ObstacleFieldLayout
{
    /// <summary>
    /// One obstacle of a run's field, shared by reference between the layout's caches, the manager and the
    /// pooled obstacle presenting it. The layout fixes what it is; the manager and the obstacle keep its
    /// presentation state (instance, retry time, safety verdict) for the whole run.
    /// </summary>
    public sealed class Entry
    {
        /// <summary>A run-field entry: lane across the view 0.1–0.9, depth factor 0–1, altitude in logical meters.</summary>
        public Entry(int id, int chunk, int type, float altitude, float lane, float phase, float roll, float scale, float depth, Motion movement)
        {
            Id = id;
            Chunk = chunk;
            Type = type;
            Altitude = altitude;
            Lane = lane;
            Phase = phase;
            Roll = roll;
            Scale = scale;
            Depth = depth;
            Movement = movement;
        }

        /// <summary>A sector entry at a fixed world <paramref name="anchor"/>; its chunk is the sector row.</summary>
        public Entry(int id, IntVector2 sector, int type, float altitude, Vector3 anchor, float phase, float roll, Motion movement)
        {
            Id = id;
            Chunk = sector.Y;
            Type = type;
            Spatial = true;
            Sector = sector;
            Anchor = anchor;
            Altitude = altitude;
            Lane = 0.5f;
            Phase = phase;
            Roll = roll;
            Scale = 1f;
            Depth = 0f;
            Movement = movement;
        }

        /// <summary>Run field: group index × 4 + member. Sector: how many sectors were cached before it.</summary>
        public int Id { get; }

        public int Chunk { get; }

        public int Type { get; }

        public bool Spatial { get; }

        public IntVector2 Sector { get; }

        /// <summary>Fixed world position of a sector entry, world units.</summary>
        public Vector3 Anchor { get; }

        internal bool SafetyChecked { get; set; }

        internal bool Suppressed { get; set; }

        /// <summary>Logical meters above the launch site.</summary>
        public float Altitude { get; }

        public float Lane { get; }

        /// <summary>Phase of the motion's oscillations, radians.</summary>
        public float Phase { get; }

        /// <summary>Resting roll about the view axis, degrees.</summary>
        public float Roll { get; }

        public float Scale { get; }

        public float Depth { get; }

        public bool Destroyed { get; private set; }

        public Motion Movement { get; }

        /// <summary>The pooled obstacle presenting this entry, or null.</summary>
        public PrototypeObstacle? Instance { get; internal set; }

        /// <summary>Game time before which the entry is not presented again, seconds.</summary>
        public float RetryAt { get; internal set; }

        public void MarkDestroyed() => Destroyed = true;
    }
}
