namespace Quorvel.Engine;

/// <summary>
/// Where the program keeps its files. The user data folder holds the preferences database and the log:
/// the --data-dir value when the host passes one; otherwise, for a program named "Game", $XDG_DATA_HOME/game
/// (when set to an absolute path) or ~/.local/share/game on Linux, and the local application data folder +
/// "Game" on Windows and macOS. The host gives the program's name.
/// </summary>
public static class AppPaths
{
    /// <summary>The folder the program runs from; settings.json and the Resources folder sit here.</summary>
    public static string ProgramFolder => AppContext.BaseDirectory;

    /// <summary>
    /// Resolves the user data folder and creates it when missing. Throws <see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/> when the folder cannot be made.
    /// </summary>
    /// <param name="programName">The program's name, as the folder is named after it.</param>
    /// <param name="dataDirOverride">The --data-dir value given on the command line, or null.</param>
    public static string GetDataFolder(string programName, string? dataDirOverride = null)
    {
        var folder = ResolveDataFolder(programName, dataDirOverride, Environment.GetEnvironmentVariable, CurrentPlatform());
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

    internal static string ResolveDataFolder(string programName, string? dataDirOverride, Func<string, string?> environment, HostPlatform platform)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(programName);
        if (!string.IsNullOrWhiteSpace(dataDirOverride))
        {
            return Path.GetFullPath(dataDirOverride);
        }

        if (platform is HostPlatform.Windows or HostPlatform.MacOS)
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            if (!string.IsNullOrEmpty(local))
            {
                return Path.Combine(local, programName);
            }
        }
        else
        {
            // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
            var xdg = environment("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            {
                return Path.Combine(xdg, programName.ToLowerInvariant());
            }
        }

        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }

        return Path.Combine(home, ".local", "share", programName.ToLowerInvariant());
    }
}
