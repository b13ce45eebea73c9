namespace Kestrovane.Engine.Scenes;

/// <summary>A scene as objects see it: its name, whether it holds the objects kept across loads, and whether it is still loaded. Objects point at their scene; it keeps no list of them.</summary>
public sealed class Scene
{
    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
    }

    public string Name { get; }

    /// <summary>The pseudo-scene of objects kept across scene loads.</summary>
    public bool IsPersistent { get; }

    public bool IsLoaded { get; internal set; } = true;

    public override string ToString() => Name;
}
