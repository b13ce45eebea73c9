using Kestrovane.Engine.Rendering;

namespace Kestrovane.Engine.UI;

/// <summary>The tints a selectable gives its target graphic in each state (multiplied with the graphic's own colour).</summary>
public readonly record struct ColorBlock(Color NormalColor, Color PressedColor, Color DisabledColor, float ColorMultiplier = 1f)
{
    public static ColorBlock Default => new(Color.White, new Color(0.78431374f, 0.78431374f, 0.78431374f, 1f), new Color(0.78431374f, 0.78431374f, 0.78431374f, 0.5f));
}
