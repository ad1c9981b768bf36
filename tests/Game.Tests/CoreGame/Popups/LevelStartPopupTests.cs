/*
 * Covers what comes before and after play: the feature popup, the hard-level banner and the
 * end-of-game clip, plus the ID and trail name of six popup kinds. xUnit makes a new instance for
 * each test, so each starts with its own PopupWorld and a game already begun by the constructor.
 * Popups report through a callback that raises _completed, and the tests drive the clock to see
 * when that happens and that it happens once.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Game.Tests.CoreGame.Popups;

public sealed class LevelStartPopupTests : IDisposable
{
    /// <summary>
    /// Three levels passed puts the game on level 4, the level that Feature writes into its meta.
    /// </summary>
    private readonly PopupWorld _world = new(3);
    private int _completed;

    public LevelStartPopupTests() => _world.StartGame();

    public void Dispose() => _world.Dispose();

    private static NewFeatureMeta Feature(string code, string description = "Iced tiles crack with every tile you take.", string sub = "Ice") =>
        new() { Level = 4, code = code, description = description, subdescription = sub };

    [Fact]
    public void A_feature_popup_shows_the_features_pictures_and_its_texts_as_plain_text()
    {
        // The input mixes markup with control characters. Tags must appear literally and the line
        // break must stay, while the bell and escape characters are dropped, which leaves "[31m"
        // as ordinary text.
        var panel = FeatureUnlockPanel.Open(() => _completed++, Feature("Ice", "<color=red>Break</color> the ice\u0007\nwith <b>taps</b>", "Ice\u001b[31m"))!;
        _world.Settle();

        Assert.Equal("<color=red>Break</color> the ice\nwith <b>taps</b>", _world.Text("Description"));
        Assert.Equal("Ice[31m", _world.Text("SubDescription"));
        Assert.Equal(ArtNames.Feature("Ice"), panel.icon!.Sprite);
        Assert.Equal(ArtNames.FeatureTitle("Ice"), panel.title!.Sprite);
        Assert.Equal(ArtNames.RayWhite, panel.Ray!.Sprite);
        Assert.EndsWith("::Feature Unlocked", _world.Trail);
    }

    [Fact]
    public void A_feature_with_no_place_in_the_scene_closes_at_once_on_got_it_and_lets_the_game_start_once()
    {
        var panel = FeatureUnlockPanel.Open(() => _completed++, Feature("Nothing Like It"))!;
        _world.Settle();
        // A code without art of its own falls back to the "Multi" picture and the ordinary ray
        // instead of the white one.
        Assert.Equal(ArtNames.Feature("Multi"), panel.icon!.Sprite);
        Assert.Equal(ArtNames.Ray, panel.Ray!.Sprite);

        _world.Ui.Tap("Redeem");
        // The tap has already closed the panel, as there is nowhere to fly to, so these two
        // further calls must not raise the count again.
        panel.Redeem();
        panel.Close();

        Assert.Equal(1, _completed);
        Assert.True(panel.IsClosing);
        Assert.DoesNotContain("Feature Unlocked", _world.Trail);
    }

    [Fact]
    public void Got_it_flies_the_picture_to_the_features_place_and_closes_after_one_and_a_half_seconds()
    {
        var place = Ui.CreateElement(Ui.CreateCanvas("Board UI").Owner, "Bomb", new Vector2(100f, 100f));
        place.AnchoredPosition = new Vector2(300f, -700f);
        _world.Ui.Frames(1);
        var panel = FeatureUnlockPanel.Open(() => _completed++, Feature("Bomb"))!;
        // The destination is handed over after opening and before the press; its element bears the
        // feature's code as its name.
        panel.boosterPositions.Add(place.Owner);
        _world.Settle();

        _world.Ui.Tap("Redeem");
        _world.Ui.Tap("Redeem");
        // At 1.2 seconds the picture has landed and is hidden and the description has faded, but
        // the game still waits. Another 0.4 makes 1.6, just past the one and a half seconds at
        // which the panel closes.
        _world.Ui.RunFor(1.2f);

        Assert.False(panel.icon!.Owner.ActiveSelf);
        Assert.Equal(place.Owner.Position.X, panel.icon.Owner.Position.X, 1f);
        Assert.Equal(0f, panel.descriptionBG!.Alpha);
        Assert.Equal(0, _completed);
        _world.Ui.RunFor(0.4f);
        Assert.Equal(1, _completed);
        Assert.True(panel.IsClosing);
    }

    [Fact]
    public void The_hard_level_banner_flies_in_grows_pulses_and_goes_by_itself_letting_the_game_start()
    {
        var panel = HardLevelPanel.Open(() => _completed++)!;
        var icon = panel.icon!.RectTransform;
        // Read without settling first, because the banner leaves its starting corner as soon as
        // the clock moves.
        Assert.Equal(new Vector2(-540f, -960f), icon.AnchoredPosition);
        Assert.False(panel.title!.Owner.ActiveSelf);
        Assert.EndsWith("::HardLevel Panel", _world.Trail);

        _world.Ui.RunFor(0.72f);
        Assert.Equal(HardLevelPanel.IconPlace, icon.AnchoredPosition);
        Assert.Equal(HardLevelPanel.IconSize, icon.SizeDelta);
        Assert.True(_world.Shown("Hard Level Panel/Title"));

        // Together with the 0.72 already run this stops 0.03 seconds short of destroyTime; the
        // next 0.1 goes 0.07 past it, so the two checks bracket the moment.
        _world.Ui.RunFor(panel.destroyTime - 0.75f);
        Assert.Equal(0, _completed);
        _world.Ui.RunFor(0.1f);
        Assert.Equal(1, _completed);
        Assert.DoesNotContain("HardLevel Panel", _world.Trail);
        // A further second shows that the banner does not report again after it has gone.
        _world.Ui.RunFor(1f);
        Assert.Equal(1, _completed);
        Assert.False(PopupManager.IsPopupActive());
    }

    [Fact]
    public void The_end_of_game_clip_is_ready_at_the_first_frame_plays_when_asked_and_gives_way_to_its_loop()
    {
        var view = EndGameVideoView.Create(new SceneObject("Video Holder"), new Vector2(6f, 4f));
        // Preparing the clip must not start it, and the loop's object stays switched off until it
        // is asked for.
        _world.Ui.Frames(2);
        Assert.True(view._endGameAnimationVideo!.IsPrepared);
        Assert.False(view._endGameAnimationVideo.IsPlaying);
        Assert.False(view._endGameAnimationVideoLoop!.Owner.ActiveSelf);

        view.PlayVideo();
        _world.Ui.Frames(2);
        Assert.True(view._endGameAnimationVideo.IsPlaying);

        view.PlayVideoLoop();
        // Once the loop plays, the first clip's object is switched off, so the two do not show
        // together.
        _world.Ui.Frames(3);
        Assert.True(view._endGameAnimationVideoLoop.IsPlaying);
        Assert.False(view._endGameAnimationVideo.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData(Popup.ID.Feature, "Feature Unlocked")]
    [InlineData(Popup.ID.HardLevel, "HardLevel Panel")]
    [InlineData(Popup.ID.Complete, "Level Completed")]
    [InlineData(Popup.ID.Fail, "Level Failed")]
    [InlineData(Popup.ID.Revive, "Revive Panel")]
    [InlineData(Popup.ID.Quit, "Quit Panel")]
    public void Each_popup_answers_its_kind_and_leaves_its_own_name_in_the_trail(Popup.ID id, string crumb)
    {
        // The panel is fetched by ID and not through its own Open method, so the test has it write
        // its trail entry itself.
        var panel = PopupManager.Get(id, false)!;
        panel.SetBreadcrumbs();

        Assert.Equal(id, panel.id);
        Assert.EndsWith("::" + crumb, _world.Trail);
    }
}
