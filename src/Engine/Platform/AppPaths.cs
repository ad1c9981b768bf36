namespace Quorvel.Engine;

/// <summary>
/// Where the program keeps its files. The user data folder holds the preferences database and the log:
/// the --data-dir value when the host passes one; otherwise $XDG_DATA_HOME/quorvel (when set to an absolute path)
/// or ~/.local/share/quorvel on Linux, and the local application data folder + "Quorvel" on Windows and macOS.
/// </summary>
public static class AppPaths
{
    /// <summary>The folder the program runs from; settings.json and the Resources folder sit here.</summary>
    public static string ProgramFolder => AppContext.BaseDirectory;

    /// <summary>
    /// Resolves the user data folder and creates it when missing. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the folder cannot be made.
    /// </summary>
    /// <param name="dataDirOverride">The --data-dir value given on the command line, or null.</param>
    public static string GetDataFolder(string? dataDirOverride = null)
    {
        var folder = ResolveDataFolder(dataDirOverride, Environment.GetEnvironmentVariable, CurrentPlatform());
        Directory.CreateDirectory(folder);
        return folder;
    }

    internal enum HostPlatform
    {
        Linux,
        Windows,
        MacOS,
    }

    internal static HostPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? HostPlatform.Windows
        : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
        : HostPlatform.Linux;

    internal static string ResolveDataFolder(string? dataDirOverride, Func<string, string?> environment, HostPlatform platform)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOverride))
        {
            return Path.GetFullPath(dataDirOverride);
        }

        if (platform is HostPlatform.Windows or HostPlatform.MacOS)
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (!string.IsNullOrEmpty(local))
            {
                return Path.Combine(local, "Quorvel");
            }
        }
        else
        {
            // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, "quorvel");
            }
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", "quorvel");
    }
}
