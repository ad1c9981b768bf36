/*
 * Checks how the packaged level documents are copied into the preferences, one per frame, and when
 * a later start copies them again. Each test packages levels in its own GameWorld, boots it and
 * steps the frames by hand, then reads the outcome through StoredLevelText and the Prefs keys.
 * Packaging comes before the Boot that is to copy the levels, and Restart stands for a new run of
 * the game that finds the preferences of the last one.
 */
using Quorvel.Engine;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Services;

public sealed class LevelSeedingTests : IDisposable
{
    private readonly GameWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static int StoredCount()
    {
        // Counts the unbroken run from level 1, as the first empty text ends the loop: with levels
        // 1, 2 and 4 stored the answer is 2.
        var n = 0;
        while (LevelsManager.StoredLevelText(n + 1).Length > 0)
        {
            n++;
        }

        return n;
    }

    [Fact]
    public void A_first_start_stores_the_packaged_levels_one_per_frame_and_a_second_start_copies_nothing()
    {
        _world.PackageLevels(30);
        using var log = Log.Capture();

        var (_, store) = _world.Boot();
        Assert.True(log.Contains("Start"));
        Assert.Equal("", store.levelJsonRaw);
        Assert.Equal(0, StoredCount());

        // Frame n leaves exactly n texts, and the flag stays 0 even after the 30th copy. It takes
        // one more frame, the 31st, to log the end and write the flag and the version.
        for (var frame = 1; frame <= 30; frame++)
        {
            _world.Frames(1);
            Assert.Equal(frame, StoredCount());
            Assert.Equal(0, Prefs.GetInt("LocalLevelsStored"));
        }

        Assert.False(log.Contains("End"));
        _world.Frames(1);
        Assert.True(log.Contains("End"));
        Assert.Equal(1, Prefs.GetInt("LocalLevelsStored"));
        Assert.Equal("1.0.0-test", Prefs.GetString("LastStoredVersion"));
        Assert.Equal(1, Prefs.GetInt("VersionLevel30"));

        // A mark in a stored text: a second copy would put the packaged document over it, so
        // "kept" surviving proves that nothing was copied.
        Prefs.SetString("JSONLevel3", LevelDocs.Text(3, source: "kept"));
        _world.Restart();
        var (_, again) = _world.Boot();
        _world.Frames(5);

        Assert.Equal("kept", LevelDocs.SourceOf(LevelsManager.StoredLevelText(3)));
        Assert.Equal(1, again.sagaLevel!.LevelNumber);
    }

    [Fact]
    public void A_new_version_of_the_game_copies_every_level_again()
    {
        _world.PackageLevels(3);
        _world.Boot();
        _world.Frames(5);
        Prefs.SetString("JSONLevel2", LevelDocs.Text(2, source: "old"));

        _world.Restart();
        // The preferences still hold "1.0.0-test" from the first run. The new version has to be in
        // place before Boot, or the stored flag would count and the "old" mark in level 2 would
        // stay.
        LevelsManager.AppVersion = () => "1.1.0-test";
        _world.PackageLevels(3, version: 4);
        _world.Boot();
        _world.Frames(5);

        Assert.Equal("packaged", LevelDocs.SourceOf(LevelsManager.StoredLevelText(2)));
        Assert.Equal(4, Prefs.GetInt("VersionLevel2"));
        Assert.Equal("1.1.0-test", Prefs.GetString("LastStoredVersion"));
    }

    [Fact]
    public void A_copy_cut_short_by_a_quit_is_done_again_at_the_next_start()
    {
        _world.PackageLevels(10);
        _world.Boot();
        // Four frames copy four of the ten levels, so the quit comes before the finishing frame
        // and neither the flag nor the version is written.
        _world.Frames(4);
        Assert.Equal(4, StoredCount());

        _world.Restart();
        Assert.Equal(0, Prefs.GetInt("LocalLevelsStored"));
        Assert.NotEqual("1.0.0-test", Prefs.GetString("LastStoredVersion"));
        _world.Boot();
        // Ten copies and the finishing frame need eleven frames; the twelfth is spare.
        _world.Frames(12);

        Assert.Equal(10, StoredCount());
        Assert.Equal(1, Prefs.GetInt("LocalLevelsStored"));
    }

