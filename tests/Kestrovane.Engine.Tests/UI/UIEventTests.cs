/*
 * Checks that UIEvent.Invoke runs the listeners present when it began: one that removes itself and
 * adds another midway neither skips its successor nor runs the newcomer until the next Invoke.
 */
using Kestrovane.Engine.UI;

namespace Kestrovane.Engine.Tests.UI;

public class UIEventTests
{
    [Fact]
    public void ListenersChangedDuringAnInvokeTakeEffectFromTheNextOne()
    {
        var calls = new List<string>();
        var onClick = new UIEvent();
        // Declared before the lambda, which must name itself to be removed.
        Action? once = null;
        once = () =>
        {
            calls.Add("once");
            onClick.RemoveListener(once!);
            onClick.AddListener(() => calls.Add("added"));
        };
        onClick.AddListener(once);
        onClick.AddListener(() => calls.Add("after"));

        onClick.Invoke();
        Assert.Equal(["once", "after"], calls);

        calls.Clear();
        onClick.Invoke();
        Assert.Equal(["after", "added"], calls);
        Assert.Equal(2, onClick.ListenerCount);
    }
}
