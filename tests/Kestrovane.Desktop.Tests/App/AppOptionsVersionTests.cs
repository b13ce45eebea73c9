/*
 * Checks that the command-line parser accepts --version with or without other options, and that
 * the version and usage texts hold what users are told.
 */
using Kestrovane.App;

namespace Kestrovane.Desktop.Tests.App;

public class AppOptionsVersionTests
{
    [Theory]
    [InlineData(new[] { "--version" }, true)]
    [InlineData(new[] { "--prefs", "/tmp/x.json", "--version" }, true)]
    [InlineData(new[] { "--headless", "--frames", "1" }, false)]
    public void Version_is_an_option_that_needs_nothing_else(string[] args, bool version)
    {
        Assert.True(AppOptions.TryParse(args, out var options, out var error), error);
        Assert.Equal(version, options.Version);
    }

    [Fact]
    public void The_version_is_the_project_version_and_the_help_names_the_option()
    {
        // Only the start is compared, so a suffix passes but a new version number must be entered
        // here.
        Assert.StartsWith("0.1.0", AppVersion.Text, StringComparison.Ordinal);
        Assert.Contains("--version", AppOptions.Usage, StringComparison.Ordinal);
    }
}
