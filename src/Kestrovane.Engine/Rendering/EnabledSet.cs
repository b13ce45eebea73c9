using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Rendering;

/// <summary>
/// The enabled instances of one component type, in the order they were enabled, read per runtime so that
/// tests running several engines never see each other's cameras, lights or renderers.
/// </summary>
internal sealed class EnabledSet<T> where T : Component
{
    private readonly List<T> enabled = [];
    private readonly List<T> current = [];

    public void Add(T item) => enabled.Add(item);

    public void Remove(T item) => enabled.Remove(item);

    /// <summary>Appends the live members of <paramref name="runtime"/> to <paramref name="results"/>.</summary>
    public void Collect(EngineRuntime runtime, List<T> results)
    {
        foreach (var item in enabled)
        {
            if (!item.IsDestroyed && item.GameObject.Runtime == runtime)
            {
                results.Add(item);
            }
        }
    }

    /// <summary>The first live member of the current runtime that matches, without touching the shared list.</summary>
    public T? FirstInCurrentRuntime(Func<T, bool> match)
    {
        var runtime = EngineRuntime.Current;
        foreach (var item in enabled)
        {
            if (!item.IsDestroyed && item.GameObject.Runtime == runtime && match(item))
            {
                return item;
            }
        }

        return null;
    }

    /// <summary>The live members of the current runtime, in a list reused by the next call.</summary>
    public IReadOnlyList<T> ForCurrentRuntime()
    {
        current.Clear();
        Collect(EngineRuntime.Current, current);
        return current;
    }
}
