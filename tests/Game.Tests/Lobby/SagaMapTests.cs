/*
 * Opens lobbies at chosen progress and checks the level map they lay out: node buttons, background
 * sections with bridges, chests, the profile icon and the camera. Progress lives in two static
 * cursors on LevelsLoader, both counted from 0, so cursor 12 stands for level 13. When the current
 * cursor lags behind the next one, the map walks the icon forward, then moves the cursor and puts
 * the level into the store for playing. Some tests change resources before the lobby opens; others
 * change stored levels or the cursor afterwards and have the map laid again.
 */
using System.Numerics;
using Newtonsoft.Json.Linq;
using Quorvel.Engine;
using Quorvel.Game.Tests.Kit;
using SagaLevels;

namespace Quorvel.Game.Tests.Lobby;

/// <summary>The saga map as the lobby lays it around the level cursor, its walk to the level to play, and its ends.</summary>
public sealed class SagaMapTests : IDisposable
{
    private LobbyWorld? _lobby;

    public void Dispose() => _lobby?.Dispose();

    /// <summary>
    /// Keeps the lobby in the field so that Dispose closes it. The walk test calls LobbyWorld.Open
    /// itself, because it needs the lobby back before the walk has ended.
    /// </summary>
    private LobbyWorld Open(int nextLevel, int levels = 30, int? currentLevel = null, Action<GameWorld>? prepare = null) =>
        _lobby = LobbyWorld.Open(nextLevel, levels, currentLevel, prepare);

    /// <summary>The packaged saga rows: Meadow from level 1, Desert from 15, Harbor from 30, Snow from 45, Night from 60.</summary>
    [Theory]
    [InlineData(5, 5, 30, 1, 15, "Meadow,Meadow,Desert")]
    [InlineData(12, 12, 30, 8, 22, "Meadow,Desert,Desert")]
    [InlineData(12, 12, 16, 8, 16, "Meadow,Desert,Desert")]
    [InlineData(37, 37, 50, 33, 47, "Harbor,Harbor,Snow")]
    [InlineData(40, 40, 70, 36, 50, "Harbor,Snow,Snow")]
    public void The_map_lays_up_to_15_buttons_from_five_before_the_cursor_in_sections_of_a_decade(int next, int current, int stored, int first, int last, string themes)
    {
        var lobby = Open(next, stored, current);
        // Index of the first button, counted from 0 and held at 0 near the start. Cursor 12 gives
        // 7, so the buttons begin at level 8 and end at 22, or earlier when fewer levels are
        // stored.
        var b = Math.Max(current - 5, 0);

        Assert.Equal(Enumerable.Range(first, last - first + 1), lobby.Buttons.Select(button => button.LevelNumber));
        foreach (var button in lobby.Buttons)
        {
            // A button's place is its index modulo 10 in the section of its decade.
            var j = button.LevelNumber - 1 - 10 * (b / 10);
            // Integer division makes j count from the start of the decade that holds b. With b =
            // 35, level 36 has j = 5 and lies in section 0, while level 50 has j = 19 and lies in
            // section 1, 3840 higher.
            var o = SagaConfig.Inst.getOffset(j);
            Assert.Equal(new Vector2(100f * o.X, 3840f * (j / 10) + 100f * o.Y), button.Owner.LocalPosition);
        }

        var pictures = lobby.Pictures();
        // Bridges share their height with a section, so they are split off before the sections are
        // compared.
        var sections = pictures.Where(p => p.Name != "Bridge").ToList();
        // The expected themes follow the level at b + 1 + 10k for section k, not the first level
        // of the section's decade. With b = 32 these are levels 33, 43 and 53, giving Harbor,
        // Harbor, Snow; with b = 35 they are 36, 46 and 56, giving Harbor, Snow, Snow.
        Assert.Equal(themes.Split(','), sections.Select(p => p.Name));
        // Three sections are drawn even when the buttons end sooner, as with 16 stored levels.
        Assert.Equal([0f, 3840f, 7680f], sections.Select(p => p.Y));
        Assert.All(sections, p => Assert.Equal(ArtNames.SagaSection(p.Name), p.Picture));

        // A bridge lies over the first section of a new theme, from the theme before it.
        var expectedBridges = themes.Split(',').Select((t, k) => (t, k)).Where(x => x.k > 0 && x.t != themes.Split(',')[x.k - 1])
            .Select(x => (ArtNames.SagaBridge(themes.Split(',')[x.k - 1], x.t), 3840f * x.k));
        // For "Meadow,Desert,Desert" this is a single bridge from Meadow to Desert at 3840. A
        // repeated theme adds none.
        Assert.Equal(expectedBridges, pictures.Where(p => p.Name == "Bridge").Select(p => (p.Picture!, p.Y)));
        Assert.Equal(lobby.Button(first).Owner.Position, lobby.Map.StartPosition);
        Assert.Equal(lobby.Button(last).Owner.Position, lobby.Map.endPosition);
    }

