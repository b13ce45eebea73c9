/*
 * Searches the runtime's object list from oldest to newest, so the earliest match wins and results
 * follow creation order. Inactive objects are skipped unless the caller includes them, a choice
 * FindByName does not offer.
 */
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Engine.Hosting;

// Finds: objects and components by type or name, in creation order.
public sealed partial class EngineRuntime
{
    internal T? FindFirst<T>(bool includeInactive) where T : class
    {
        foreach (var gameObject in objects)
        {
            if (!includeInactive && !gameObject.ActiveInHierarchy)
            {
                continue;
            }

            var found = gameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal T[] FindAll<T>(bool includeInactive) where T : class
    {
        var results = new List<T>();
        FindAll(results, includeInactive);
        return results.ToArray();
    }

    /// <summary>
    /// Adds to the caller's list without clearing it first, and relies on GetComponents appending
    /// for each object.
    /// </summary>
    internal void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        foreach (var gameObject in objects)
        {
            if (includeInactive || gameObject.ActiveInHierarchy)
            {
                gameObject.GetComponents(results);
            }
        }
    }

    internal GameObject? FindByName(string name)
    {
        foreach (var gameObject in objects)
        {
            // The comparison is exact and case-sensitive: "door" does not find "Door".
            if (gameObject.ActiveInHierarchy && gameObject.Name == name)
            {
                return gameObject;
            }
        }

        return null;
    }
}
