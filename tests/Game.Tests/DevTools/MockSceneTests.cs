/*
 * Runs the mock core-game scene inside a whole game world that boots through the loading scene,
 * with a bare marker as its lobby. xUnit creates a new instance for each test, so the world, the
 * UI driver and the list of loaded scenes are not shared, and Dispose ends the world. A test calls
 * Boot first, presses buttons, lets frames or seconds pass, and then reads the panel, the overlay,
 * the popups or the store. Where a flow leads is read from the scenes loaded after Boot.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Game.Tests.Kit;
using Quorvel.Game.Tests.Startup;

namespace Quorvel.Game.Tests.DevTools;

/// <summary>
/// The mock core-game scene in a build without the core game: the boot scene's core slot brings it, and a developer
/// presses its buttons. The lobby is unlocked after 5 levels passed; the shop has three revive offers.
/// </summary>
public sealed class MockSceneTests : IDisposable
{
    private readonly GameWorld _world;
    private readonly UiDriver _ui;
    /// <summary>
    /// Names of the scenes loaded since Boot cleared the list, in order. It also shows the mock
    /// being loaded again, which the active scene's name could not.
    /// </summary>
    private readonly List<string> _loaded = [];

    public MockSceneTests()
    {
        _world = new GameWorld();
        BootKit.PackageOnly(_world, 10);
        var scenes = _world.Runtime.Scenes;
        // The scenes are registered by name before Boot starts the game, because the boot flow
        // asks for them by these names.
        scenes.Register(LoadingScene.Name, LoadingScene.Build);
        scenes.Register(ScenesController.LobbySceneName, _ => new SceneObject("Lobby Marker"));
        scenes.Register(MockCoreGameScene.Name, MockCoreGameScene.Build);
        AudioSystem.Of(_world.Runtime).Backend = new NullAudioBackend(GameSounds.Instance);
        _ui = new UiDriver(_world.Runtime, GameWorld.Step);
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Looked up on each use, since loading a scene replaces the active one; it is only usable
    /// while the mock is the active scene.
    /// </summary>
    private GamePlayPanel Panel => _world.Runtime.Scenes.ActiveScene.FindBehaviour<GamePlayPanel>()!;

    private VFXPanel Overlay => VFXPanel.instance!;

    private string Scene => _world.Runtime.Scenes.ActiveScene.Name;

    /// <summary>Boots a player who has passed this many levels into the core slot, where the mock stands in.</summary>
    private void Boot(int passed = 2)
    {
        // The progress is stored before StartGame, so the game already finds it while booting.
        _world.Preferences.SetInt("NextLevel", passed);
        _world.Preferences.SetInt("CurrentLevel", passed);
        _world.Runtime.Scenes.SceneLoaded += scene => _loaded.Add(scene.Name);
        _world.StartGame();
        _world.RunUntilWithin(() => Scene == MockCoreGameScene.Name, 6f);
        _ui.Frames(3);
        // The handler was added before the start and has therefore noted the boot's own scenes;
        // clearing them leaves only what the test itself causes.
        _loaded.Clear();
    }

    /// <summary>
    /// Runs one frame after the tap so that its effects can be checked. Tests that need another
    /// wait call Tap themselves.
    /// </summary>
    private void Press(string button)
    {
        _ui.Tap(button);
        _ui.Frames(1);
    }

    /// <summary>
    /// The mock opens on its effects page, so a test must switch tabs before it presses the flow
    /// buttons.
    /// </summary>
    private void Flows() => Press("FlowsTab");

    [Fact]
    public void Without_the_core_game_the_boot_scene_brings_the_mock_with_its_stack_bombs_and_ice()
    {
        Boot();

        Assert.Equal(0, Panel.reviveIndex);
        var stack = Assert.Single(Overlay.tileStacks).Value;
        Assert.Equal(Panel.curtaintiles, stack.tiles);
        Assert.Equal(2, Overlay.State.Bombs.Count);
        Assert.Equal(2, Overlay.ices.Count);
        Assert.True(_ui.IsShown("EffectsPage"));
        Assert.False(_ui.IsShown("FlowsPage"));
    }

    [Fact]
    public void Two_bombs_going_off_on_one_step_open_one_bomb_revive_and_a_revive_brings_both_tiles_back()
    {
        Boot();
        _world.Store.SetCoins(5000);
        Press("ActiveBomb0");
        Press("ActiveBomb1");
        Assert.False(Panel.curtaintiles[0].Children[0].ActiveSelf);

        Press("UpdateBombCounter");
        Press("UpdateBombCounter");
        // Waits for the report delay and the explosion together, plus 0.1 seconds of margin, since
        // the offer comes only after both bombs have gone off.
        _ui.RunFor(VFXPanel.BombReportDelay + VFXPanel.ExplosionSeconds + 0.1f);

        var offers = PopupManager.Inst!.OpenPanels().OfType<RevivePanel>().ToList();
        Assert.Single(offers);
        Assert.Equal("BOOM!", offers[0].title!.Text);
        // The single offer covers both bombs: the two tile indexes are collected in one list, and
        // the third tile must stay visible.
        Assert.Equal([0, 1], Panel.tileIndex);
        Assert.False(Panel.curtaintiles[0].ActiveSelf);
        Assert.False(Panel.curtaintiles[1].ActiveSelf);
        Assert.True(Panel.curtaintiles[2].ActiveSelf);

        _ui.Tap("Coins");
        _ui.Frames(1);

        Assert.Equal(1, Panel.reviveIndex);
        // The lists of blown-up tiles and bomb positions are emptied by the revive, so a later one
        // does not start with these tiles.
        Assert.Empty(Panel.tileIndex);
        Assert.Empty(Overlay.BombExplodedPosition);
        var tile = Panel.curtaintiles[0];
        Assert.True(tile.ActiveSelf && Panel.curtaintiles[1].ActiveSelf);
        // One frame into the fade the alpha may already be slightly above 0, hence the tolerance
        // of 0.1; after the full fade it must be exactly 1.
        Assert.Equal(0f, tile.GetBehaviour<Image>()!.Alpha, 0.1f);
        _ui.RunFor(GamePlayPanel.RestoreFadeSeconds + 0.05f);
        Assert.Equal(1f, tile.GetBehaviour<Image>()!.Alpha);
        Assert.Equal(new Vector2(GamePlayPanel.RestoreScale, GamePlayPanel.RestoreScale), tile.LocalScale);
    }

    [Fact]
    public void The_revive_button_opens_nothing_once_every_revive_offer_of_the_shop_was_taken()
    {
        Boot();
        _world.Store.SetCoins(50000);
        Flows();
        var offers = _world.Store.shopMeta.RevivePurshase.Count;
        Assert.Equal(3, offers);
        // Each paid revive raises reviveIndex by one. After three rounds it equals the number of
        // offers, so the press after the loop finds none left.
        for (var i = 0; i < offers; i++)
        {
            Press("OnRevive");
            Assert.IsType<RevivePanel>(PopupManager.Top());
            _ui.Tap("Coins");
            // Gives the popup time to close before the next round presses the button beneath it.
            _ui.Frames(2);
            Assert.Null(PopupManager.Top());
        }

        Press("OnRevive");

        Assert.Null(PopupManager.Top());
        Assert.Equal(offers, Panel.reviveIndex);
    }

    [Fact]
    public void The_frog_jumps_among_its_tiles_and_with_fewer_than_two_it_stays()
    {
        Boot();
        Press("AddFrog");
        var frog = Assert.Single(Overlay.frogs);
        Assert.Same(Panel.tiles[0], Panel.lastNode);

        Press("MoveFrog");
        Assert.Contains(Panel.lastNode!, Panel.frogtiles);
        // A jump picks among the tiles without using them up, so the count stays at 5 after each
        // move.
        Assert.Equal(5, Panel.frogtiles.Count);
        Press("MoveFrog");
        Assert.Equal(5, Panel.frogtiles.Count);

        var only = Panel.lastNode!;
        Panel.frogtiles.Clear();
        Panel.frogtiles.Add(only);
        // Lets the last jump finish before the position is noted; otherwise its remaining movement
        // would look like a new jump.
        _ui.RunFor(1f);
        var at = frog.Owner.Position;
        Press("MoveFrog");
        _ui.RunFor(1f);

        Assert.Equal([only], Panel.frogtiles);
        Assert.Equal(at, frog.Owner.Position);
        // With no tile at all the press must neither throw nor add one.
        Panel.frogtiles.Clear();
        Press("MoveFrog");
        Assert.Empty(Panel.frogtiles);
    }

    [Fact]
    public void The_trail_pressed_twice_puts_the_three_tiles_back_in_place()
    {
        Boot();
        Press("ShowTrail");
        _ui.RunFor(GamePlayPanel.TrailSeconds + 0.05f);
        // The trail constants are in units of which one makes 100 in anchored UI position.
        Assert.Equal(GamePlayPanel.TrailAway[1] * 100f, Panel.tiles[1].GetBehaviour<RectTransform>()!.AnchoredPosition);

        Press("ShowTrail");

        // Checked one frame after the press, with no wait for the trail time, so the tiles must be
        // put back at once and not glide home.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal(GamePlayPanel.TrailHome[i] * 100f, Panel.tiles[i].GetBehaviour<RectTransform>()!.AnchoredPosition);
            Assert.Equal(Vector2.One, Panel.tiles[i].LocalScale);
        }
    }

    [Theory]
    [InlineData(2, MockCoreGameScene.Name)]
    [InlineData(4, ScenesController.LobbySceneName)]
    public void A_level_won_plays_the_mock_again_before_the_lobby_is_unlocked_and_opens_the_lobby_after(int passed, string next)
    {
        Boot(passed);
        Flows();

        Press("OnLevelSuccess");
        _world.RunUntilWithin(() => _ui.CanTap("Continue"), 6f);
        // The win is already booked when Continue can be tapped, so progress does not depend on
        // that tap.
        Assert.Equal(passed + 1, _world.Preferences.GetInt("NextLevel"));
        _ui.Tap("Continue");
        _world.RunUntilWithin(() => _loaded.Count > 0, 3f);

        Assert.Equal([next], _loaded);
        // When the mock is loaded again the next level has already begun and the status is
        // OnGoing; in the lobby the Pass of the won level still stands.
        var status = next == MockCoreGameScene.Name ? LevelStatus.OnGoing : LevelStatus.Pass;
        Assert.Equal(status, _world.Store.levelStats.status);
    }

    [Fact]
    public void A_lost_level_is_booked_and_the_lobby_comes_through_the_scene_switcher()
    {
        Boot();
        Flows();

        Press("OnLevelFail");
        // The loss is booked at the press itself, before the lobby has loaded.
        Assert.Equal(LevelStatus.Fail, _world.Store.levelStats.status);
        _world.RunUntilWithin(() => _loaded.Count > 0, 3f);

        Assert.Equal([ScenesController.LobbySceneName], _loaded);
        Assert.Equal("Lobby", _world.Store.LocationBreadcrumbs.GetBreadcrumbs());
    }

    [Fact]
    public void A_cancelled_quit_keeps_the_mock_and_a_confirmed_one_opens_the_lobby()
    {
        Boot();
        Flows();

        Press("OnLevelQuit");
        _ui.Tap("Close");
        // Five frames give a wrongly started scene load time to show up in the list.
        _ui.Frames(5);
        Assert.Empty(_loaded);

        Press("OnLevelQuit");
        _ui.Tap("Quit");
        _world.RunUntilWithin(() => _loaded.Count > 0, 3f);
        Assert.Equal([ScenesController.LobbySceneName], _loaded);
    }

    [Fact]
    public void How_to_play_opens_the_core_games_how_to_play_popup_over_the_mock()
    {
        Boot();
        Flows();

        Press("OnTutorialOpen");

        Assert.IsType<TutorialPanel>(PopupManager.Top());
        // The popup lies over the mock, so the active scene must not have changed.
        Assert.Equal(MockCoreGameScene.Name, Scene);
    }
}
