/*
 * Checks how ResourceStore turns a relative name into the text or bytes of a file under one root
 * folder, and that names leading out of that root give null, false or an empty list. xUnit makes a
 * new instance of the class for every test case, so the constructor lays the whole tree and opens
 * a store with no earlier lookups before each one. Files and links are therefore free to change
 * inside a test. Two of the tests do so, to check that the store does not go on answering from an
 * outdated view of a folder.
 */
namespace Quorvel.Engine.Tests.Platform;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly ResourceStore _store;

    public ResourceStoreTests()
    {
        // The numbers 1, 2 and 10 make name order differ from numeric order, which the listing
        // test relies on.
        _folder.Write("Resources/levels/level_1.json", "L1");
        _folder.Write("Resources/levels/level_2.txt", "L2");
        _folder.Write("Resources/levels/level_10.json", "L10");
        _folder.Write("Resources/levels/notes.md", "not a packaged text");
        _folder.Write("Resources/levels/old/level_1.json", "in a subfolder");
        _folder.Write("Resources/SagaMeta.json", "[]");
        _folder.Write("Resources/chests/gold/close.png", "PNG");
        // These two lie beside Resources, so a ".." step or a link can reach a real file; a null
        // result then means refusal, not absence.
        _folder.Write("secret.txt", "outside the root");
        _folder.Write("elsewhere/level_99.json", "outside too");
        // One link stays inside the root, one file link and one folder link leave it. On Windows,
        // making links may need extra rights; a failure here throws in the constructor and fails
        // every case.
        File.CreateSymbolicLink(_folder.File("Resources/levels/alias.json"), _folder.File("Resources/levels/level_1.json"));
        File.CreateSymbolicLink(_folder.File("Resources/levels/escape.txt"), _folder.File("secret.txt"));
        Directory.CreateSymbolicLink(_folder.File("Resources/linked"), _folder.File("elsewhere"));
        _store = new ResourceStore(_folder.File("Resources"));
    }

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// A null expectation stands for both "not found" and "refused". "./levels//level_10" shows
    /// that a dot step and a doubled slash are dropped, and the backslash cases that both
    /// separators count.
    /// </summary>
    [Theory]
    [InlineData("levels/level_1", "L1")]
    [InlineData("levels/level_1.json", "L1")]
    [InlineData("levels/level_2", "L2")]
    [InlineData("./levels//level_10", "L10")]
    [InlineData("levels\\level_2", "L2")]
    [InlineData("SagaMeta", "[]")]
    [InlineData("levels/alias", "L1")] // a link that stays inside the folder is fine
    [InlineData("levels/level_3", null)]
    [InlineData("levels/notes", null)] // not a text kind when named without extension
    [InlineData("levels", null)]
    [InlineData("", null)]
    // paths that leave the folder are refused
    [InlineData("../secret.txt", null)]
    [InlineData("../secret", null)]
    [InlineData("levels/../../secret.txt", null)]
    [InlineData("levels\\..\\..\\secret.txt", null)]
    [InlineData("...", null)]
    [InlineData("C:/secret.txt", null)]
    [InlineData("c:secret.txt", null)]
    [InlineData("levels/escape", null)]
    [InlineData("linked/level_99", null)]
    public void Texts_are_found_by_path_with_or_without_extension_and_never_outside_the_folder(string path, string? expected)
    {
        Assert.Equal(expected, _store.LoadText(path));
        Assert.Equal(expected is not null, _store.TryLoadText(path, out _));
    }

    [Fact]
    public void An_absolute_path_is_refused_even_when_it_points_into_the_folder()
    {
        using var log = Log.Capture();
        Assert.Null(_store.LoadText(_folder.File("secret.txt")));
        // SagaMeta.json exists inside the root, so only the absolute form of the path can explain
        // the null.
        Assert.Null(_store.LoadText(_folder.File("Resources/SagaMeta.json")));
        Assert.False(_store.Exists("/" + "SagaMeta.json"));
        Assert.True(log.Contains("refused"));
    }

    [Fact]
    public void A_folder_known_to_the_store_is_seen_again_once_its_files_change()
    {
        // Both a hit and a miss are asked for first, so that anything the store remembers about
        // the folder is outdated after the changes below.
        Assert.Equal("L1", _store.LoadText("levels/level_1"));
        Assert.Null(_store.LoadText("levels/level_3"));

        _folder.Write("Resources/levels/level_3.txt", "L3");
        _folder.Delete("Resources/levels/level_1.json");
        // (The folder changed with the files; the time is moved on too, for file systems that count whole seconds.)
        Directory.SetLastWriteTimeUtc(_folder.File("Resources/levels"), DateTime.UtcNow.AddSeconds(5));

        Assert.Equal("L3", _store.LoadText("levels/level_3"));
        Assert.Null(_store.LoadText("levels/level_1"));
        Assert.Equal("L2", _store.LoadText("levels/level_2"));
    }

    [Fact]
    public void A_file_added_within_the_same_tick_of_the_folders_time_stamp_is_still_found()
    {
        var levels = _folder.File("Resources/levels");
        var tick = DateTime.UtcNow;
        Directory.SetLastWriteTimeUtc(levels, tick);
        Assert.Null(_store.LoadText("levels/level_3"));

        // The file lands in the same clock tick: the folder's stamp does not move.
        _folder.Write("Resources/levels/level_3.txt", "L3");
        // Puts back the exact stamp seen at the first lookup. A store that compared stamps alone
        // would repeat its earlier miss.
        Directory.SetLastWriteTimeUtc(levels, tick);

        Assert.Equal("L3", _store.LoadText("levels/level_3"));
    }

    [Fact]
    public void A_folder_gives_its_own_texts_in_name_order()
    {
        var texts = _store.LoadAllTexts("levels");

        // Names compare character by character, so "level_10" comes before "level_2". The .md
        // file, the subfolder's file and the link that leaves the root are left out.
        Assert.Equal(["alias", "level_1", "level_10", "level_2"], texts.Select(t => t.Name));
        Assert.Equal(["levels/alias.json", "levels/level_1.json", "levels/level_10.json", "levels/level_2.txt"], texts.Select(t => t.Path));
        Assert.Equal(["L1", "L1", "L10", "L2"], texts.Select(t => t.Text));
        Assert.Empty(_store.LoadAllTexts("missing"));
        Assert.Empty(_store.LoadAllTexts(".."));
        Assert.Empty(_store.LoadAllTexts("linked"));
        // An empty path means the root itself here, although LoadText gives null for it.
        Assert.Equal(["SagaMeta"], _store.LoadAllTexts("").Select(t => t.Name));
    }

    [Fact]
    public void Existence_and_bytes_cover_every_kind_of_file()
    {
        Assert.True(_store.Exists("chests/gold/close"));
        Assert.True(_store.Exists("levels/level_2"));
        Assert.False(_store.Exists("chests/gold/open"));
        Assert.False(_store.Exists("../secret.txt"));
        Assert.Equal("PNG"u8.ToArray(), _store.LoadBytes("chests/gold/close"));
        Assert.Null(_store.LoadBytes("levels/escape.txt"));
    }
}
