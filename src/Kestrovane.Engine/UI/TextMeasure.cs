using Kestrovane.Engine.Hosting;

namespace Kestrovane.Engine.UI;

/// <summary>
/// The measurer texts lay out with, the current runtime's; hosts install theirs when their font is loaded, and a
/// runtime created after it keeps it.
/// </summary>
public static class TextMeasure
{
    // Process-wide and only ever incremented atomically, so two measurers never share a number.
    private static int lastVersion;

    public static ITextMeasurer Current
    {
        get => EngineRuntime.Current.State<Installed>().Measurer;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            var installed = EngineRuntime.Current.State<Installed>();
            installed.Measurer = value;
            installed.Version = Interlocked.Increment(ref lastVersion);
        }
    }

    /// <summary>Bumped when the measurer changes, so texts lay out again.</summary>
    public static int Version => EngineRuntime.Current.State<Installed>().Version;

    private sealed class Installed : ICarriedState
    {
        public ITextMeasurer Measurer { get; set; } = new HeadlessTextMeasurer();

        public int Version { get; set; }

        public object CarryOver() => new Installed { Measurer = Measurer, Version = Version };
    }
}
