namespace Kestrovane.Engine.Storage;

/// <summary>Where the game keeps its files on this machine: preferences and the log.</summary>
public static class DataPaths
{
    /// <summary>Points the whole data folder elsewhere (portable installs, tests, CI).</summary>
    public const string DataDirectoryVariable = "KESTROVANE_DATA_DIR";

    /// <summary>Points only the preference file elsewhere.</summary>
    public const string PreferencesVariable = "KESTROVANE_PREFS";

    public const string ApplicationFolderName = "Kestrovane";

    public const string PreferencesFileName = "preferences.json";

    public const string LogFileName = "kestrovane.log";

    /// <summary>
    /// $KESTROVANE_DATA_DIR, else $XDG_DATA_HOME/Kestrovane, else ~/.local/share/Kestrovane on Linux and the
    /// local application-data folder elsewhere. Read afresh on every call so a changed environment is seen.
    /// </summary>
    public static string DataDirectory => ResolveDataDirectory(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    public static string DefaultPreferencesPath => Path.Combine(DataDirectory, PreferencesFileName);

    public static string LogFilePath => Path.Combine(DataDirectory, LogFileName);

    /// <summary>The preference file to use: the command line's path, else $KESTROVANE_PREFS, else the default.</summary>
    public static string ResolvePreferencesPath(string? commandLineOverride) =>
        ResolvePreferencesPath(commandLineOverride, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());

    internal static string ResolvePreferencesPath(string? commandLineOverride, Func<string, string?> environment, bool isLinux)
    {
        if (!string.IsNullOrWhiteSpace(commandLineOverride))
        {
            return Path.GetFullPath(commandLineOverride);
        }

        var fromEnvironment = environment(PreferencesVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment))
        {
            return Path.GetFullPath(fromEnvironment);
        }

        return Path.Combine(ResolveDataDirectory(environment, isLinux), PreferencesFileName);
    }

    internal static string ResolveDataDirectory(Func<string, string?> environment, bool isLinux)
    {
        var explicitDirectory = environment(DataDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(explicitDirectory))
        {
            return Path.GetFullPath(explicitDirectory);
        }

        // XDG says a relative XDG_DATA_HOME is invalid and must be ignored.
        var xdgDataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
        {
            return Path.Combine(xdgDataHome, ApplicationFolderName);
        }

        if (isLinux)
        {
            var home = environment("HOME");
            if (string.IsNullOrWhiteSpace(home))
            {
                home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            }

            return Path.Combine(home, ".local", "share", ApplicationFolderName);
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), ApplicationFolderName);
    }
}
