using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Scenes;

/// <summary>
/// Scenes by name. A scene is a builder registered in code; loading one replaces the current scene at the
/// end of the frame (everything not kept across loads is disabled, then destroyed).
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> builders = new(StringComparer.Ordinal);

    /// <summary>Raised with the scene's name after its objects were created and enabled, before their first frame.</summary>
    public static event Action<string>? SceneLoaded;

    public static string ActiveSceneName => EngineRuntime.Current.ActiveScene.Name;

    public static void RegisterScene(string name, Action build) => builders[name] = build;

    public static bool HasScene(string name) => builders.ContainsKey(name);

    /// <summary>Requests a scene; it replaces the current one at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"Scene \"{name}\" is not registered.", nameof(name));
        }

        EngineRuntime.Current.RequestSceneLoad(name);
    }

    internal static Action Builder(string name) => builders[name];

    internal static void RaiseSceneLoaded(string name) => SceneLoaded?.Invoke(name);
}
