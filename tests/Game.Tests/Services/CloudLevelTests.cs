/*
 * Checks how levels arrive from a cloud drive, using game worlds that talk to a local HTTP server
 * whose files and faults each test sets before booting. Two routes are covered: override levels
 * listed in a folder, which are kept in memory and replace a level's text when a game starts, and
 * the versions file, whose newer levels overwrite the stored texts. BootAndRefresh carries the
 * first route to its end, and StartGameOf then applies an override. Results are read from the
 * stored texts, the server's recorded requests and the captured log. A few tests build a
 * CloudDrive alone to check its addresses.
 */
using Quorvel.Engine;
using Quorvel.Game.Services;
using Quorvel.Game.Tests.Kit;

namespace Quorvel.Game.Tests.Services;

public sealed class CloudLevelTests : IDisposable
{
    private const string Folder = "override-folder";
    private readonly LocalCloud _cloud = new();
    /// <summary>
    /// Holds each world a test creates so that Dispose can close them even when an assertion fails
    /// halfway.
    /// </summary>
    private readonly List<GameWorld> _worlds = [];

    public void Dispose()
    {
        // The worlds go before the cloud, so no world is left running requests against a server
        // that has been shut down.
        foreach (var world in _worlds)
        {
            world.Dispose();
        }

        _cloud.Dispose();
    }

    private GameWorld World(params (string Key, object? Value)[] settings)
    {
        // The caller's settings come last because they have to win over the cloud's own, as when a
        // test points both hosts at a closed port.
        var world = new GameWorld(settings: _cloud.Settings([(LevelsManager.OverrideLevelsFolderSetting, Folder), .. settings]));
        _worlds.Add(world);
        world.PackageLevels(15);
        return world;
    }

    /// <summary>Boots, lets the copy finish and the override refresh end.</summary>
    private static (LevelsManager Levels, DataManager Store) BootAndRefresh(GameWorld world)
    {
        var booted = world.Boot();
        // Gives the copy of the packaged levels into the store time to finish before the overrides
        // are awaited.
        world.Frames(20);
        // Both conditions are needed: the refresh can be complete while downloads it started are
        // still running, and OverrideLevels would then be read too early.
        world.RunUntil(() => booted.Levels.OverrideRefresh.IsCompleted && booted.Levels.OverrideDownloadsEnded);
        return booted;
    }

    private static void StartGameOf(DataManager store, LevelsManager levels, int number)
    {
        // The order matters: the level and its stored text are set first, then the override
        // replaces that text. The other way round, the stored text would cover the override.
        store.sagaLevel = levels.GetLevelFromPreference(number)!.level;
        store.levelJsonRaw = levels.GetLevelFromPreferenceString(number);
        levels.SetOverrideProductionLevels();
        levels.SetTestingLevelJsonForNextGame();
    }

    [Fact]
    public void An_override_level_of_the_folder_replaces_the_level_of_its_number_when_a_game_starts()
    {
        // The two lists are two pages of one folder. Names are matched with their case, so
        // level_4.json is passed over like notes.txt, while Old_Level_3.json.bak counts because it
        // contains a level name.
        _cloud.Folder(Folder,
            [("Level_12.json", "f12"), ("notes.txt", "fnotes"), ("level_4.json", "f4")],
            [("Old_Level_3.json.bak", "f3"), ("Level_9.json", "f9")]);
        _cloud.File("f12", LevelDocs.Text(12, source: "override"));
        _cloud.File("f3", LevelDocs.Text(3, source: "override"));
        // The file is named for level 9 but its document says 8, and the document decides: the
        // override is filed under 8.
        _cloud.File("f9", LevelDocs.Text(8, source: "override"));
        _cloud.File("f4", LevelDocs.Text(4, source: "override"));
        using var log = Log.Capture();
        var world = World();

        var (levels, store) = BootAndRefresh(world);

        Assert.Equal([3, 8, 12], levels.OverrideLevels.Keys.Order());
        StartGameOf(store, levels, 12);
        Assert.Equal("override", LevelDocs.SourceOf(store.levelJsonRaw));
        // The override goes into the running game's text and leaves the store alone, so the
        // packaged level is still there without it.
        Assert.Equal("packaged", LevelDocs.SourceOf(LevelsManager.StoredLevelText(12)));
        StartGameOf(store, levels, 8);
        Assert.Equal("override", LevelDocs.SourceOf(store.levelJsonRaw));
        StartGameOf(store, levels, 4);
        Assert.Equal("packaged", LevelDocs.SourceOf(store.levelJsonRaw));

        // Files that do not match are dropped on the listing alone and cost no download.
        Assert.DoesNotContain(_cloud.Requests, r => r.Query.GetValueOrDefault("id") is "fnotes" or "f4");
        Assert.True(log.Contains("Total override file Ids = 3"));
        Assert.True(log.Contains("folderContentsUri = "));
        // The token for the second page is full of characters with a meaning in a query, so it
        // arrives whole only if it was escaped. Without that page, levels 3 and 8 would be
        // missing.
        Assert.Contains(_cloud.Requests, r => r.Query.GetValueOrDefault("pageToken") == "p&=/+ |1");
        Assert.DoesNotContain(log.Lines, l => l.Contains(LocalCloud.Key, StringComparison.Ordinal));
    }

