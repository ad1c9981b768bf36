/*
 * Checks which level text a game is built from when test levels are in play: the AB mode reads
 * them from Resources, the Beta and ReadyForProd modes from cloud folders, and a single testing
 * level comes from a folder of its own. The constructor stores twelve packaged levels, so the
 * source "packaged" means that nothing was swapped in. GameOf runs the steps of a game start and
 * names the source of the result. AB entries answer at once, while cloud loads need frames, so
 * those tests step the world until a report reaches _ready or the returned task completes.
 */
using Quorvel.Engine;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Services;

public sealed class LevelTestModeTests : IDisposable
{
    private readonly LocalCloud _cloud = new();
    private readonly GameWorld _world;
    private readonly LevelsManager _levels;
    private readonly DataManager _store;
    /// <summary>
    /// One entry for each ready report, in the order they came: the count tells how many loads have
    /// reported, the value how each went.
    /// </summary>
    private readonly List<bool> _ready = [];

    public LevelTestModeTests()
    {
        // The cloud is made by its field initializer, before this body runs, because the world is
        // built from settings that the cloud supplies.
        _world = new GameWorld(settings: _cloud.Settings(
            (LevelsManager.BetaTestsFolderSetting, "beta"),
            (LevelsManager.ReadyForProdTestsFolderSetting, "rfp"),
            (LevelsManager.LevelTestingFolderSetting, "testing")));
        _world.PackageLevels(12);
        (_levels, _store) = _world.Boot();
        // Twelve copies and the finishing frame take 13 frames, so every level is stored before a
        // test begins.
        _world.Frames(15);
        _levels.TestingLevelReadyEvent += _ready.Add;
    }

    public void Dispose()
    {
        // The world ends first, since it was built on the cloud's settings.
        _world.Dispose();
        _cloud.Dispose();
    }

    /// <summary>What a game of that level is built from, after the game start's override and test steps.</summary>
    private string GameOf(int number)
    {
        // The stored level has to be in the store before the two steps run, because they replace
        // levelJsonRaw only when something is to be swapped in. A call counts as a game start: it
        // uses up a waiting testing level, so the same number can give another source the next
        // time.
        _store.sagaLevel = _levels.GetLevelFromPreference(number)!.level;
        _store.levelJsonRaw = _levels.GetLevelFromPreferenceString(number);
        _levels.SetOverrideProductionLevels();
        _levels.SetTestingLevelJsonForNextGame();
        return LevelDocs.SourceOf(_store.levelJsonRaw);
    }

    private const string Features = """[ { "Level": 5, "code": "Ice", "description": "test ice", "subdescription": "Ice" } ]""";

    /// <summary>
    /// The award of 9 is the mark by which a test recognises this document once it is loaded.
    /// </summary>
    private const string Boosters = """{ "InGameBoosters": [ { "Name": "Undo", "UnlockLevel": 2, "FirstAward": 9 } ], "PreGameBoosters": [] }""";

    [Fact]
    public void The_AB_mode_swaps_in_its_levels_and_documents_while_the_lobby_keeps_the_stored_ones()
    {
        _world.Resources.Write("testLevels/3/level_a.json", LevelDocs.Text(5, source: "ab"));
        _world.Resources.Write("testLevels/3/level_b.json", LevelDocs.Text(6, source: "ab"));
        // Folder 3 gets a features document but no BoosterMeta.json, so the features change while
        // the boosters must remain the very same object.
        _world.Resources.Write("testMeta/3/NewFeatures.json", Features);
        var packagedBoosters = _store.boostersMeta;
        Assert.Equal("packaged", GameOf(5));

        Assert.True(_levels.GetABTestingLevels(3));

        Assert.Equal(LevelsManager.LevelTestMode.AB, _levels.TestMode);
        Assert.Equal("ab", GameOf(5));
        Assert.Equal("ab", GameOf(6));
        Assert.Equal("packaged", GameOf(7));
        Assert.Equal("test ice", Assert.Single(_store.newFeatureMeta).description);
        Assert.Same(packagedBoosters, _store.boostersMeta);
        // The swap reaches the text of the game only; the stored copy, which the lobby reads, is
        // untouched.
        Assert.Equal("packaged", LevelDocs.SourceOf(LevelsManager.StoredLevelText(5)));
        Assert.Equal(5, _levels.GetTestingLevel(5)!.level!.LevelNumber);
    }

