namespace Kestrovane.Engine.Scenes;

/// <summary>How an object shows in the authoring hierarchy and whether it is saved with the scene.</summary>
[Flags]
public enum HideFlags
{
    None = 0,
    HideInHierarchy = 1,
    DontSave = 2,
    HideAndDontSave = HideInHierarchy | DontSave,
}
