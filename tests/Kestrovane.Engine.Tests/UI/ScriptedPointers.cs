using System.Numerics;
using Kestrovane.Engine.UI;

namespace Kestrovane.Engine.Tests.UI;

/// <summary>Pointers a test sets frame by frame; a pointer keeps its last state until changed or removed.</summary>
internal sealed class ScriptedPointers : IPointerSource
{
    private readonly Dictionary<int, PointerSample> current = [];

    public void Set(int id, Vector2 screenPosition, bool down, PointerButton button = PointerButton.Left) =>
        current[id] = new PointerSample(id, button, screenPosition, down);

    public void Remove(int id) => current.Remove(id);

    public void GetPointers(List<PointerSample> into)
    {
        foreach (var sample in current.Values)
        {
            into.Add(sample);
        }
    }
}
