/*
 * Opens the cart explanations, level messages and menu over a running level and checks what each
 * does to the controller's modes and to presses. Most tests follow one path: open something, press
 * the board, settle, then count tiles to see whether the press got through. Device calls go to
 * recording doubles, so haptic pulses and opened addresses can be read back. Switches are checked
 * through the saved preferences as well as their off marks, because the settings panel and the
 * settings page show the same values.
 */
using BoardMatrix.GameClasses;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>
/// The explanations and the menu over the core game, as a player meets them: a press on the cart explains its
/// task, some levels open with a message, and the menu drops from the header's gear with its switches, its
/// pages, the privacy link and quit. Every one of them keeps its presses from the board.
/// </summary>
public class CoreGameInfoAndMenuTests
{
    /// <summary>
    /// Six tiles, so a count of 6 after a press means the board did not get it and 5 means one tile
    /// was taken.
    /// </summary>
    private static readonly string RedThenBlue = Doc.Flat(["R1 R2 R3 B1 B2 B3"], [Doc.Group("Red", 3), Doc.Group("Blue", 3)], ramp: 7);

    private static void PressCart(CoreGameWorld game)
    {
        // Aims at the centre of the active cart's own image, so it works for each cart size. A
        // cart must be active, as both lookups are taken to be non-null.
        var image = game.Runtime.Scenes.ActiveScene.FindBehaviour<CartView>()!.ActiveCartImage()!;
        game.Press(game.Camera.WorldToScreen(image.Bounds.Center));
    }

    private static int TilesOnBoard(CoreGameWorld game)
    {
        var count = 0;
        // Counts cells with a pawn in them; empty cells and other elements add nothing.
        game.Board.Grid!.ForEachCell((_, _, cell) => count += ElementKinds.IsPawn(cell.GetGameElement()) ? 1 : 0);
        return count;
    }

    // ----- cart explanations -----

    public static TheoryData<string, string?> CartInfos => new()
    {
        { Doc.Group("Green", 3), "InfoColors" },
        { Doc.Group("Red", 4), "InfoColors" },
        { Doc.AnySet(3), "InfoSetOf3" },
        { Doc.AnySet(4), "InfoSetOf4" },
        { Doc.RunAny(3), "InfoRunOf3" },
        { Doc.RunAny(4), "InfoRunOf4" },
        { Doc.RunAny(5), null },
        { Doc.RankSet(7, 3), null },
    };

