/*
 * Keeps one phase's behaviours sorted and calls each enabled one in turn. While Run iterates, Add
 * parks newcomers in pending and Remove blanks slots; Settle then compacts the list and merges the
 * newcomers. Outside a pass there are no holes, which Insert's binary search relies on.
 */
namespace Kestrovane.Engine.Scenes;

/// <summary>
/// Behaviours of one phase in (priority, creation) order. Changes made while the phase runs take effect
/// from the next pass, so iteration never skips or repeats an entry and never allocates.
/// </summary>
internal sealed class PhaseList
{
    private readonly List<Behaviour?> items = [];
    private readonly List<Behaviour> pending = [];
    private int holes;
    private bool iterating;

    public int Count => items.Count - holes + pending.Count;

    public void Add(Behaviour behaviour)
    {
        if (iterating)
        {
            pending.Add(behaviour);
            return;
        }

        Insert(behaviour);
    }

    public void Remove(Behaviour behaviour)
    {
        var pendingIndex = pending.IndexOf(behaviour);
        if (pendingIndex >= 0)
        {
            pending.RemoveAt(pendingIndex);
            return;
        }

        var index = items.IndexOf(behaviour);
        if (index < 0)
        {
            return;
        }

        if (iterating)
        {
            items[index] = null;
            // Blanking the slot instead of removing it keeps the indexes of later entries valid
            // for the running loop.
            holes++;
        }
        else
        {
            items.RemoveAt(index);
        }
    }

    public void Run(Action<Behaviour> call)
    {
        Settle();
        iterating = true;
        try
        {
            var count = items.Count;
            for (var i = 0; i < count; i++)
            {
                var behaviour = items[i];
                // The state is read at call time, so a behaviour disabled earlier in the same pass
                // is skipped too.
                if (behaviour is null || !behaviour.EnabledState)
                {
                    continue;
                }

                try
                {
                    call(behaviour);
                }
                catch (Exception e)
                {
                    // Caught per behaviour, so one that throws does not stop the rest of the
                    // phase.
                    Diagnostics.Log.Exception(e);
                }
            }
        }
        finally
        {
            iterating = false;
            Settle();
        }
    }

    internal static int Compare(Component a, Component b)
    {
        var byPriority = a.Priority.CompareTo(b.Priority);
        return byPriority != 0 ? byPriority : a.CreationOrder.CompareTo(b.CreationOrder);
    }

    private void Settle()
    {
        if (holes > 0)
        {
            items.RemoveAll(static b => b is null);
            holes = 0;
        }

        if (pending.Count > 0)
        {
            foreach (var behaviour in pending)
            {
                Insert(behaviour);
            }

            pending.Clear();
        }
    }

    private void Insert(Behaviour behaviour)
    {
        var low = 0;
        var high = items.Count;
        while (low < high)
        {
            var mid = (low + high) >>> 1;
            // Equal keys go right, after existing entries. With priorities 0, 0, 5 and a newer 0,
            // mid 1 moves low to 2, mid 2 moves high to 2, and the entry lands at index 2.
            if (Compare(items[mid]!, behaviour) <= 0)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        items.Insert(low, behaviour);
    }
}
