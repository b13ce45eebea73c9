using Kestrovane.Engine.Diagnostics;
using Kestrovane.Engine.Scenes;

namespace Kestrovane.Presentation.UI;

/// <summary>Scene loads the menus start: an unknown name is logged and the current scene stays.</summary>
internal static class SceneNavigation
{
    public static bool CanLoad(string sceneName)
    {
        if (SceneManager.HasScene(sceneName))
        {
            return true;
        }

        Log.Error($"Cannot load the scene \"{sceneName}\": no scene has that name; staying in \"{SceneManager.ActiveSceneName}\".");
        return false;
    }

    public static void Load(string sceneName)
    {
        if (CanLoad(sceneName))
        {
            SceneManager.LoadScene(sceneName);
        }
    }
}
