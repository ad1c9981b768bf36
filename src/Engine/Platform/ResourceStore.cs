using System.Diagnostics.CodeAnalysis;

namespace Quorvel.Engine;

/// <summary>One text of a resource folder: its name without extension, its path under the root, and its text.</summary>
public sealed record ResourceText(string Name, string Path, string Text);

/// <summary>
/// The resources packaged with the program, read by path under one root folder ("Resources" beside the program
/// unless told otherwise). Paths are relative and "/" separated; the extension may be left out: "levels/level_1"
/// finds levels/level_1.json or levels/level_1.txt when no file of that exact name exists (the first by ordinal
/// name order when several match).
/// A path that would leave the root (a ".." part, an absolute path, a drive letter, a link pointing outside the
/// root) is refused: it is reported as not found and logged as a warning. The files of each folder are listed
/// once (and again when the folder changes), so finding a text by its name costs no listing.
/// </summary>
public sealed class ResourceStore
{
    public const string DefaultFolderName = "Resources";

    /// <summary>The extensions of files that count as texts, for lookups without extension and for folders.</summary>
    public static IReadOnlySet<string> TextExtensions { get; } =
        new HashSet<string>([".json", ".txt", ".csv", ".xml", ".yaml", ".yml"], StringComparer.OrdinalIgnoreCase);

    private const int MaxLinkHops = 40;
    private string? _realRoot;

