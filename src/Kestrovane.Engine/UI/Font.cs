namespace Kestrovane.Engine.UI;

/// <summary>A typeface by name. The engine has one built-in font; hosts map it to a real face.</summary>
public sealed class Font
{
    private Font(string name) => Name = name;

    /// <summary>The engine's built-in default font (a bold-capable sans-serif).</summary>
    public static Font Default { get; } = new("Default");

    public string Name { get; }

    public override string ToString() => Name;
}
