/*
 * Checks the order in which DataPaths picks the data folder and the preference file from the
 * command line, environment variables and platform defaults. Each test passes a fake variable
 * lookup and a platform flag, so neither the machine's real variables nor its system decides which
 * rule applies.
 */
using Kestrovane.Engine.Storage;

namespace Kestrovane.Engine.Tests.Storage;

public sealed class DataPathsTests
{
    /// <summary>
    /// Takes names and values in alternation, so the count must be even. An unlisted name yields
    /// null, as if unset, while "" stands for a variable set to nothing.
    /// </summary>
    private static Func<string, string?> Environment(params string[] pairs)
    {
        var values = new Dictionary<string, string>();
        for (var i = 0; i < pairs.Length; i += 2)
        {
            values[pairs[i]] = pairs[i + 1];
        }

        return name => values.GetValueOrDefault(name);
    }

    /// <summary>
    /// The override is used as it stands, while the XDG folder gains a subfolder. A relative or
    /// empty XDG value falls through to HOME.
    /// </summary>
    [Theory]
    [InlineData("/data/k", "/xdg", "/home/pilot", "/data/k")]
    [InlineData("", "/xdg", "/home/pilot", "/xdg/Kestrovane")]
    [InlineData("", "relative/xdg", "/home/pilot", "/home/pilot/.local/share/Kestrovane")]
    [InlineData("", "", "/home/pilot", "/home/pilot/.local/share/Kestrovane")]
    public void TheDataFolderOnLinux(string dataDir, string xdgDataHome, string home, string expected)
    {
        var environment = Environment("KESTROVANE_DATA_DIR", dataDir, "XDG_DATA_HOME", xdgDataHome, "HOME", home);

        Assert.Equal(expected, DataPaths.ResolveDataDirectory(environment, isLinux: true));
    }

    [Fact]
    public void ElsewhereTheDataFolderIsUnderLocalApplicationData()
    {
        // The full name is needed because the helper method Environment hides the class here.
        var expected = Path.Combine(System.Environment.GetFolderPath(System.Environment.SpecialFolder.LocalApplicationData), "Kestrovane");

        Assert.Equal(expected, DataPaths.ResolveDataDirectory(Environment("HOME", "/home/pilot"), isLinux: false));
    }

    /// <summary>
    /// Null and "" both count as no choice and pass on to the next source.
    /// </summary>
    [Theory]
    [InlineData("/cli/p.json", "/env/p.json", "/cli/p.json")]
    [InlineData(null, "/env/p.json", "/env/p.json")]
    [InlineData("", "/env/p.json", "/env/p.json")]
    [InlineData(null, "", "/data/k/preferences.json")]
    public void ThePreferenceFileComesFromTheCommandLineThenTheEnvironmentThenTheDataFolder(string? commandLine, string prefsVariable, string expected)
    {
        var environment = Environment("KESTROVANE_PREFS", prefsVariable, "KESTROVANE_DATA_DIR", "/data/k");

        Assert.Equal(expected, DataPaths.ResolvePreferencesPath(commandLine, environment, isLinux: true));
    }

    [Fact]
    public void ARelativeOverrideIsMadeAbsolute()
    {
        Assert.Equal(Path.GetFullPath("my.json"), DataPaths.ResolvePreferencesPath("my.json", Environment(), isLinux: true));
    }
}
