namespace Kestrovane.Engine.Content;

/// <summary>The rules resource paths follow: relative, forward slashes, no extension, never above the content folder.</summary>
internal static class ResourcePath
{
    public const string Extension = ".json";

    /// <summary>What is wrong with <paramref name="path"/> (to follow "it"), or null when it is acceptable.</summary>
    public static string? Problem(string? path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            return "is empty";
        }

        if (path.Contains('\\'))
        {
            return "contains a backslash (resource paths use forward slashes)";
        }

        if (path.StartsWith('/') || Path.IsPathRooted(path) || path.Contains(':'))
        {
            return "is absolute";
        }

        if (path.Any(char.IsControl))
        {
            return "contains a control character";
        }

        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0)
            {
                return "has an empty folder name";
            }

            if (segment is "." or "..")
            {
                return "names a relative folder (\".\" or \"..\")";
            }
        }

        return null;
    }

    /// <summary>The asset file for an acceptable path, or null when it would resolve outside <paramref name="root"/>.</summary>
    public static string? FileUnder(string root, string path)
    {
        var fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        var file = Path.GetFullPath(Path.Combine(fullRoot, path + Extension));
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
            ? StringComparison.OrdinalIgnoreCase
            : StringComparison.Ordinal;
        return file.StartsWith(fullRoot + Path.DirectorySeparatorChar, comparison) ? file : null;
    }
}