    [Fact]
    public void Returning_from_a_won_level_walks_the_icon_and_the_camera_to_the_next_level_and_sets_it_up_to_play()
    {
        // The current cursor is one behind the next, which makes the map walk from level 12 to
        // level 13.
        var lobby = _lobby = LobbyWorld.Open(12, currentLevel: 11, waitForWalk: false);
        var map = lobby.Map;
        Assert.False(map.WalkFinished);
        var from = lobby.Button(12).Owner.Position;
        var to = lobby.Button(13).Owner.Position;

        // The post-level sequence holds the walk: the icon stands still, on the way from level 12, until it lets go.
        map._continue = false;
        var held = map.ProfileIcon!.Position;
        // The walk has already run for a moment before it is held, so the icon may have left level
        // 12, but by less than a tenth of the way.
        Assert.True(Vector2.Distance(from, held) < 0.1f * Vector2.Distance(from, to));
        lobby.RunFor(0.5f);
        Assert.Equal(held, map.ProfileIcon.Position);
        var released = lobby.Now;
        map._continue = true;
        lobby.RunUntil(() => map.WalkFinished, 2f);

        // Measured from the release, so the half second on hold does not count towards the walk.
        Assert.InRange(lobby.Now - released, 0.55, 0.72);
        Assert.Equal(to, map.ProfileIcon.Position);
        // Only the camera's height is compared with the button's; its sideways place is not
        // checked here.
        Assert.Equal(to.Y, map.SagaCam!.Position.Y);
        Assert.Equal(12, LevelsLoader.CurrentLevel);
        Assert.Equal(13, lobby.Store.sagaLevel!.LevelNumber);
        // The store gets the level's stored text unchanged, next to the parsed level.
        Assert.Equal(LevelsManager.StoredLevelText(13), lobby.Store.levelJsonRaw);
        Assert.Equal("Level 13", lobby.Text("Home/Play/LevelText"));
    }

    [Fact]
    public void Nodes_show_passed_current_and_locked_levels_the_difficulty_skulls_and_the_chests()
    {
        var lobby = Open(12, prepare: w =>
        {
            w.Resources.Write("levels/level_13.json", LevelDocs.Text(13, difficulty: 1));
            w.Resources.Write("levels/level_9.json", LevelDocs.Text(9, difficulty: 3));
            w.Resources.Write("levels/level_14.json", LevelDocs.Text(14, difficulty: 2));
        });

        (string Node, bool Number, float Scale, bool Current, string? Skull) State(int level)
        {
            // Gathers what a node shows into one tuple. The skull's picture is read only while its
            // object is active, so null means that no skull is seen.
            var b = lobby.Button(level);
            var skull = b.Single!.ActiveSelf ? b.Single.GetBehaviour<SpriteRenderer>()!.Image : null;
            return (b.ren!.Image!, b.txt!.Owner.ActiveSelf, b.Owner.LocalScale.X, b.Current, skull);
        }

        Assert.Equal((ArtNames.LevelNodeDone, false, 1f, false, null), State(12));
        // A passed level keeps a skull if it was hard, but the cleared one in place of that of its
        // difficulty.
        Assert.Equal((ArtNames.LevelNodeDone, false, 1f, false, ArtNames.SkullClear), State(9));
        // The level to play is the only one of these nodes that is enlarged.
        Assert.Equal((ArtNames.LevelNodeHard, true, 1.1f, true, ArtNames.SkullHard), State(13));
        Assert.Equal((ArtNames.LevelNodeHard, true, 1f, false, ArtNames.SkullHarder), State(14));
        Assert.Equal((ArtNames.LevelNodeLocked, true, 1f, false, null), State(15));
        Assert.Equal("15", lobby.Button(15).txt!.Text);
        Assert.Single(lobby.Buttons, b => b.Current);

        // Level 10's chest (left) was passed and shows opened; level 20's (right) is still closed.
        var passed = lobby.Button(10);
        Assert.True(passed.Chests!.ActiveSelf);
        Assert.Equal(LobbyLayout.ChestLeft, passed.Chests.LocalPosition);
        Assert.True(passed.ChestsScript!.isLevelComplete);
        Assert.True(passed.ChestsScript.worldSprite!.FlipX);
        var ahead = lobby.Button(20);
        Assert.Equal(LobbyLayout.ChestRight, ahead.Chests!.LocalPosition);
        Assert.False(ahead.ChestsScript!.isLevelComplete);
        Assert.Equal(ArtNames.Chest("PurpleChest", "close"), ahead.ChestsScript.worldSprite!.Image);
        Assert.Equal(["Coins", "Undo", "ExtraSlot"], ahead.ChestsScript.goods.Select(g => g.code));
        // Every tenth level checked here shows a chest; on other buttons the object is there but
        // inactive.
        Assert.False(lobby.Button(11).Chests!.ActiveSelf);

        // The play button shows the hard level: the multiplier of its tier and the raised label.
        Assert.True(lobby.Shown("Home/Play/HardLevel"));
        Assert.Equal("X2", lobby.Text("Home/Play/HardLevel/Multiplier"));
        Assert.Equal(LobbyLayout.HardLevelLabelPlace, lobby.Home.levelText!.RectTransform.AnchoredPosition);
        // Checks for the very same material object, not for one that merely looks alike.
        Assert.Same(LobbyTemplates.HardLevelLabel, lobby.Home.levelText.Material);
        Assert.Equal(ArtNames.Button("Red"), lobby.Home.playButton!.Sprite);
    }