    [Fact]
    public void A_level_is_stored_under_the_number_its_own_document_gives()
    {
        _world.PackageLevels(6);
        // The file name says 5 and the document says 7. The document decides, so slot 5 stays
        // empty and the version goes to the key of level 7.
        _world.Resources.Write("levels/level_5.json", LevelDocs.Text(7, version: 3));
        _world.Boot();
        _world.Frames(8);

        Assert.Equal(LevelDocs.Text(7, version: 3), LevelsManager.StoredLevelText(7));
        Assert.Equal(3, Prefs.GetInt("VersionLevel7"));
        Assert.Equal("", LevelsManager.StoredLevelText(5));
        Assert.Equal(6, LevelsManager.Instance!.GetLevelFromPreference(6)!.level!.LevelNumber);
    }

    [Theory]
    [InlineData("not a level {")]
    [InlineData("{\"Version\": 2}")]
    [InlineData("")]
    public void An_unreadable_packaged_level_is_skipped_and_every_other_level_is_stored(string broken)
    {
        _world.PackageLevels(6);
        _world.Resources.Write("levels/level_3.json", broken);
        // Slot 3 is filled beforehand to show that a skipped document leaves an earlier text alone
        // instead of emptying it.
        Prefs.SetString("JSONLevel3", LevelDocs.Text(3, source: "kept"));
        using var log = Log.Capture();
        _world.Boot();
        _world.Frames(8);

        Assert.All([1, 2, 4, 5, 6], n => Assert.Equal(LevelDocs.Text(n), LevelsManager.StoredLevelText(n)));
        Assert.Equal("kept", LevelDocs.SourceOf(LevelsManager.StoredLevelText(3)));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.Contains("\"levels/level_3\" cannot be read"));
        // The flag is set although one document was skipped, so a broken file does not hold up the
        // end of the copy.
        Assert.Equal(1, Prefs.GetInt("LocalLevelsStored"));
    }

    [Fact]
    public void Entering_the_boot_scene_again_keeps_the_first_level_store_and_copies_only_when_due()
    {
        _world.PackageLevels(3);
        var (first, _) = _world.Boot();
        _world.Frames(5);
        Prefs.SetString("JSONLevel1", LevelDocs.Text(1, source: "edited"));

        // A second manager in the same run finds the flag and the version stored and copies
        // nothing, so the edited text stays.
        var second = new SceneObject("LevelsManager (again)").AddBehaviour<LevelsManager>();
        _world.Frames(5);
        Assert.Same(first, LevelsManager.Instance);
        Assert.Equal("edited", LevelDocs.SourceOf(LevelsManager.StoredLevelText(1)));

        // The wipe takes the flag and the version away with the levels, so the next manager to
        // start makes the copy due again, while Instance remains the first.
        Prefs.DeleteAll();
        new SceneObject("LevelsManager (after a wipe)").AddBehaviour<LevelsManager>();
        _world.Frames(5);
        Assert.Equal("packaged", LevelDocs.SourceOf(LevelsManager.StoredLevelText(1)));
        Assert.Same(first, LevelsManager.Instance);
        Assert.True(second.IsAlive);
    }

    [Fact]
    public void The_legacy_loader_keeps_one_file_per_decade_and_never_overwrites_it()
    {
        _world.Boot();
        var loader = new LevelsLoader1();

        // The expected values fit an index of number / 10: 25 takes entry 2, "c", for the file
        // 21-30. Level 21 meets that key already stored and changes nothing, and 35 asks for entry
        // 3 of a list of three, so no key is written.
        loader.Load(25, ["a", "b", "c"]);
        loader.Load(21, ["x", "y", "z"]);
        loader.Load(35, ["a", "b", "c"]);

        Assert.Equal("c", Prefs.GetString("Level_21-30.json"));
        Assert.False(Prefs.HasKey("Level_31-40.json"));
        Assert.Equal("Level_1-10.json", LevelsLoader1.GetFileNameByLevelNumber(9));
        // Ten already belongs to the second name, since 10 / 10 is 1 while 9 / 10 is 0.
        Assert.Equal("Level_11-20.json", LevelsLoader1.GetFileNameByLevelNumber(10));
        Assert.Equal("", LevelsLoader1.GetFileNameByLevelNumber(0));
    }
}