    [Fact]
    public void An_override_that_is_no_playable_level_is_refused_and_the_stored_text_stays()
    {
        // Four files, one accepted level: 5 cannot be played, two files both hold level 6, and 7
        // fails to download. None of these stops the others.
        _cloud.Folder(Folder, [("Level_5.json", "bad"), ("Level_6.json", "first"), ("Level_6b.json", "second"), ("Level_7.json", "fails")]);
        _cloud.File("bad", LevelDocs.Unplayable(5));
        _cloud.File("first", LevelDocs.Text(6, source: "override"));
        _cloud.File("second", LevelDocs.Text(6, source: "override"));
        _cloud.Fail("fails", LocalCloud.Fault.ServerError);
        using var log = Log.Capture();
        var world = World();

        var (levels, store) = BootAndRefresh(world);

        Assert.Equal([6], levels.OverrideLevels.Keys);
        // A refused override leaves the game with the stored text, not with an empty or broken
        // level.
        StartGameOf(store, levels, 5);
        Assert.Equal("packaged", LevelDocs.SourceOf(store.levelJsonRaw));
        Assert.True(log.Contains("Cannot unmarshal type Group"));
        Assert.True(log.Contains("level 6 has an override already"));
        Assert.True(log.Contains("Cannot download Override level JSON - NetworkError or HttpError"));
    }

