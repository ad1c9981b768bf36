namespace Quorvel.Engine;

/// <summary>
/// Holds the user data folder for one running copy of the program: an exclusive lock on the file
/// "quorvel.lock" in it, kept until the copy ends. The system lets go of it when the process ends in any way,
/// a crash or a kill included, so a stale lock never keeps the next start out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quorvel.lock";

    private readonly FileStream _file;

    private DataFolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    public string Folder { get; }

    /// <summary>The folder's lock, or null when another running copy holds it.</summary>
    /// <exception cref="IOException">The lock file cannot be made for another reason.</exception>
    /// <exception cref="UnauthorizedAccessException">The lock file may not be written.</exception>
    public static DataFolderLock? TryAcquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(folder, file);
        }
        catch (IOException) when (File.Exists(path))
        {
            // The file is there and cannot be had alone: a running copy holds it.
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