    [Theory]
    [MemberData(nameof(CartInfos))]
    public void A_press_on_the_cart_explains_its_task_by_kind_and_size(string cart, string? shown)
    {
        using var game = CoreGameWorld.WithLevel(Doc.Flat(["R1 R2 G3 B4"], [cart], ramp: 7));
        PressCart(game);

        // The last two rows expect null: a run of five and a set of one rank have no explanation,
        // and then the controller must not enter its info mode either.
        Assert.Equal(shown, game.Info().ShownCartInfo?.Name);
        Assert.Equal(shown is not null, game.Controller.InCartInfoMode);
        if (shown == "InfoColors" && game.Board.Train.ActiveCart!.PlayTask is PlayTaskGroup group)
        {
            // The colour cart's explanation shows the cart's own colour.
            var colour = group.TaskGroup.ToString();
            // The picture is always the cart of three, so the row with four reds also expects the
            // size 3 image, only in its own colour.
            Assert.Equal(ArtNames.Cart(3, "_" + colour), game.Info().ShownCartInfo!.FindDeep("CartArt")!.GetBehaviour<Image>()!.Sprite);
            Assert.All(game.Info().ShownCartInfo!.FindDeep("Example")!.GetBehavioursInChildren<Image>(), t => Assert.StartsWith(colour, t.Sprite, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_next_press_closes_the_explanation_without_reaching_the_board_and_for_0_5_s_no_new_one_opens()
    {
        using var game = CoreGameWorld.WithLevel(RedThenBlue);
        var c = game.Controller;
        PressCart(game);
        Assert.Equal("InfoColors", game.Info().ShownCartInfo?.Name);

        // While it shows, the controller takes no cart tap and the board no tile.
        c.CartClicked();
        // CartClicked was called directly, past the press handling, so this shows that the
        // controller itself refuses a second tap while an explanation is open.
        Assert.Equal("InfoColors", game.Info().ShownCartInfo?.Name);
        game.PressCell(0, 0);
        Assert.Null(game.Info().ShownCartInfo);
        Assert.False(c.InCartInfoMode);
        game.Settle(0.1f);
        Assert.Equal(6, TilesOnBoard(game));

        game.RunFor(0.2f);
        // About 0.3 s after the closing press, still within the 0.5 s in which no explanation
        // opens. The next wait adds the full closing time, so the press after it works.
        PressCart(game);
        Assert.Null(game.Info().ShownCartInfo);
        game.RunFor(InfoMessages.ClosingSeconds);
        PressCart(game);
        Assert.Equal("InfoColors", game.Info().ShownCartInfo?.Name);
    }

    [Fact]
    public void A_level_with_a_message_opens_with_it_its_finger_swings_and_the_first_tile_on_the_ramp_hides_it()
    {
        const int level = 1000002;
        double started = 0;
        using var game = CoreGameWorld.WithLevel(
            RedThenBlue,
            prepare: g =>
            {
                // The preference holds one less than the level that opens: 1000001 here leads into
                // level 1000002.
                g.World.Preferences.SetInt("NextLevel", level - 1);
                // Straight into the level, not through the lobby: its number lies past the end of the saga map.
                var meta = File.ReadAllText(Path.Combine(Kit.GameWorld.PackagedResources, "SagaMeta.json"));
                // A plain text replacement that depends on the exact spelling and spacing of the
                // packaged document. If it stopped matching, the lobby would stay on.
                g.World.Resources.Write("SagaMeta.json", meta.Replace("\"ActiveLobby\": true", "\"ActiveLobby\": false", StringComparison.Ordinal));
                g.World.Resources.Write($"levels/level_{level}.json", RedThenBlue.Replace("\"LevelNumber\":1,", $"\"LevelNumber\":{level},", StringComparison.Ordinal));
            },
            setUp: c => c.StartGameEvent += () => started = c.Runtime.Time.Time,
            waitForTrain: false);
        // Guards the setup above: if a replacement or the preference had not worked, the test
        // would stop here and not at a missing message.
        Assert.Equal(level, game.Controller.LevelNumber);
        var message = game.Info()._currentInfoMessageObject!;
        Assert.Equal("RunNotHaveToBeInOrder", message.Name);
        Assert.True(message.ActiveInHierarchy);
        Assert.Equal(InfoMessages.StopInfoMessageInitiator.OnAnyTileClicked, game.Info()._stopInfoMessageInitiator);

        // 0.5 s after the start the finger tilts to 30 degrees in 0.3 s, then to -30 in 0.3 s, then rests 1 s.
        var finger = message.FindDeep(InfoMessages.PointingFingerName)!;
        var tweens = TweenSystem.Of(game.Runtime);
        // Holds the highest and lowest tilt with their times, and whether the finger moved while
        // resting. NaN marks that no rest sample has been taken yet.
        var (high, highAt, low, lowAt, restMoved) = (0f, 0.0, 0f, 0.0, false);
        var restPitch = float.NaN;
        // The swing goes up until 0.8 s, down until 1.1 s and rests until 2.1 s, so 2.4 s reaches
        // into the second swing, which the last tilt check needs.
        while (game.Now - started < 2.4)
        {
            game.Frames(1);
            var pitch = tweens.GetPitch(finger);
            var t = game.Now - started;
            (high, highAt) = pitch > high ? (pitch, t) : (high, highAt);
            (low, lowAt) = pitch < low ? (pitch, t) : (low, lowAt);
            // Lies inside the rest from 1.1 s to 2.1 s with a margin at both ends, so a tween
            // ending a frame late does not count as movement.
            if (t is > 1.2 and < 2.05)
            {
                restMoved |= !float.IsNaN(restPitch) && pitch != restPitch;
                restPitch = pitch;
            }
        }

        Assert.Equal(InfoMessages.SwingAngle, high, 1);
        Assert.InRange(highAt, 0.8 - 0.03, 0.8 + 0.05);
        Assert.Equal(-InfoMessages.SwingAngle, low, 1);
        Assert.InRange(lowAt, 1.1 - 0.03, 1.1 + 0.05);
        Assert.False(restMoved);
        Assert.True(tweens.GetPitch(finger) > low + 1f, "The finger does not swing again after its rest.");
        // The level was started without waiting for the train, so the board is not used until play
        // has begun.
        game.WaitForPlay();

        // The message takes no press: the tap under it takes the tile, whose landing hides the message.
        game.PressCell(0, 0);
        Assert.True(message.ActiveInHierarchy);
        game.Settle(0.4f);
        Assert.False(message.ActiveInHierarchy);
        Assert.Equal(1, game.Board.Ramp.GetPawnsNumber());
    }

    [Fact]
    public void A_level_without_a_message_shows_none()
    {
        using var game = CoreGameWorld.WithLevel(RedThenBlue);
        Assert.All(game.Info()._infoMessagesParent!.Children, m => Assert.False(m.ActiveSelf));
        Assert.Null(game.Info()._currentInfoMessageObject);
    }

    // ----- the menu -----

    /// <summary>Each switch, where it lies, the key it writes, and the off mark it shows.</summary>
    public static TheoryData<string, string, string> Switches => new()
    {
        { "panel", "Music", "Music" },
        { "panel", "Sounds", "Sound" },
        { "panel", "Haptics", "Heptic" },
        { "page", "SoundRow", "Sound" },
        { "page", "HapticsRow", "Heptic" },
    };

    private static void OpenPage(CoreGameWorld game)
    {
        game.Ui.Tap("MenuButton");
        game.Ui.Tap("MoreSettings");
    }

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_writes_its_key_and_shows_its_state_in_both_places(string place, string name, string key)
    {
        using var game = CoreGameWorld.WithLevel(RedThenBlue);
        var prefs = game.World.Preferences;
        if (place == "panel")
        {
            game.Ui.Tap("MenuButton");
        }
        else
        {
            OpenPage(game);
        }

        var button = game.Ui.Find(name);
        // With nothing saved by the test, the switch reads 1, so on is the starting state and the
        // first tap turns it off.
        Assert.Equal(1, prefs.GetInt(key));
        Assert.False(game.Ui.IsShown(button.Find("Off")!));
        game.Ui.Tap(button);
        Assert.Equal(0, prefs.GetInt(key));
        Assert.True(game.Ui.IsShown(button.Find("Off")!));
        // The key in use is spelled "Heptic". Writing "Haptic" instead would lose the player's
        // saved choice, so its absence is checked too.
        Assert.False(prefs.HasKey("Haptic"));

        // The other place shows the same switch off when it opens.
        CloseEverything(game);
        // Music has a switch in the panel only, so there is no second place to compare.
        if (key != "Music")
        {
            var other = place == "panel" ? (key == "Sound" ? "SoundRow" : "HapticsRow") : (key == "Sound" ? "Sounds" : "Haptics");
            if (place == "panel")
            {
                OpenPage(game);
            }
            else
            {
                game.Ui.Tap("MenuButton");
            }

            Assert.True(game.Ui.IsShown(game.Ui.Find(other).Find("Off")!));
            // Switched back on from the other place, which shows that both write the same key and
            // not only read it.
            game.Ui.Tap(other);
            Assert.Equal(1, prefs.GetInt(key));
            Assert.False(game.Ui.IsShown(game.Ui.Find(other).Find("Off")!));
        }
    }

    private static void CloseEverything(CoreGameWorld game)
    {
        if (game.SettingsPanel().IsOpen)
        {
            game.SettingsPanel().Close();
        }

        if (game.Menu().IsOpen)
        {
            game.Menu().CloseSettings();
        }

        // Gives the closing one frame to take effect before a test opens the next place.
        game.Frames(1);
    }

    [Fact]
    public void Haptics_off_in_the_menu_stops_the_pulses_of_the_game()
    {
        using var game = CoreGameWorld.WithLevel(RedThenBlue);
        var haptics = (LoggedHaptics)DeviceServices.Of(game.Runtime).Haptics;
        game.PressCell(0, 0);
        game.Settle(0.4f);
        var pulses = haptics.Pulses;
        // Without a pulse from the first tile, the equal counts at the end would prove nothing.
        Assert.True(pulses > 0);

        OpenPage(game);
        game.Ui.Tap("HapticsRow");
        Assert.False(GameSettings.HapticOn);
        game.Ui.Tap(game.Menu()._settingsMainMenu!.FindDeep("Close")!);
        game.PressCell(0, 1);
        game.Settle(0.4f);
        Assert.Equal(pulses, haptics.Pulses);
        // The second tile did reach the ramp, so the missing pulse comes from the switch and not
        // from a lost press.
        Assert.Equal(2, game.Board.Ramp.GetPawnsNumber());
    }

    [Fact]
    public void A_press_inside_the_settings_panel_keeps_it_open_and_one_outside_closes_it_without_reaching_the_board()
    {
        using var game = CoreGameWorld.WithLevel(RedThenBlue);
        var c = game.Controller;
        var panel = game.SettingsPanel();
        game.Ui.Tap("MenuButton");
        Assert.True(panel.IsOpen);
        Assert.True(c._inMenuMode);

        game.PressOn(game.Ui.Find("MusicLabel"));
        Assert.True(panel.IsOpen);
        Assert.True(c._inMenuMode);

        // This press falls outside the panel: it closes the panel and is used up by that, so all
        // six tiles remain.
        game.PressCell(0, 0);
        Assert.False(panel.IsOpen);
        Assert.False(c._inMenuMode);
        game.Settle(0.4f);
        Assert.Equal(6, TilesOnBoard(game));

        // The gear closes the panel it opened, and opens it again.
        game.Ui.Tap("MenuButton");
        Assert.True(panel.IsOpen);
        game.PressOn(game.Ui.Find("MenuButton"));
        Assert.False(panel.IsOpen);
        game.Ui.Tap("MenuButton");
        Assert.True(panel.IsOpen);
        var card = game.Ui.ScreenRect(game.Ui.Find("PanelBG"));
        // A point 20 units in from the card's left edge, at half height: on the bare card, where
        // the press must count as inside.
        game.Press(new System.Numerics.Vector2(card.X + 20f, card.Center.Y));
        Assert.True(panel.IsOpen);

        game.PressCell(0, 0);
        // The first press only closes the panel; the second, on the same cell, takes the tile,
        // which leaves 5 of 6.
        game.PressCell(0, 0);
        game.Settle(0.4f);
        Assert.Equal(5, TilesOnBoard(game));
    }

    public static TheoryData<string> Pages => new() { "settings", "about", "how-to-play" };

    [Theory]
    [MemberData(nameof(Pages))]
    public void Every_page_of_the_menu_keeps_the_game_in_menu_mode_until_it_closes(string page)
    {
        using var game = CoreGameWorld.WithLevel(RedThenBlue);
        var c = game.Controller;
        var menu = game.Menu();
        game.Ui.Tap("MenuButton");
        SceneObject close;
        switch (page)
        {
            case "settings":
                game.Ui.Tap("MoreSettings");
                // Looked up below its own page, because the about page has an object called Close
                // as well.
                close = menu._settingsMainMenu!.FindDeep("Close")!;
                break;
            case "about":
                game.Ui.Tap("MoreSettings");
                game.Ui.Tap("About");
                Assert.Equal("Version " + AppInfo.VersionText, menu._appVersion!.Text);
                close = menu._aboutMenu!.FindDeep("Close")!;
                break;
            default:
                game.Ui.Tap("HowToPlay");
                close = ((TutorialPanel)PopupManager.Top()!).btnClose!.Owner;
                break;
        }

        Assert.False(game.SettingsPanel().IsOpen);
        // Opening a page closes the small panel, but menu mode must carry over, or the board press
        // below would take a tile.
        Assert.True(c._inMenuMode);
        game.PressCell(0, 0);
        game.Settle(0.4f);
        Assert.Equal(6, TilesOnBoard(game));

        game.Ui.Tap(close);
        game.Frames(1);
        Assert.False(c._inMenuMode);
        Assert.False(menu.IsOpen);
        game.PressCell(0, 0);
        game.Settle(0.4f);
        Assert.Equal(5, TilesOnBoard(game));
    }

    /// <summary>The privacy address is a setting: only an absolute web address is opened, and as it stands.</summary>
    public static TheoryData<string, bool> PrivacyAddresses => new()
    {
        { "https://quorvel.example/privacy", true },
        { "http://quorvel.example/privacy?lang=en", true },
        { "mailto:privacy@quorvel.example", false },
        { "file:///etc/passwd", false },
        { "javascript:alert(1)", false },
        { "quorvel.example/privacy", false },
        { "https://quorvel.example/privacy\n--new-window", false },
        { "", false },
    };

    [Theory]
    [MemberData(nameof(PrivacyAddresses))]
    public void The_privacy_policy_opens_only_an_absolute_web_address(string address, bool opened)
    {
        using var game = CoreGameWorld.WithLevel(RedThenBlue, settings: new Dictionary<string, object?> { [MenuView.PrivacyPolicySetting] = address });
        game.Ui.Tap("MenuButton");
        game.Ui.Tap("MoreSettings");
        game.Ui.Tap("About");
        game.Ui.Tap("Privacy");

        var handler = (RecordingAddressHandler)DeviceServices.Of(game.Runtime).Addresses;
        // The Uri is built only for rows that expect an opening; for an address without a scheme
        // the constructor would throw.
        Assert.Equal(opened ? [new Uri(address)] : [], handler.Opened);
    }

    [Theory]
    [InlineData("QuitGame")]
    [InlineData("Quit")]
    public void Quit_in_either_place_closes_the_menu_and_asks_to_leave_the_level(string button)
    {
        using var game = CoreGameWorld.WithLevel(RedThenBlue);
        game.Ui.Tap("MenuButton");
        // QuitGame is reached from the small panel at once, while Quit lies on the settings page,
        // which has to be opened first.
        if (button == "Quit")
        {
            game.Ui.Tap("MoreSettings");
        }

        game.Ui.Tap(button);
        Assert.False(game.SettingsPanel().IsOpen);
        Assert.False(game.Menu().IsOpen);
        Assert.False(game.Controller._inMenuMode);
        // The menu is closed and menu mode ended before this frame; the quit panel is looked for
        // only after it.
        game.Frames(1);
        Assert.IsType<QuitPanel>(PopupManager.Top());
    }
}
