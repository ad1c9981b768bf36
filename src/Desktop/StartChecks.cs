using Quorvel.Engine;

namespace Quorvel.Desktop;

/// <summary>
/// What the program checks before it opens a window, so that a bad path is a clear error at once rather than a
/// crash or a failure after the whole run: the screenshot path can be written, the data folder can be used.
/// </summary>
internal static class StartChecks
{
    /// <summary>The exit code of a copy that finds its data folder in use by another running copy.</summary>
    public const int FolderInUseExitCode = 5;

    /// <summary>The data folder, made when missing; a bad one is a <see cref="FormatException"/> naming it.</summary>
    public static string DataFolder(string? dataDirectory)
    {
        try
        {
            return AppPaths.GetDataFolder(DesktopHost.ProgramName, dataDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new FormatException($"The data folder '{dataDirectory ?? "(default)"}' cannot be used: {ex.Message}");
        }
    }

    /// <summary>The data folder's lock, or null when another running copy holds it; a folder that cannot hold one is a <see cref="FormatException"/>.</summary>
    public static DataFolderLock? LockDataFolder(string folder)
    {
        try
        {
            return DataFolderLock.TryAcquire(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"The data folder '{folder}' cannot be used: {ex.Message}");
        }
    }

    /// <summary>Checks that a screenshot can be saved at the path (its folder is made when missing); a <see cref="FormatException"/> when not.</summary>
    public static void ScreenshotPath(string path)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new FormatException($"--screenshot '{path}' is not a usable path: {ex.Message}");
        }

        if (!string.Equals(Path.GetExtension(full), ".png", StringComparison.OrdinalIgnoreCase))
        {
            throw new FormatException($"--screenshot '{path}' must name a .png file.");
        }

        if (Directory.Exists(full))
        {
            throw new FormatException($"--screenshot '{path}' is a folder, not a file.");
        }

        try
        {
            var folder = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(folder);
            using var probe = new FileStream(Path.Combine(folder, $".quorvel-probe-{Environment.ProcessId}"), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"--screenshot '{path}' cannot be written: {ex.Message}");
        }
    }
}
