using Kestrovane.Engine.Scenes;

namespace Kestrovane.Scenes;

/// <summary>The menu scene's authored content; its panels arrive with the menus.</summary>
public static class MainMenuScene
{
    public static void Build()
    {
        _ = new GameObject("Main Menu");
    }
}
