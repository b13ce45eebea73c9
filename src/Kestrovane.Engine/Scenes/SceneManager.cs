using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.Scenes;

/// <summary>
/// Scenes by name. A scene is a builder registered in code; loading one replaces the current scene at the
/// end of the frame (everything not kept across loads is disabled, then destroyed). The registered scenes and
/// the listeners belong to the current runtime; a runtime created after it starts with the same.
/// </summary>
public static class SceneManager
{
    /// <summary>Raised with the scene's name after its objects were created and enabled, before their first frame.</summary>
    public static event Action<string>? SceneLoaded
    {
        add => Registry.Loaded += value;
        remove => Registry.Loaded -= value;
    }

    public static string ActiveSceneName => EngineRuntime.Current.ActiveScene.Name;

    private static SceneRegistry Registry => EngineRuntime.Current.State<SceneRegistry>();

    public static void RegisterScene(string name, Action build) => Registry.Builders[name] = build;

    public static bool HasScene(string name) => Registry.Builders.ContainsKey(name);

    /// <summary>Requests a scene; it replaces the current one at the end of this frame.</summary>
    public static void LoadScene(string name)
    {
        if (!HasScene(name))
        {
            throw new ArgumentException($"Scene \"{name}\" is not registered.", nameof(name));
        }

        EngineRuntime.Current.RequestSceneLoad(name);
    }

    internal static Action Builder(string name) => Registry.Builders[name];

    internal static void RaiseSceneLoaded(string name) => Registry.Loaded?.Invoke(name);

    private sealed class SceneRegistry : ICarriedState
    {
        public Dictionary<string, Action> Builders { get; private init; } = new(StringComparer.Ordinal);

        public Action<string>? Loaded { get; set; }

        public object CarryOver() => new SceneRegistry { Builders = new(Builders, StringComparer.Ordinal), Loaded = Loaded };
    }
}
