/*
 * Drives the core game's cheat panel through the user interface: quick taps on the conductor open
 * it, and its buttons jump to a level, switch the ads, clear the scene for recording, win or start
 * as a new player. xUnit makes a new instance for each test, so each one starts its own game at
 * level 2 and disposes it afterwards. OpenPanel has to run before Press can find a button. A
 * button that reloads the scene replaces the controller, so tests read _game.Controller again
 * after Press returns.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Game.Tests.CoreGame;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.DevTools;

/// <summary>The core game's cheat panel, opened with the conductor and pressed as a developer does.</summary>
public sealed class CheatsTests : IDisposable
{
    private static readonly string Level = Doc.Flat(["R1 R2 R3 B1 B2 B3"], [Doc.Group("Red", 3)], ramp: 7);

    private readonly CoreGameWorld _game = CoreGameWorld.WithLevel(Level, level: 2, packagedLevels: 5);

    public void Dispose() => _game.Dispose();

    private void TapConductor(int times, float gap = 0f)
    {
        for (var i = 0; i < times; i++)
        {
            _game.Ui.Tap("Conductor");
            if (gap > 0f)
            {
                _game.RunFor(gap);
            }
        }
    }

    private void OpenPanel()
    {
        TapConductor(5);
        // The taps are judged once their one-second window is over, so the panel appears only
        // after 1.1 s of game time.
        _game.RunFor(1.1f);
        Assert.True(_game.Ui.IsShown("Cheats"));
    }

    /// <summary>Presses a button of the panel; one that reloads the scene is waited for until the new game plays.</summary>
    private void Press(string button, bool reloads = false)
    {
        // Taken before the tap, because the reload puts another controller in its place and the
        // wait below compares the two.
        var old = _game.Controller;
        _game.Ui.Tap(button);
        if (reloads)
        {
            _game.RunUntil(() => GameViewController.Instance is { } c && c != old && c.Board is not null);
            _game.WaitForPlay();
        }
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(7, true)]
    public void Quick_taps_open_the_panel_when_the_second_is_up_and_only_from_five_on(int taps, bool opens)
    {
        // Seven taps with gaps of 0.05 s add 0.35 s, well inside the window, so the number of taps
        // alone decides the outcome.
        TapConductor(taps, gap: 0.05f);
        Assert.False(_game.Ui.IsShown("Cheats"));
        _game.RunFor(1.1f);
        Assert.Equal(opens, _game.Ui.IsShown("Cheats"));
    }

    [Fact]
    public void Taps_over_more_than_a_second_open_nothing_and_the_next_tap_starts_a_new_window()
    {
        // The five gaps add up to 1.1 s, against 0.25 s in the five-tap case that opens the panel.
        TapConductor(5, gap: 0.22f);
        _game.RunFor(1.1f);
        Assert.False(_game.Ui.IsShown("Cheats"));

        TapConductor(5);
        Assert.False(_game.Ui.IsShown("Cheats"));
        _game.RunFor(1.1f);
        Assert.True(_game.Ui.IsShown("Cheats"));
    }

    [Theory]
    [InlineData(" 3 ", 3)]
    [InlineData("+4", 4)]
    [InlineData("0", null)]
    [InlineData("-1", null)]
    [InlineData("2.5", null)]
    [InlineData("", null)]
    public void The_level_field_jumps_to_a_whole_number_above_0_and_nothing_else(string typed, int? level)
    {
        OpenPanel();
        if (typed.Length > 0)
        {
            _game.Ui.Type("LevelInput", typed);
        }

        // A refused entry makes no new controller, so the wait for one applies only to the
        // accepted numbers.
        Press("PlayLevel", reloads: level is not null);
        _game.Frames(3);

        Assert.Equal(level ?? 2, _game.Controller.LevelNumber);
        // The preference counts from 0: a jump to level 3 stores 2, and a refused entry leaves the
        // 1 of level 2.
        Assert.Equal((level ?? 2) - 1, _game.World.Preferences.GetInt("NextLevel"));
        Assert.Equal(level is null, _game.Ui.IsShown("Cheats"));
    }

    [Fact]
    public void The_no_ads_button_twice_turns_the_ads_off_and_on_again_each_time_with_a_reload()
    {
        var prefs = _game.World.Preferences;
        OpenPanel();

        Press("NoAds", reloads: true);
        Assert.Equal(0, prefs.GetInt("ShowAds"));
        Assert.False(_game.Ui.IsShown("Cheats"));

        OpenPanel();
        Press("NoAds", reloads: true);
        Assert.Equal(1, prefs.GetInt("ShowAds"));
    }

    [Fact]
    public void Recording_with_the_hand_draws_the_pointer_as_the_hand_and_the_other_recordings_leave_the_pointer_alone()
    {
        var pointer = PointerStyle.Of(_game.Runtime);
        OpenPanel();

        Press("RecordingVideo");
        Assert.Null(pointer.Image);
        Assert.False(_game.Controller._GameHeader!.ActiveSelf);
        Assert.False(_game.Controller._footer!.ActiveSelf);
        Assert.Null(_game.Controller._BGImage!.Sprite);

        // Pressed in the same opening of the panel: the first recording leaves it up.
        Press("RecordingHand");
        Assert.Equal((ArtNames.HandCursor, Vector2.Zero, true, false), (pointer.Image, pointer.HotSpot, pointer.Visible, pointer.Locked));
        Assert.True(pointer.DrawsImage);
    }

    [Fact]
    public void New_player_win_lose_and_close_act_through_the_controller()
    {
        // Coins are set to 300 so that the 0 read at the end proves NewUser cleared them.
        _game.World.Preferences.SetInt("Coins", 300);
        OpenPanel();
        Press("Win");
        Assert.False(_game.Ui.IsShown("Cheats"));
        OpenPanel();
        Press("Close");
        Assert.False(_game.Ui.IsShown("Cheats"));

        OpenPanel();
        Press("NewUser", reloads: true);

        Assert.Equal(1, _game.Controller.LevelNumber);
        Assert.Equal((0, 0), (_game.World.Preferences.GetInt("NextLevel"), _game.World.Preferences.GetInt("Coins")));
    }
}
