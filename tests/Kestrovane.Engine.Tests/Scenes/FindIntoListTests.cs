/*
 * Checks that FindObjectsByType fills a caller's list, replacing its contents, includes inactive
 * objects only on request, and allocates nothing on repeated calls.
 */
using Kestrovane.Engine.Hosting;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Tests.Scenes;

public class FindIntoListTests
{
    private sealed class Marker : Behaviour
    {
    }

    [Fact]
    public void FindsInactiveOnesOnRequestReplacesTheListAndAllocatesNothingOnceItHasRoom()
    {
        _ = new HeadlessHost();
        var active = new GameObject("active").AddComponent<Marker>();
        var hiddenObject = new GameObject("hidden");
        var hidden = new GameObject("child", hiddenObject.Transform).AddComponent<Marker>();
        hiddenObject.SetActive(false);
        // Three stale entries show that the list is replaced, not appended to, and give it room
        // for the two results, so the measured calls need not grow it.
        var found = new List<Marker> { active, active, active };

        GameObject.FindObjectsByType(found);
        Assert.Equal([active], found);
        GameObject.FindObjectsByType(found, includeInactive: true);
        Assert.Equal([active, hidden], found);

        var before = AllocationMeter.Start();
        for (var i = 0; i < 100; i++)
        {
            GameObject.FindObjectsByType(found, includeInactive: true);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
