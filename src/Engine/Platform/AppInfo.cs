using System.Reflection;

namespace Quorvel.Engine;

/// <summary>
/// What the build says about the installed game. Its version is set once, in the build's common settings, and
/// every project of the game carries it.
/// </summary>
public static class AppInfo
{
    private static readonly string Informational =
        typeof(AppInfo).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
        ?? typeof(AppInfo).Assembly.GetName().Version?.ToString(3)
        ?? "0.0.0";

    /// <summary>The version text a player reads (the settings page): "1.0.0".</summary>
    public static string VersionText { get; } = Shorten(Informational);

    /// <summary>The version with the source revision it was built from, when the build knows it: "1.0.0+1a2b3c...".</summary>
    public static string BuildText { get; } = Informational;

    private static string Shorten(string text)
    {
        var plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? text[..plus] : text;
    }
}