    [Fact]
    public void A_next_level_in_a_later_block_of_50_opens_there_without_a_walk()
    {
        // Cursor 49 is the last of the block 0 to 49 and 50 the first of the next, so the two
        // cursors fall in different blocks.
        var lobby = Open(50, levels: 60, currentLevel: 49);

        Assert.True(lobby.Map.WalkFinished);
        Assert.Equal(50, LevelsLoader.CurrentLevel);
        // The map is laid around the new cursor: 50 - 5 = 45, which is level 46. Laid around 49 it
        // would start at level 45.
        Assert.Equal(46, lobby.Buttons[0].LevelNumber);
        Assert.Equal(lobby.Button(51).Owner.Position, lobby.Map.ProfileIcon!.Position);
    }

    [Theory]
    [InlineData(12, 12)]
    [InlineData(12, 40)]
    [InlineData(30, 30)]
    [InlineData(30, 31)]
    public void Past_the_last_stored_level_the_map_keeps_the_progress_shows_its_end_and_never_reloads(int stored, int next)
    {
        // With 12 levels stored the last cursor that has a level is 11, so 12 is already past the
        // end and 40 far past it.
        var lobby = Open(next, stored);
        // Leaves time for a scene load to show itself, should the map ask for one.
        lobby.RunFor(3f);

        Assert.Empty(lobby.Loaded);
        Assert.Equal("Lobby", lobby.World.Runtime.Scenes.ActiveScene.Name);
        Assert.True(lobby.Map.EndOfContent);
        // The progress is not cut back to the stored count.
        Assert.Equal(next, LevelsLoader.NextLevel);
        Assert.Equal(stored, lobby.Buttons[^1].LevelNumber);
        Assert.All(lobby.Buttons, b => Assert.False(b.Current));
        Assert.Equal(ArtNames.LevelNodeDone, lobby.Button(stored).ren!.Image);
        Assert.Equal(lobby.Button(stored).Owner.Position, lobby.Map.ProfileIcon!.Position);
        Assert.Equal(Home.EndOfContentText, lobby.Text("Home/Play/LevelText"));

        // The play button must do nothing here: no popup opens and no scene is loaded.
        lobby.TapPlay();
        lobby.RunFor(1f);
        Assert.Empty(lobby.Loaded);
        Assert.Null(PopupManager.Top());
    }