    [Fact]
    public void An_AB_entry_that_meets_a_duplicate_or_a_broken_level_changes_nothing()
    {
        _world.Resources.Write("testLevels/4/level_a.json", LevelDocs.Text(5, source: "ab"));
        _world.Resources.Write("testMeta/4/BoosterMeta.json", Boosters);
        // This entry succeeds and gives the state that both refused entries below must leave as it
        // is: level 5 and an award of 9.
        Assert.True(_levels.GetABTestingLevels(4));
        var boosters = _store.boostersMeta;
        Assert.Equal(9, boosters.InGameBoosters[0].FirstAward);

        using var log = Log.Capture();
        // Entering the same folder again meets level 5 among the test levels, and that one
        // duplicate refuses the whole entry.
        Assert.False(_levels.GetABTestingLevels(4));
        Assert.True(log.Contains("level 5 is a test level already"));

        // Level 8 is good and level 9 is not. Neither level 8 nor the Magnet document may take
        // hold, so an entry has to be checked as a whole before any of it is applied.
        _world.Resources.Write("testLevels/7/level_a.json", LevelDocs.Text(8, source: "ab"));
        _world.Resources.Write("testLevels/7/level_b.json", LevelDocs.Unplayable(9));
        _world.Resources.Write("testMeta/7/BoosterMeta.json", """{ "InGameBoosters": [ { "Name": "Magnet" } ] }""");
        Assert.False(_levels.GetABTestingLevels(7));

        Assert.Equal([5], _levels.TestLevels.Keys);
        Assert.Same(boosters, _store.boostersMeta);
        Assert.Equal("packaged", GameOf(8));
    }

    [Fact]
    public void A_first_AB_entry_that_fails_leaves_the_game_out_of_any_test_mode()
    {
        _world.Resources.Write("testLevels/2/level_a.json", LevelDocs.Unplayable(4));

        Assert.False(_levels.GetABTestingLevels(2));

        // With no earlier entry to fall back on, the mode must still read None; AB with an empty
        // set of levels would be a half-finished entry.
        Assert.Equal(LevelsManager.LevelTestMode.None, _levels.TestMode);
        Assert.Empty(_levels.TestLevels);
    }

    [Fact]
    public void The_Beta_mode_loads_its_folder_and_a_later_ReadyForProd_entry_starts_afresh()
    {
        // The listing pairs a file name with an id. The id "br" has no file behind it, and the
        // check on the requests shows that a name of no use is never asked for.
        _cloud.Folder("beta", [("Level_7.json", "b7"), ("Level_8.json", "b8"), ("NewFeatures.json", "bf"), ("readme.txt", "br")]);
        _cloud.File("b7", LevelDocs.Text(7, source: "beta"));
        _cloud.File("b8", LevelDocs.Text(8, source: "beta"));
        _cloud.File("bf", Features);
        _cloud.Folder("rfp", [("Level_9.json", "r9")]);
        _cloud.File("r9", LevelDocs.Text(9, source: "rfp"));

        // The mode is set before the call, as it decides which of the configured folders is read.
        _levels.TestMode = LevelsManager.LevelTestMode.Beta;
        _levels.GetTestingLevels();
        _world.RunUntil(() => _ready.Count == 1);

        Assert.Equal([true], _ready);
        Assert.Equal("beta", GameOf(7));
        Assert.Equal("beta", GameOf(8));
        Assert.Equal("test ice", Assert.Single(_store.newFeatureMeta).description);
        Assert.DoesNotContain(_cloud.Requests, r => r.Query.GetValueOrDefault("id") == "br");

        // The new entry must drop what Beta left behind: level 7 is packaged again, the id of the
        // features file is empty, and "bf" has been requested just once over both loads.
        _levels.TestMode = LevelsManager.LevelTestMode.ReadyForProd;
        _levels.GetTestingLevels();
        _world.RunUntil(() => _ready.Count == 2);

        Assert.Equal([true, true], _ready);
        Assert.Equal("packaged", GameOf(7));
        Assert.Equal("rfp", GameOf(9));
        Assert.Equal("", _levels.testingNewFeaturesFileId);
        Assert.Single(_cloud.Requests, r => r.Query.GetValueOrDefault("id") == "bf");
    }

