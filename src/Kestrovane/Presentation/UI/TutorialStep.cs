namespace Kestrovane.Presentation.UI;

/// <summary>One tutorial page or hint. <see cref="Anchor"/> names the HUD element it outlines, or is empty for none.</summary>
public sealed record TutorialStep(string Id, string Title, string Body, string Anchor);
