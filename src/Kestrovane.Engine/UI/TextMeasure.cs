namespace Kestrovane.Engine.UI;

/// <summary>The measurer texts lay out with; hosts install theirs when their font is loaded.</summary>
public static class TextMeasure
{
    private static ITextMeasurer current = new HeadlessTextMeasurer();

    public static ITextMeasurer Current
    {
        get => current;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            current = value;
            Version++;
        }
    }

    /// <summary>Bumped when the measurer changes, so texts lay out again.</summary>
    public static int Version { get; private set; }
}
