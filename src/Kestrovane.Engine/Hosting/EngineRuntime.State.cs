namespace Kestrovane.Engine.Hosting;

// Runtime-owned state behind static front doors (render settings, screen, preferences, the game's bindings):
// one slot per state type, found by an index fixed per type rather than a lookup, so the doors stay cheap
// on hot paths.
public sealed partial class EngineRuntime
{
    private static int stateSlotCount;

    private object?[] states = [];

    /// <summary>This runtime's state of type <typeparamref name="T"/>, created on first use.</summary>
    public T State<T>() where T : class, new()
    {
        var index = StateSlot<T>.Index;
        var slots = states;
        if ((uint)index < (uint)slots.Length && slots[index] is T state)
        {
            return state;
        }

        return AddState<T>(index);
    }

    private T AddState<T>(int index) where T : class, new()
    {
        if (index >= states.Length)
        {
            Array.Resize(ref states, Math.Max(index + 1, states.Length * 2));
        }

        var state = new T();
        states[index] = state;
        return state;
    }

    /// <summary>A runtime created after another starts from copies of the state that carries over.</summary>
    private void CarryStateFrom(EngineRuntime? previous)
    {
        if (previous is null)
        {
            return;
        }

        var from = previous.states;
        states = new object?[from.Length];
        for (var i = 0; i < from.Length; i++)
        {
            if (from[i] is ICarriedState carried)
            {
                states[i] = carried.CarryOver();
            }
        }
    }

    private static class StateSlot<T>
    {
        public static readonly int Index = Interlocked.Increment(ref stateSlotCount) - 1;
    }
}