    [Fact]
    public void A_test_level_that_cannot_be_had_makes_the_ready_report_false()
    {
        _cloud.Folder("beta", [("Level_7.json", "b7"), ("Level_8.json", "b8")]);
        _cloud.File("b7", LevelDocs.Text(7, source: "beta"));
        // One of two files fails. The report still comes, as false, and level 7 stays usable:
        // unlike an AB entry, a cloud load keeps the levels it could get.
        _cloud.Fail("b8", LocalCloud.Fault.ServerError);

        _levels.TestMode = LevelsManager.LevelTestMode.Beta;
        _levels.GetTestingLevels();
        _world.RunUntil(() => _ready.Count == 1);

        Assert.Equal([false], _ready);
        Assert.Equal("beta", GameOf(7));
    }

    [Fact]
    public void A_folder_without_level_files_is_ready_at_the_first_check()
    {
        _cloud.Folder("beta", [("notes.txt", "n")]);

        using var log = Log.Capture();
        _levels.TestMode = LevelsManager.LevelTestMode.Beta;
        _levels.GetTestingLevels();
        _world.RunUntil(() => log.Contains("Total test file Ids = 0"));
        // The time is taken once the listing is known to hold no level files. The report must
        // follow one second later, with 0.05 seconds of room for the frame it falls in.
        var listed = _world.Runtime.Time.UnscaledTime;
        _world.RunUntil(() => _ready.Count == 1);

        Assert.Equal([true], _ready);
        Assert.InRange(_world.Runtime.Time.UnscaledTime - listed, 1.0, 1.05);
    }

    [Fact]
    public async Task The_testing_level_replaces_the_next_game_once()
    {
        // The first list is empty and both files stand in the second. The first file found is used
        // whatever its name ends in, and "t2" has nothing behind it.
        _cloud.Folder("testing", [], [("anything.txt", "t1"), ("second.json", "t2")]);
        _cloud.File("t1", LevelDocs.Text(3, source: "testing"));

        var answer = _levels.GetLevelFromTestingFolder();
        // TestingLevelReady turns true before the task completes, so the test waits for the two in
        // turn and checks the gap between them.
        _world.RunUntil(() => _levels.TestingLevelReady);
        Assert.False(answer.IsCompleted);
        _world.RunUntil(() => answer.IsCompleted);

        Assert.True(await answer);
        Assert.Equal([true], _ready);
        // The document says level 3 but is played in place of level 10. The first game uses it up,
        // and the second gets the packaged text again.
        Assert.Equal("testing", GameOf(10));
        Assert.Equal("packaged", GameOf(10));
    }

    [Fact]
    public async Task A_testing_level_that_is_no_level_is_refused_and_the_answer_says_so()
    {
        _cloud.Folder("testing", [("broken.json", "t1")]);
        // This is valid JSON with a level number, yet not a whole level. It is refused before
        // anything is written, so the earlier "kept" text stays and no ready report is sent.
        _cloud.File("t1", "{ \"Level\": { \"LevelNumber\": 3 } }");
        Prefs.SetString("JSONLevelTesting", "kept");

        var answer = _levels.GetLevelFromTestingFolder();
        _world.RunUntil(() => answer.IsCompleted);

        Assert.False(await answer);
        Assert.Empty(_ready);
        Assert.Equal("kept", Prefs.GetString("JSONLevelTesting"));
        Assert.Equal("packaged", GameOf(10));
    }

    [Fact]
    public void A_test_level_wins_over_the_testing_level_and_over_an_override()
    {
        _world.Resources.Write("testLevels/1/level.json", LevelDocs.Text(4, source: "ab"));
        Assert.True(_levels.GetABTestingLevels(1));
        _cloud.Folder("testing", [("t.json", "t1")]);
        _cloud.File("t1", LevelDocs.Text(2, source: "testing"));
        var answer = _levels.GetLevelFromTestingFolder();
        _world.RunUntil(() => answer.IsCompleted);

        // Level 4 is an AB level while a testing level is waiting, and the AB text wins. Level 5
        // then comes out packaged, so the testing level does not turn up in the game after it
        // either.
        Assert.Equal("ab", GameOf(4));
        Assert.Equal("packaged", GameOf(5));
    }
}
