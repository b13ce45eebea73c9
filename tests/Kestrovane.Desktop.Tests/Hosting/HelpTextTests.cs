/*
 * Takes the scene names from the App's own help text instead of a fixed list, then runs each
 * headless for two frames, so a scene added to the help is tested with no change here.
 */
using System.Text.RegularExpressions;

namespace Kestrovane.Desktop.Tests.Hosting;

public sealed partial class HelpTextTests : IDisposable
{
    private readonly string directory = Directory.CreateTempSubdirectory("kestrovane-help-").FullName;

    public void Dispose() => Directory.Delete(directory, recursive: true);

    /// <summary>--help names the game's scenes and the showcases, and every scene it names starts.</summary>
    [Fact]
    public void Help_names_the_scenes_and_each_one_starts()
    {
        var prefs = Path.Combine(directory, "prefs.json");
        var (code, output, _) = AppProcess.Run(prefs, "--help");
        Assert.Equal(0, code);

        var lines = output.Split('\n');
        var scene = Array.FindIndex(lines, l => l.TrimStart().StartsWith("--scene", StringComparison.Ordinal));
        // The option's text may wrap, so it runs up to the next line that starts with "--";
        // another option has to follow --scene.
        var next = Array.FindIndex(lines, scene + 1, l => l.TrimStart().StartsWith("--", StringComparison.Ordinal));
        var names = QuotedName().Matches(string.Join(' ', lines[scene..next])).Select(m => m.Groups[1].Value).Distinct().ToArray();
        // Assert.Subset takes the larger set first: help may name more scenes than these three,
        // but not fewer.
        Assert.Subset(names.ToHashSet(), new HashSet<string> { "MainMenu", "LaunchPrototype", "ui-showcase" });

        foreach (var name in names)
        {
            var (started, _, errors) = AppProcess.Run(prefs, "--headless", "--frames", "2", "--scene", name);
            Assert.True(started == 0, $"--scene {name}: exit {started}: {errors}");
        }
    }

    [GeneratedRegex("\"([^\"]+)\"")]
    private static partial Regex QuotedName();
}
