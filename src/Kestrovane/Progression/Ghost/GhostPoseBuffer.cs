namespace Kestrovane.Progression.Ghost;

/// <summary>
/// The poses of the flight under way, in chunks of <see cref="ChunkLength"/>: the first minute's chunks are made with
/// the buffer, each later one when the one before fills (one allocation every 30 s of flight, none in between).
/// Stops taking poses after <see cref="MaximumPoses"/>.
/// </summary>
public sealed class GhostPoseBuffer
{
    /// <summary>30 s of 50 Hz steps.</summary>
    public const int ChunkLength = 1500;

    /// <summary>Chunks made up front: the first minute.</summary>
    public const int InitialChunks = 2;

    /// <summary>20 minutes at 50 Hz: a flight longer than any tank lasts.</summary>
    public const int MaximumPoses = ChunkLength * 40;

    private readonly GhostPose[]?[] chunks = new GhostPose[MaximumPoses / ChunkLength][];

    public GhostPoseBuffer()
    {
        for (var i = 0; i < InitialChunks; i++)
        {
            chunks[i] = new GhostPose[ChunkLength];
        }
    }

    public int Count { get; private set; }

    /// <summary>Appends <paramref name="pose"/>; false (and nothing kept) once the buffer is full.</summary>
    public bool Add(in GhostPose pose)
    {
        if (Count >= MaximumPoses)
        {
            return false;
        }

        var chunk = chunks[Count / ChunkLength] ??= new GhostPose[ChunkLength];
        chunk[Count % ChunkLength] = pose;
        Count++;
        return true;
    }

    public GhostPose this[int index] => (uint)index < (uint)Count
        ? chunks[index / ChunkLength]![index % ChunkLength]
        : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Forgets the poses, keeping the chunks for the next flight.</summary>
    public void Clear() => Count = 0;

    /// <summary>A copy of the poses in order.</summary>
    public GhostPose[] ToArray()
    {
        var copy = new GhostPose[Count];
        for (var start = 0; start < Count; start += ChunkLength)
        {
            var length = Math.Min(ChunkLength, Count - start);
            Array.Copy(chunks[start / ChunkLength]!, 0, copy, start, length);
        }

        return copy;
    }
}
