using System.Reflection;

namespace Kestrovane.App;

/// <summary>The build's version, as the project file sets it (with the source revision when the build knew it).</summary>
public static class AppVersion
{
    public static string Text { get; } =
        typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";
}
