using Kestrovane.Engine.Scenes;

namespace Kestrovane.Scenes;

/// <summary>The game's two scenes by name, registered with the engine at start-up.</summary>
public static class GameScenes
{
    public const string MainMenu = "MainMenu";
    public const string LaunchPrototype = "LaunchPrototype";

    public static void RegisterAll()
    {
        SceneManager.RegisterScene(MainMenu, MainMenuScene.Build);
        SceneManager.RegisterScene(LaunchPrototype, LaunchPrototypeScene.Build);
    }
}
