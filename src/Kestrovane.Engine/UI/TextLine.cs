namespace Kestrovane.Engine.UI;

/// <summary>One laid-out line: its characters, and its box's left edge, top edge and width in the element's local units.</summary>
public readonly record struct TextLine(string Text, float X, float Top, float Width);