    /// <summary>
    /// Each fault must end the refresh instead of hanging it, and must name its own reason in the
    /// log. The size limit is 2 × 1024 × 1024 = 2097152 bytes.
    /// </summary>
    [Theory]
    [InlineData(LocalCloud.Fault.ServerError, "HTTP 500")]
    [InlineData(LocalCloud.Fault.NeverAnswers, "timed out")]
    [InlineData(LocalCloud.Fault.DropsConnection, "Network error")]
    [InlineData(LocalCloud.Fault.BrokenDocument, "not a JSON object")]
    [InlineData(LocalCloud.Fault.Huge, "larger than 2097152 bytes")]
    [InlineData(LocalCloud.Fault.RedirectsAway, "is not followed")]
    public void A_listing_that_fails_loads_no_override_and_says_why_without_the_key(LocalCloud.Fault fault, string reason)
    {
        // The folder does hold a good override, so an empty result can come only from the failed
        // listing.
        _cloud.Folder(Folder, [("Level_2.json", "f2")]);
        _cloud.File("f2", LevelDocs.Text(2, source: "override"));
        _cloud.Fail(Folder, fault);
        using var log = Log.Capture();
        var world = World();

        var (levels, _) = BootAndRefresh(world);

        Assert.Empty(levels.OverrideLevels);
        // Single also checks that the failure is reported once and not again for a later attempt.
        var error = Assert.Single(log.Entries, e => e.Text.StartsWith("The override levels cannot be listed", StringComparison.Ordinal));
        Assert.Contains(reason, error.Text);
        Assert.DoesNotContain(log.Lines, l => l.Contains(LocalCloud.Key, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(LocalCloud.Fault.RedirectsHere, true)]
    [InlineData(LocalCloud.Fault.RedirectsAway, false)]
    [InlineData(LocalCloud.Fault.Huge, false)]
    public void An_override_download_follows_a_redirect_only_on_its_host_and_refuses_a_huge_answer(LocalCloud.Fault fault, bool taken)
    {
        // Only f2 gets the fault; f3 shows that a failed download does not take its neighbours
        // with it.
        _cloud.Folder(Folder, [("Level_2.json", "f2"), ("Level_3.json", "f3")]);
        _cloud.File("f2", LevelDocs.Text(2, source: "override"));
        _cloud.File("f3", LevelDocs.Text(3, source: "override"));
        _cloud.Fail("f2", fault);
        using var log = Log.Capture();
        var world = World();

        var (levels, _) = BootAndRefresh(world);

        Assert.Equal(taken ? [2, 3] : [3], levels.OverrideLevels.Keys.Order());
        // The mark is on the address the redirect leads to, so its presence proves that the
        // redirect was really followed.
        Assert.Equal(fault == LocalCloud.Fault.RedirectsHere, _cloud.Requests.Any(r => r.Query.ContainsKey(LocalCloud.RedirectedMark)));
        Assert.Equal(taken ? 0 : 1, log.Lines.Count(l => l == "Cannot download Override level JSON - NetworkError or HttpError"));
        // The summary counts listed files, not successes, and its wording changes with the number:
        // "levels 2, 3" or "level 3", both from 2.
        Assert.Single(log.Lines, l => l == (taken ? "The override refresh got levels 2, 3 from 2 listed files." : "The override refresh got level 3 from 2 listed files."));
    }

    [Fact]
    public void A_refused_connection_loads_no_override()
    {
        // Nothing listens on this port, so the connection is refused at once, a different failure
        // from a server that accepts and then drops it.
        var closed = $"http://127.0.0.1:{LocalCloud.ClosedPort()}/";
        using var log = Log.Capture();
        var world = World(("CloudDrive.ListHost", closed), ("CloudDrive.DownloadHost", closed));

        var (levels, _) = BootAndRefresh(world);

        Assert.Empty(levels.OverrideLevels);
        Assert.True(log.Contains("connection refused"));
    }

    /// <summary>
    /// NaN and infinity are numbers to the type but cannot serve as a timeout. The default must
    /// replace them without harming the rest.
    /// </summary>
    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    public void A_setting_that_is_no_finite_number_gets_its_default_and_the_level_store_works(double timeout)
    {
        _cloud.Folder(Folder, [("Level_2.json", "f2")]);
        _cloud.File("f2", LevelDocs.Text(2, source: "override"));
        using var log = Log.Capture();
        var world = World(("CloudDrive.TimeoutSeconds", timeout));

        var (levels, _) = BootAndRefresh(world);

        // Level 15 is the last one packaged, so finding it in the store shows that the copy ran to
        // its end.
        Assert.Equal(LevelDocs.Text(15), LevelsManager.StoredLevelText(15));
        Assert.Equal([2], levels.OverrideLevels.Keys);
        Assert.True(log.Contains("\"CloudDrive.TimeoutSeconds\" is not a finite number; its default 20 is used"));
    }

    [Fact]
    public void Without_a_configured_drive_nothing_goes_to_the_network()
    {
        // Built without World, which would configure the drive, so it has to be added to the list
        // by hand to be disposed.
        var world = new GameWorld();
        _worlds.Add(world);
        using var log = Log.Capture();

        var (levels, _) = BootAndRefresh(world);

        Assert.Empty(levels.OverrideLevels);
        Assert.Empty(_cloud.Requests);
        Assert.True(log.Contains("no cloud-drive folder is configured"));
    }

    [Fact]
    public void Folder_ids_page_tokens_and_file_ids_are_escaped_in_the_address()
    {
        var drive = new CloudDrive(new HttpText(), Quorvel.Engine.Settings.FromDictionary(_cloud.Settings()));

        // The folder id is escaped twice: the apostrophe gets a backslash for the drive's query
        // language, then everything is percent-encoded, so a'b becomes a%5C%27b. The & and = are
        // encoded too, so an id cannot add a parameter of its own.
        var list = drive.ListAddress("a'b&key=x", "t&k=1 2");
        // The dots, slash and question mark stay inside the id value, so the path remains /uc.
        var download = drive.DownloadAddress("../x?y&z=1");

        Assert.Equal("/drive/v3/files", list.AbsolutePath);
        Assert.Contains("q='a%5C%27b%26key%3Dx'+in+parents", list.Query);
        Assert.EndsWith("&pageToken=t%26k%3D1%202", list.Query);
        Assert.Equal("/uc", download.AbsolutePath);
        Assert.Equal("?export=download&id=..%2Fx%3Fy%26z%3D1", download.Query);
        Assert.DoesNotContain(LocalCloud.Key, drive.Shown(list));
        Assert.Contains("key=***", drive.Shown(list));
    }

    /// <summary>
    /// The keys hold spaces, letters outside ASCII, quotes, a literal percent sequence and text
    /// that looks like another parameter. Each is written differently once inside an address, and
    /// masking must cover that form as well.
    /// </summary>
    [Theory]
    [InlineData("plain-key-0123456789")]
    [InlineData("key with spaces 0123")]
    [InlineData("k\u00e9y{0123}|\"4567\"")]
    [InlineData("a%41b&key=c")]
    public void The_key_is_masked_in_the_raw_listing_address_however_it_is_written(string key)
    {
        var drive = new CloudDrive(new HttpText(), Quorvel.Engine.Settings.FromDictionary(_cloud.Settings(("QuorvelGoogleAPIKey", key))));

        var shown = drive.Shown(drive.ListAddress("folder", "token"));

        // The whole address is compared, so a remnant of the key left beside the mask would fail
        // the test, as would masking that swallowed the page token.
        Assert.Equal($"{_cloud.Host}drive/v3/files?q='folder'+in+parents&key=***&pageToken=token", shown);
    }

    /// <summary>
    /// Host and port must be the configured ones, with http or https. Another host, another scheme,
    /// a user name in the address and a relative path are each refused.
    /// </summary>
    [Theory]
    [InlineData("https://127.0.0.1:{port}/uc?export=download&id=7", true)]
    [InlineData("http://127.0.0.1:{port}/uc?export=download&id=7", true)]
    [InlineData("https://files.example.net/level7.json", false)]
    [InlineData("ftp://127.0.0.1:{port}/level7.json", false)]
    [InlineData("https://user:pw@127.0.0.1:{port}/level7.json", false)]
    [InlineData("/uc?export=download&id=7", false)]
    public void An_address_from_a_downloaded_document_is_used_only_on_the_configured_host(string address, bool trusted)
    {
        var drive = new CloudDrive(new HttpText(), Quorvel.Engine.Settings.FromDictionary(_cloud.Settings()));

        // The port is known only once the server runs, while attribute arguments must be
        // constants, so a mark is replaced here.
        Assert.Equal(trusted, drive.TryTrustedAddress(address.Replace("{port}", _cloud.Host.Port.ToString(System.Globalization.CultureInfo.InvariantCulture)), out _));
    }

    [Fact]
    public void The_version_refresh_stores_newer_versions_of_the_levels_ahead_and_refuses_what_it_should_not_take()
    {
        var host = _cloud.Host.ToString();
        // Each row has its own outcome: 4 and 8 are good, 5 points to another host, 6 delivers a
        // document for level 9, 7 fails, and 10 lies beyond the gap at 9.
        _cloud.File("versions", $$"""
            [ { "LevelNumber": 4, "Version": 2, "Path": "{{host}}uc?export=download&id=v4" },
              { "LevelNumber": 5, "Version": 3, "Path": "https://elsewhere.example/v5.json" },
              { "LevelNumber": 6, "Version": 3, "Path": "{{host}}uc?export=download&id=v6" },
              { "LevelNumber": 7, "Version": 2, "Path": "{{host}}uc?export=download&id=v7" },
              { "LevelNumber": 8, "Version": 2, "Path": "{{host}}uc?export=download&id=v8" },
              { "LevelNumber": 10, "Version": 9, "Path": "{{host}}uc?export=download&id=v10" } ]
            """);
        _cloud.File("v4", LevelDocs.Text(4, version: 2, source: "cloud"));
        _cloud.File("v6", LevelDocs.Text(9, version: 3, source: "cloud"));
        _cloud.Fail("v7", LocalCloud.Fault.ServerError);
        _cloud.File("v8", LevelDocs.Text(8, version: 2, source: "cloud"));
        _cloud.File("v10", LevelDocs.Text(10, version: 9, source: "cloud"));
        var world = World((LevelsManager.LevelVersionsFileSetting, "versions"));
        world.PackageLevels(25);
        Prefs.SetInt("NextLevel", 3);
        var (levels, store) = world.Boot();
        using var log = Log.Capture();
        world.Frames(30);
        store.sagaLevel = levels.GetLevelFromPreference(4)!.level;

        world.RunFor(LevelsManager.VersionRefreshDelaySeconds + 0.5f);
        // Level 8 is the last one the refresh should store, so its new version number marks the
        // end of the wait. Levels 5 to 7 failing before it must not stop the run.
        world.RunUntil(() => _cloud.Requests.Any(r => r.Query.GetValueOrDefault("id") == "v8") && Prefs.GetInt("VersionLevel8") == 2);

        // All six rows are kept from the file, though just five of them lead to an update.
        Assert.Equal(6, levels.LatestLevelVersions.Count);
        Assert.Equal("cloud", LevelDocs.SourceOf(LevelsManager.StoredLevelText(4)));
        Assert.Equal(2, Prefs.GetInt("VersionLevel4"));
        Assert.Equal("packaged", LevelDocs.SourceOf(LevelsManager.StoredLevelText(5)));
        Assert.Equal("packaged", LevelDocs.SourceOf(LevelsManager.StoredLevelText(6)));
        Assert.Equal("packaged", LevelDocs.SourceOf(LevelsManager.StoredLevelText(7)));
        // The document fetched for level 6 must not land under the number it carries either, so
        // level 9 is checked as well.
        Assert.Equal("packaged", LevelDocs.SourceOf(LevelsManager.StoredLevelText(9)));
        Assert.Equal("cloud", LevelDocs.SourceOf(LevelsManager.StoredLevelText(8)));
        Assert.Equal(1, Prefs.GetInt("VersionLevel10"));
        // Level 9 has no row, which ends the run of levels to update; 10 is therefore not even
        // requested, however new its version.
        Assert.DoesNotContain(_cloud.Requests, r => r.Query.GetValueOrDefault("id") == "v10");
        Assert.True(log.Contains("level 5 in the versions file is refused"));
        Assert.True(log.Contains("it is level 9, not level 6"));
        Assert.True(log.Contains("Cannot download level latest version JSON - NetworkError or HttpError"));
        // Five counts levels 4 to 8, refused and failed ones included; two were stored.
        Assert.Single(log.Lines, l => l == "The version refresh stored levels 4, 8 (2 of 5 newer versions).");
    }

    [Fact]
    public void The_levels_to_update_stop_at_the_first_level_without_a_cloud_row()
    {
        var host = _cloud.Host.ToString();
        _cloud.File("versions", $$"""
            [ { "LevelNumber": 4, "Version": 2, "Path": "{{host}}uc?export=download&id=v4" },
              { "LevelNumber": 5, "Version": 1, "Path": "{{host}}uc?export=download&id=v5" },
              { "LevelNumber": 7, "Version": 5, "Path": "{{host}}uc?export=download&id=v7" } ]
            """);
        var world = World((LevelsManager.LevelVersionsFileSetting, "versions"));
        var (levels, _) = world.Boot();
        // Loads the versions file directly, so the test need not wait for the delayed refresh.
        levels.StartSequence(levels.LoadLevelsLatestVersions());
        world.RunUntil(() => levels.LatestLevelVersions.Count == 3);
        Prefs.SetInt("VersionLevel4", 1);
        // A level with no stored version counts as older than version 1, so level 5 is listed
        // although the cloud offers just that.
        Prefs.DeleteKey("VersionLevel5");

        // Level 6 has no row, so the list ends at 5 and leaves out 7 with its newer version,
        // although the range runs to 24.
        Assert.Equal([4, 5], levels.GetListOfLevelsToUpdate(4, 24));
        using var log = Log.Capture();
        // A range whose start lies after its end gives null and a log line, not an empty list, so
        // a caller has to check for null.
        Assert.Null(levels.GetListOfLevelsToUpdate(5, 4));
        Assert.True(log.Contains("Wrong values for GetListOfLevelsToUpdate function"));
    }
}
