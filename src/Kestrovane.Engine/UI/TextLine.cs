namespace Kestrovane.Engine.UI;

/// <summary>
/// One laid-out line: its characters (a view into the text's own characters, valid until the text changes),
/// and its box's left edge, top edge and width in the element's local units.
/// </summary>
public readonly record struct TextLine(ReadOnlyMemory<char> Characters, float X, float Top, float Width)
{
    /// <summary>The line as a string; makes one (allocates) unless the line is a whole string. Draw from <see cref="Characters"/>.</summary>
    public string Text => Characters.ToString();
}
