namespace Kestrovane.Engine.Storage;

/// <summary>
/// Held by a save while it reads, merges and replaces the preference file, so two instances of the game never
/// merge into the same old file. It is an advisory lock on a small file beside the preference file (which every
/// save replaces, so it cannot carry a lock itself); the system drops it when its holder dies.
/// </summary>
internal sealed class SaveLock : IDisposable
{
    private static readonly TimeSpan retryInterval = TimeSpan.FromMilliseconds(10);

    private readonly FileStream? stream;

    private SaveLock(FileStream? stream, bool waitedOut)
    {
        this.stream = stream;
        WaitedOut = waitedOut;
    }

    /// <summary>True when another holder kept the lock past the patience given and the save goes ahead without it.</summary>
    public bool WaitedOut { get; }

    /// <summary>
    /// Takes the lock at <paramref name="path"/>, waiting up to <paramref name="patience"/> for another holder.
    /// Never fails: where no lock file can be made (a full disk, a read-only folder) the save goes ahead without
    /// one and its own write says why it fails.
    /// </summary>
    public static SaveLock Acquire(string path, TimeSpan patience)
    {
        // Counted in waits rather than read from the clock: a save is no place for the wall clock.
        var waitsLeft = (int)Math.Ceiling(patience / retryInterval);
        while (true)
        {
            try
            {
                return new SaveLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None), waitedOut: false);
            }
            catch (IOException) when (File.Exists(path))
            {
                // Another save holds it.
                if (waitsLeft-- <= 0)
                {
                    return new SaveLock(null, waitedOut: true);
                }

                Thread.Sleep(retryInterval);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return new SaveLock(null, waitedOut: false);
            }
        }
    }

    public void Dispose() => stream?.Dispose();
}
