using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// The enabled instances of one component type in one runtime, in the order they were enabled. Each runtime keeps
/// its own set, so engines running side by side never see each other's cameras, lights or renderers.
/// </summary>
internal sealed class EnabledSet<T> where T : Component
{
    private readonly List<T> enabled = [];
    private readonly List<T> current = [];

    /// <summary>The set of <paramref name="runtime"/>.</summary>
    public static EnabledSet<T> Of(EngineRuntime runtime) => runtime.State<EnabledSet<T>>();

    /// <summary>The set of the runtime <paramref name="item"/> lives in.</summary>
    public static EnabledSet<T> Of(T item) => Of(item.GameObject.Runtime);

    /// <summary>The set of the current runtime.</summary>
    public static EnabledSet<T> OfCurrent => Of(EngineRuntime.Current);

    public void Add(T item) => enabled.Add(item);

    public void Remove(T item) => enabled.Remove(item);

    /// <summary>Appends the live members to <paramref name="results"/>.</summary>
    public void Collect(List<T> results)
    {
        foreach (var item in enabled)
        {
            if (!item.IsDestroyed)
            {
                results.Add(item);
            }
        }
    }

    /// <summary>The first live member that matches.</summary>
    public T? First(Func<T, bool> match)
    {
        foreach (var item in enabled)
        {
            if (!item.IsDestroyed && match(item))
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>The live members, in a list reused by the next call.</summary>
    public IReadOnlyList<T> Live()
    {
        current.Clear();
        Collect(current);
        return current;
    }
}