    [Fact]
    public void A_stored_level_that_cannot_be_read_is_a_plain_node_and_only_what_is_laid_is_read()
    {
        var lobby = Open(12, levels: 80);
        // Damaged after the lobby has opened, so the bad texts are met only when LoadLevels lays
        // the map again.
        Prefs.SetString("JSONLevel14", "{ \"Level\": [ broken");
        Prefs.SetString("JSONLevel13", "not a level at all");
        using var log = Log.Capture();

        lobby.Map.LoadLevels();
        var list = Assert.IsType<SagaLevelList>(lobby.Map.levels);

        // The list knows all 80 levels without having read them; the read count below stays near
        // the 15 that are laid.
        Assert.Equal(80, list.Count);
        Assert.Equal(Enumerable.Range(8, 15), lobby.Buttons.Select(b => b.LevelNumber));
        Assert.True(lobby.Button(14).IsPlaceholder);
        Assert.Equal(ArtNames.LevelNodeLocked, lobby.Button(14).ren!.Image);
        Assert.InRange(list.ReadCount, 15, 16);

        // The walk takes a playable text for an unreadable level to play.
        lobby.Map.StartSequence(lobby.Map.FocusCamera());
        Assert.Equal(13, lobby.Store.sagaLevel!.LevelNumber);
        Assert.Contains("\"LevelNumber\":13", lobby.Store.levelJsonRaw, StringComparison.Ordinal);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_progress_below_0_starts_again_at_0_and_the_cursor_never_goes_below_0()
    {
        var lobby = Open(6);
        // Set on a running lobby; OpenLobby then has to correct the cursor before it lays the map.
        LevelsLoader.NextLevel = -3;

        lobby.Map.OpenLobby();
        lobby.RunFor(1f);

        // The corrected value is written back to the cursor, and index 0 leads to level 1.
        Assert.Equal(0, LevelsLoader.NextLevel);
        Assert.Equal(0, LevelsLoader.CurrentLevel);
        Assert.Equal(1, lobby.Store.sagaLevel!.LevelNumber);
        Assert.True(lobby.Button(1).Current);
    }

    /// <summary>
    /// Applies the change to a parsed copy of the packaged layout and returns its text, leaving the
    /// packaged file as it is.
    /// </summary>
    private static string Config(Func<JObject, JObject> change)
    {
        var packaged = JObject.Parse(File.ReadAllText(Path.Combine(GameWorld.PackagedResources, "SagaConfig.json")));
        return change(packaged).ToString();
    }

    [Theory]
    [InlineData("no bridge picture", "Meadow,Desert,Desert")]
    [InlineData("a theme without pictures", "Meadow,Plane,Plane")]
    public void A_change_of_theme_without_a_bridge_picture_shows_no_bridge_and_a_theme_without_a_picture_shows_the_first(string change, string sections)
    {
        var lobby = Open(12, prepare: w =>
        {
            if (change == "no bridge picture")
            {
                w.Resources.Write("SagaConfig.json", Config(c =>
                {
                    // BgName and Screens are parallel lists, so the same index has to leave both.
                    // Removing it from one alone would pair later names with the wrong pictures.
                    var at = ((JArray)c["BgName"]!).Select(t => (string)t!).ToList().IndexOf("Meadow to Desert");
                    ((JArray)c["BgName"]!).RemoveAt(at);
                    ((JArray)c["Screens"]!).RemoveAt(at);
                    // Keeps the count in step with the shortened list.
                    c["ScreensPerTheme"] = ((JArray)c["Screens"]!).Count;
                    return c;
                }));
            }
            else
            {
                var meta = File.ReadAllText(Path.Combine(GameWorld.PackagedResources, "SagaMeta.json"));
                // Matches the packaged text exactly, spaces included. If that wording changes,
                // nothing is replaced, Desert stays and the expected sections no longer fit.
                w.Resources.Write("SagaMeta.json", meta.Replace("\"Theme\": \"Desert\", \"Payouts\"", "\"Theme\": \"Moon\", \"Payouts\"", StringComparison.Ordinal));
            }
        });

        // In the second case the sections of the unknown theme Moon appear as Plane.
        Assert.Equal(sections.Split(','), lobby.Pictures().Where(p => p.Name != "Bridge").Select(p => p.Name));
        Assert.DoesNotContain(lobby.Pictures(), p => p.Name == "Bridge");
    }

    [Fact]
    public void A_map_layout_without_pictures_or_places_lays_its_buttons_and_draws_no_background()
    {
        // With no offsets to place them by, the buttons must still be laid and the walk must still
        // reach its end with level 13 ready to play.
        var lobby = Open(12, prepare: w => w.Resources.Write("SagaConfig.json", """{ "ScreensPerTheme": 0, "Screens": [], "BgName": [], "OffSets": [] }"""));

        Assert.Empty(lobby.Pictures());
        Assert.Equal(15, lobby.Buttons.Count);
        Assert.True(lobby.Map.WalkFinished);
        Assert.Equal(13, lobby.Store.sagaLevel!.LevelNumber);
    }
}
