using Kestrovane.Engine.Hosting;

namespace Kestrovane.Presentation.UI;

/// <summary>
/// What the next main menu tells the player once (a replay that could not be shown, or one that ended otherwise
/// than recorded): the runtime keeps it, so it outlives the scene load that follows.
/// </summary>
public sealed class MenuNotice
{
    private string? text;

    /// <summary>The notice of <paramref name="runtime"/>.</summary>
    public static MenuNotice Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.State<MenuNotice>();
    }

    /// <summary>Adds <paramref name="line"/> to what the next main menu shows.</summary>
    public void Post(string line)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(line);
        text = text is null ? line : $"{text}\n{line}";
    }

    /// <summary>The pending text, or null; clears it, so it is shown at most once.</summary>
    public string? Take()
    {
        var taken = text;
        text = null;
        return taken;
    }
}
