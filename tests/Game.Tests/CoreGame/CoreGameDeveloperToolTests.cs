/*
 * Plays the hidden developer tools of a running game through CoreGameWorld, which hosts the scene,
 * its on-screen controls, its clock and its stored preferences. The tests reach the tools in two
 * ways: by tapping the conductor and the panel's controls, or by calling the controller's cheat
 * methods directly. Results are read from the shown panels, from the preference keys and from
 * which controller is the current instance. Time passes in the game only when a test runs frames
 * or seconds, so a check after a cheat needs frames run before it.
 */
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>The cheat panel and the developer hooks: there for a developer with the tools on, nothing for a player.</summary>
public class CoreGameDeveloperToolTests
{
    private static readonly string Level = Doc.Flat(["R1 R2 R3 B1 B2 B3"], [Doc.Group("Red", 3)], ramp: 7);

    private static void TapConductor(CoreGameWorld game, int times)
    {
        for (var i = 0; i < times; i++)
        {
            game.Ui.Tap("Conductor");
        }
    }

    [Theory]
    [InlineData(true, 5, true)]
    [InlineData(true, 4, false)]
    [InlineData(false, 5, false)]
    public void Five_taps_on_the_conductor_within_a_second_open_the_cheat_panel_only_with_the_developer_tools(bool tools, int taps, bool opens)
    {
        // The same taps are played with the tools on and off, so the last row fails to open
        // because of the switch and not because of the count.
        using var game = CoreGameWorld.WithLevel(Level, developerTools: tools);

        TapConductor(game, taps);
        // At 1.1 s the one-second window has run out, so the click counter must be back at 0 in
        // the three cases, opened or not.
        game.RunFor(1.1f);

        Assert.Equal(opens, game.Ui.IsShown("Cheats"));
        Assert.Equal(0, game.Controller._currentNumberOfClicksForCheats);
    }

    [Fact]
    public void Taps_spread_over_more_than_the_window_open_nothing()
    {
        using var game = CoreGameWorld.WithLevel(Level);

        TapConductor(game, 3);
        // Six taps are more than the five needed; it is the pause between the two groups of three
        // that keeps the panel closed.
        game.RunFor(0.95f);
        TapConductor(game, 3);
        game.RunFor(1.1f);

        Assert.False(game.Ui.IsShown("Cheats"));
    }

    [Fact]
    public void The_panels_level_jump_plays_that_level_next_through_the_player_data_store()
    {
        using var game = CoreGameWorld.WithLevel(Level, packagedLevels: 4);
        game.Controller.OpenCheatsModal();
        game.Frames(1);

        // Text that is no number must leave the stored level alone, so NextLevel stays at 0 after
        // the tap.
        game.Ui.Type("LevelInput", "x3");
        game.Ui.Tap("PlayLevel");
        game.Frames(2);
        Assert.Equal(0, game.World.Preferences.GetInt("NextLevel"));

        // The refused text is cleared first, so the field holds just the 3.
        game.Ui.Find<Quorvel.Engine.UI.InputField>("LevelInput").Text = "";
        game.Ui.Type("LevelInput", "3");
        var old = game.Controller;
        game.Ui.Tap("PlayLevel");
        // The jump brings up a new controller. Comparing with the old one matters, because the old
        // one also has a board and would end the wait at once.
        game.RunUntil(() => GameViewController.Instance is { } c && c != old && c.Board is not null, 3f);

        // The stored value is one less than the level number: jumping to level 3 stores 2 under
        // both keys.
        Assert.Equal((2, 2), (game.World.Preferences.GetInt("NextLevel"), game.World.Preferences.GetInt("CurrentLevel")));
        Assert.Equal(3, game.Controller.LevelNumber);
        Assert.False(game.Ui.IsShown("Cheats"));
    }

    [Fact]
    public void A_new_player_and_the_no_ads_switch_use_the_stores_own_keys()
    {
        using var game = CoreGameWorld.WithLevel(Level, level: 3);
        var prefs = game.World.Preferences;
        // A value other than 0 is planted here so that the reset by the new-user cheat can be
        // seen.
        prefs.SetInt("RampAlmostFullWarning", 4);
        Assert.Equal(1, prefs.GetInt("ShowAds"));

        game.Controller.CheatsToggleNoAds();
        game.Frames(2);
        Assert.Equal(0, prefs.GetInt("ShowAds"));
        game.WaitForPlay();
        var toldNewPlayer = false;
        // Subscribed after the wait, on the controller that is current by then, since the event
        // belongs to one controller instance.
        game.Controller.CheatNewUserEvent += () => toldNewPlayer = true;

        game.Controller.CheatBecomeNewUser();
        Assert.True(toldNewPlayer);
        Assert.Equal((0, 0, 0), (prefs.GetInt("NextLevel"), prefs.GetInt("Coins"), prefs.GetInt("RampAlmostFullWarning")));
        game.Frames(2);
        game.WaitForPlay();
        Assert.Equal(1, game.Controller.LevelNumber);
    }

    [Fact]
    public void Without_the_developer_tools_every_hook_does_nothing()
    {
        using var game = CoreGameWorld.WithLevel(Level, level: 2, developerTools: false);
        var prefs = game.World.Preferences;
        var controller = game.Controller;
        var coins = prefs.GetInt("Coins");

        controller.OpenCheatsModal();
        // Level 1 would be stored as 0, so the 1 expected in NextLevel below shows that this call
        // had no effect while level 2 is played.
        controller.CheatPlayLevel(1);
        controller.CheatBecomeNewUser();
        controller.CheatsToggleNoAds();
        controller.CheatRecordingMode();
        controller.CheatLevelDesign();
        controller.ReloadGame();
        game.Frames(3);

        // Still the same instance after three frames: neither the level jump nor the reload has
        // replaced the controller.
        Assert.Same(controller, GameViewController.Instance);
        Assert.False(game.Ui.IsShown("Cheats"));
        Assert.Equal((1, coins, 1), (prefs.GetInt("NextLevel"), prefs.GetInt("Coins"), prefs.GetInt("ShowAds")));
        Assert.True(controller._GameHeader!.ActiveSelf);
    }
}