    public ResourceStore(string? root = null)
    {
        Root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root ?? Path.Combine(AppContext.BaseDirectory, DefaultFolderName)));
    }

    public string Root { get; }

    /// <summary>True when a file exists at the path, with or without its extension.</summary>
    public bool Exists(string path) => Find(path, textOnly: false) is not null;

    /// <summary>The text at the path, or null when there is none (or the path was refused).</summary>
    public string? LoadText(string path) => TryLoadText(path, out var text) ? text : null;

    public bool TryLoadText(string path, [NotNullWhen(true)] out string? text)
    {
        text = null;
        var file = Find(path, textOnly: true);
        if (file is null)
        {
            return false;
        }

        try
        {
            text = File.ReadAllText(file);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The resource \"{path}\" cannot be read: {ex.Message}");
            return false;
        }
    }

    /// <summary>The bytes of the file at the path (any kind of file), or null when there is none.</summary>
    public byte[]? LoadBytes(string path)
    {
        var file = Find(path, textOnly: false);
        if (file is null)
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The resource \"{path}\" cannot be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// Every text directly in the folder ("" is the root), in ordinal order of the file names; subfolders are not
    /// entered. Empty when the folder does not exist or the path was refused.
    /// </summary>
    public IReadOnlyList<ResourceText> LoadAllTexts(string folder)
    {
        if (!TrySplit(folder, out var parts))
        {
            return [];
        }

        var directory = Path.Combine([Root, .. parts]);
        if (!Directory.Exists(directory) || !IsInsideRoot(directory))
        {
            return [];
        }

        var prefix = parts.Length == 0 ? "" : string.Join('/', parts) + "/";
        var result = new List<ResourceText>();
        foreach (var file in Directory.EnumerateFiles(directory).Order(StringComparer.Ordinal))
        {
            if (!TextExtensions.Contains(Path.GetExtension(file)) || !IsInsideRoot(file))
            {
                continue;
            }

            try
            {
                var name = Path.GetFileNameWithoutExtension(file);
                result.Add(new ResourceText(name, prefix + Path.GetFileName(file), File.ReadAllText(file)));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The resource \"{prefix}{Path.GetFileName(file)}\" cannot be read: {ex.Message}");
            }
        }

        return result;
    }

    private string? Find(string path, bool textOnly)
    {
        if (!TrySplit(path, out var parts) || parts.Length == 0)
        {
            return null;
        }

        var exact = Path.Combine([Root, .. parts]);
        var index = IndexOf(Path.GetDirectoryName(exact)!);
        if (index is null)
        {
            return null;
        }

        var found = index.Find(parts[^1], textOnly);
        if (found is not null && !(index.InsideRoot && (!found.IsLink || IsInsideRoot(found.Path))))
        {
            Log.Warning($"Resource path refused, it leads outside the resources folder: \"{path}\"");
            return null;
        }

        return found?.Path;
    }

    /// <summary>
    /// The files of a folder by name, listed once and listed again only when the folder itself changed (a file
    /// added, removed or renamed), so a lookup by name costs no listing of the folder.
    /// </summary>
    private FolderIndex? IndexOf(string directory)
    {
        DateTime stamp;
        try
        {
            if (!Directory.Exists(directory))
            {
                return null;
            }

            stamp = Directory.GetLastWriteTimeUtc(directory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        lock (_folders)
        {
            if (_folders.TryGetValue(directory, out var known) && known.Stamp == stamp)
            {
                return known;
            }
        }

        var index = new FolderIndex(directory, stamp, IsInsideRoot(directory));
        // A folder's time stamp is coarse (a clock tick, whole seconds on some file systems): a file added in
        // the same tick as the last change leaves the stamp as it was. A listing is kept only once its folder
        // has been still for longer than that, so a file written just now is never missed.
        if (DateTime.UtcNow - stamp > StampResolution)
        {
            lock (_folders)
            {
                _folders[directory] = index;
            }
        }

        return index;
    }

    private static readonly TimeSpan StampResolution = TimeSpan.FromSeconds(2);

    private readonly Dictionary<string, FolderIndex> _folders = new(StringComparer.Ordinal);

    private sealed record IndexedFile(string Path, bool IsLink);

    private sealed class FolderIndex
    {
        // Each name: the files of that exact name, then those that have it without their extension, in ordinal order.
        private readonly Dictionary<string, IndexedFile> _exact = new(StringComparer.Ordinal);
        private readonly Dictionary<string, IndexedFile[]> _byStem = new(StringComparer.Ordinal);

        public FolderIndex(string directory, DateTime stamp, bool insideRoot)
        {
            Stamp = stamp;
            InsideRoot = insideRoot;
            var stems = new Dictionary<string, List<IndexedFile>>(StringComparer.Ordinal);
            try
            {
                foreach (var file in Directory.EnumerateFiles(directory).Order(StringComparer.Ordinal))
                {
                    var entry = new IndexedFile(file, new FileInfo(file).LinkTarget is not null);
                    _exact[Path.GetFileName(file)] = entry;
                    var stem = Path.GetFileNameWithoutExtension(file);
                    if (!stems.TryGetValue(stem, out var list))
                    {
                        stems[stem] = list = [];
                    }

                    list.Add(entry);
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The resource folder {directory} cannot be listed: {ex.Message}");
            }

            foreach (var (stem, files) in stems)
            {
                _byStem[stem] = [.. files];
            }
        }

        public DateTime Stamp { get; }

        /// <summary>The folder itself, links followed, lies inside the root.</summary>
        public bool InsideRoot { get; }

        public IndexedFile? Find(string name, bool textOnly)
        {
            if (_exact.TryGetValue(name, out var file))
            {
                return file;
            }

            if (_byStem.TryGetValue(name, out var files))
            {
                foreach (var candidate in files)
                {
                    if (!textOnly || TextExtensions.Contains(Path.GetExtension(candidate.Path)))
                    {
                        return candidate;
                    }
                }
            }

            return null;
        }
    }

    /// <summary>Splits a resource path into its parts; false (with a warning) for a path that would leave the root.</summary>
    internal static bool TrySplit(string path, out string[] parts)
    {
        ArgumentNullException.ThrowIfNull(path);
        parts = [];
        var normalized = path.Replace('\\', '/');
        var refused = normalized.StartsWith('/')
                      || Path.IsPathRooted(path)
                      || normalized.Contains(':')
                      || normalized.Contains('\0');
        var list = new List<string>();
        if (!refused)
        {
            foreach (var part in normalized.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                if (part == ".")
                {
                    continue;
                }

                // "..", and any name of dots only (which Windows would shorten), climbs out.
                if (part.Trim('.').Length == 0)
                {
                    refused = true;
                    break;
                }

                list.Add(part);
            }
        }

        if (refused)
        {
            Log.Warning($"Resource path refused, it leads outside the resources folder: \"{path}\"");
            return false;
        }

        parts = [.. list];
        return true;
    }

    // Follows every link on the way, so a link inside the folder that points elsewhere is caught.
    private bool IsInsideRoot(string fullPath)
    {
        try
        {
            _realRoot ??= RealPath(Root);
            var real = RealPath(fullPath);
            var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
            return real.Equals(_realRoot, comparison) || real.StartsWith(_realRoot + Path.DirectorySeparatorChar, comparison);
        }
        catch (IOException)
        {
            return false;
        }
    }

    internal static string RealPath(string fullPath)
    {
        var hops = 0;
        return Resolve(Path.GetFullPath(fullPath), ref hops);

        static string Resolve(string path, ref int hops)
        {
            var root = Path.GetPathRoot(path)!;
            var current = root;
            foreach (var part in path[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries))
            {
                var next = Path.Combine(current, part);
                var target = new FileInfo(next).LinkTarget;
                if (target is not null)
                {
                    if (++hops > MaxLinkHops)
                    {
                        throw new IOException($"Too many links under {path}.");
                    }

                    next = Resolve(Path.GetFullPath(Path.Combine(current, target)), ref hops);
                }

                current = next;
            }

            return current;
        }
    }
}
