namespace Kestrovane.Engine.UI;

/// <summary>
/// A list of listeners, called in the order they were added; a listener that throws is logged and the rest still
/// run. Adding or removing during a call takes effect from the next call, so a listener may remove itself.
/// </summary>
public sealed class UIEvent
{
    // Replaced, never changed in place: a call walks the array it started with. Only adding and removing allocate.
    private Action[] listeners = [];

    public int ListenerCount => listeners.Length;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners = [.. listeners, listener];
    }

    public void RemoveListener(Action listener)
    {
        var index = Array.IndexOf(listeners, listener);
        if (index >= 0)
        {
            listeners = [.. listeners.AsSpan(0, index), .. listeners.AsSpan(index + 1)];
        }
    }

    public void RemoveAllListeners() => listeners = [];

    public bool HasListener(Action listener) => Array.IndexOf(listeners, listener) >= 0;

    public void Invoke()
    {
        foreach (var listener in listeners)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Diagnostics.Log.Exception(e);
            }
        }
    }
}
