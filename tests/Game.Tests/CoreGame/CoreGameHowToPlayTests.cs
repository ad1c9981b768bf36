/*
 * Plays the how-to-play popup in a running level and checks its pages against the clock. Most
 * tests open it from the menu or directly, then either let the pages turn by themselves or tap the
 * arrows, reading the page index, titles, cart and tiles. Page times are compared with PageSeconds
 * plus PageFrames, the slack for waits that end on whole frames. The tests also look at the game
 * beneath: menu mode holds while the popup is open, and the train keeps rolling when a page is
 * changed.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>
/// The how-to-play popup as the menu opens it: two demonstration pages that turn by themselves after 12 s each,
/// a still page, arrows that work from any page and stop only the popup's own animations.
/// </summary>
public class CoreGameHowToPlayTests
{
    private static readonly string Level = Doc.Flat(["R1 R2 R3 B1 B2 B3"], [Doc.Group("Red", 3), Doc.Group("Blue", 3)], ramp: 7);

    /// <summary>0.1 + 1.71 + 1.01 + 1.5 + 1.71 + 0.01 + 1.71 + 1 + 1.5 + 1.75 s.</summary>
    private const double PageSeconds = 12.0;

    /// <summary>Each of a page's ten waits ends on a frame.</summary>
    private const double PageFrames = 10 * CoreGameWorld.Step + 0.03;

    /// <summary>
    /// Throws when another popup or none is on top, so a failed opening is reported here and not as
    /// a null reference later in a test.
    /// </summary>
    private static TutorialPanel Shown(CoreGameWorld game) => PopupManager.Top() as TutorialPanel ?? throw new InvalidOperationException("The how-to-play popup is not open.");

    private static TutorialPanel OpenFromMenu(CoreGameWorld game)
    {
        game.Ui.Tap("MenuButton");
        game.Ui.Tap("HowToPlay");
        return Shown(game);
    }

    [Fact]
    public void From_the_menu_page_0_plays_then_page_1_then_the_still_page_and_the_game_waits_in_menu_mode()
    {
        using var game = CoreGameWorld.WithLevel(Level);
        var c = game.Controller;
        // Taken before the two menu taps, so the time they need counts into the first page and has
        // to fit in the PageFrames slack.
        var opened = game.Now;
        var panel = OpenFromMenu(game);
        Assert.False(game.SettingsPanel().IsOpen);
        Assert.True(c._inMenuMode);
        Assert.EndsWith(TutorialPanel.Breadcrumb, DataManager.instance!.LocationBreadcrumbs.GetBreadcrumbs(), StringComparison.Ordinal);
        Assert.Equal(0, panel.index);
        Assert.False(panel.leftBtn!.Owner.ActiveSelf);
        Assert.True(panel.rightBtn!.Owner.ActiveSelf);

        // Just past the first wait of 0.1 s, after which the page has its title, cart and tiles
        // laid out but has hardly begun to move.
        game.RunFor(0.12f);
        Assert.True(panel.Title1!.ActiveInHierarchy);
        Assert.False(panel.Title2!.ActiveInHierarchy);
        Assert.Equal([ArtNames.DotFilled, ArtNames.DotEmpty, ArtNames.DotEmpty], panel.dots.Select(d => d.Sprite));
        Assert.Equal(ArtNames.Cart(3, "_Red"), panel.Cart!.Sprite);
        Assert.True(panel.Cart!.RectTransform.AnchoredPosition.X < -700f, "The cart does not start off to the left.");
        Assert.Equal(["Red5", "Red1", "Red8"], panel.TilesImage.Select(t => t.Sprite));
        Assert.All(panel.TilesImage, t => Assert.True(t.Alpha < 0.1f));

        // The cart rolls in as the tiles fade in; then the arrows light, the last one filling over 0.5 s.
        game.RunFor(1.72f);
        Assert.Equal(Vector2.Zero.X, panel.Cart.RectTransform.AnchoredPosition.X, 1);
        Assert.All(panel.TilesImage, t => Assert.Equal(1f, t.Alpha, 2));
        // Half of the 0.5 s fill, so the last arrow stands near 0.5 while the first is already
        // full.
        game.RunFor(0.25f);
        Assert.Equal(1f, panel.Arrows[0].FillAmount);
        Assert.InRange(panel.Arrows[2].FillAmount, 0.2f, 0.8f);

        game.RunUntil(() => panel.index == 1, 13f);
        Assert.InRange(game.Now - opened, PageSeconds, PageSeconds + PageFrames);
        Assert.True(panel.leftBtn.Owner.ActiveSelf);
        game.RunFor(0.12f);
        Assert.True(panel.Title2.ActiveInHierarchy);
        Assert.Equal(ArtNames.Cart(3, "_Multi_Color"), panel.Cart.Sprite);
        Assert.Equal(["Blue7", "Green7", "Red7"], panel.TilesImage.Select(t => t.Sprite));

        game.RunUntil(() => panel.index == 2, 13f);
        // Both pages are measured from the same start, so the slack is doubled along with the 12
        // s.
        Assert.InRange(game.Now - opened, 2 * PageSeconds, 2 * (PageSeconds + PageFrames));
        Assert.False(panel.rightBtn.Owner.ActiveSelf);
        Assert.True(panel.panel2!.ActiveSelf);
        Assert.True(panel.Title3!.ActiveInHierarchy);
        Assert.False(panel.panel1!.ActiveSelf);
        Assert.Equal([ArtNames.DotEmpty, ArtNames.DotEmpty, ArtNames.DotFilled], panel.dots.Select(d => d.Sprite));
        // Longer than a whole page of 12 s, so a timer still running on the last page would have
        // turned it by now.
        game.RunFor(15f);
        Assert.Equal(2, panel.index);

        // Closed, the game takes taps again.
        game.Ui.Tap(panel.btnClose!);
        game.Frames(1);
        Assert.Null(PopupManager.Top());
        Assert.False(c._inMenuMode);
        game.PressCell(0, 0);
        game.Settle(0.5f);
        Assert.Equal(1, game.Board.Ramp.GetPawnsNumber());
    }

    [Fact]
    public void The_right_arrow_starts_the_next_page_at_once_and_the_train_rolls_on_under_the_popup()
    {
        // The level is entered without waiting for the train, so its tween is still running when
        // the arrow is tapped. That is what shows whether the popup stops foreign animations.
        using var game = CoreGameWorld.WithLevel(Level, waitForTrain: false);
        game.Controller.ShowShowHowToPlay(0);
        var panel = Shown(game);
        game.RunFor(0.8f);
        Assert.False(game.Train.IsReadyForTiles);

        var pressed = game.Now;
        game.Ui.Tap(panel.rightBtn!);
        Assert.Equal(1, panel.index);
        Assert.True(TweenSystem.Of(game.Runtime).IsTweening(game.Train._train!));
        game.RunFor(0.12f);
        Assert.True(panel.Cart!.RectTransform.AnchoredPosition.X < -700f, "The cart does not start off to the left.");
        Assert.Equal(["Blue7", "Green7", "Red7"], panel.TilesImage.Select(t => t.Sprite));
        game.RunUntil(() => game.Train.IsReadyForTiles, 2f);

        // Page 0's timeline is gone: page 1 turns 12 s after the press, not when page 0 would have ended.
        game.RunUntil(() => panel.index == 2, 13f);
        // Page 0 had already played 0.8 s. If its timeline had lived on, the page would turn about
        // 11.2 s after the press, below the lower bound.
        Assert.InRange(game.Now - pressed, PageSeconds, PageSeconds + PageFrames);
    }

    [Fact]
    public void The_left_arrow_goes_back_a_page_and_restarts_its_demonstration()
    {
        using var game = CoreGameWorld.WithLevel(Level);
        var panel = OpenFromMenu(game);
        game.Ui.Tap(panel.rightBtn!);
        game.Ui.Tap(panel.rightBtn!);
        Assert.Equal(2, panel.index);
        Assert.False(panel.rightBtn!.Owner.ActiveSelf);

        // Leaving the last page has to bring the right arrow back, which was hidden there.
        game.Ui.Tap(panel.leftBtn!);
        Assert.Equal(1, panel.index);
        Assert.True(panel.rightBtn.Owner.ActiveSelf);
        game.RunFor(0.12f);
        Assert.True(panel.Title2!.ActiveInHierarchy);
        // The cart being far to the left again shows that the demonstration began anew instead of
        // going on from where it was left.
        Assert.True(panel.Cart!.RectTransform.AnchoredPosition.X < -700f, "The cart does not start off to the left.");

        game.Ui.Tap(panel.leftBtn!);
        Assert.Equal(0, panel.index);
        Assert.False(panel.leftBtn!.Owner.ActiveSelf);
        game.RunFor(0.12f);
        Assert.True(panel.Title1!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_arrows_work_on_every_page_the_popup_opens_on(int page)
    {
        using var game = CoreGameWorld.WithLevel(Level);
        // Opened directly on the given page, without the menu, and the controller must enter menu
        // mode all the same.
        var panel = TutorialPanel.Open(_ => { }, page)!;
        Assert.Equal(page, panel.index);
        Assert.True(game.Controller._inMenuMode);
        // Left comes first because both starting pages have a page before them, while on page 2
        // the right arrow is hidden until the popup has gone back to page 1.
        game.Ui.Tap(panel.leftBtn!);
        Assert.Equal(page - 1, panel.index);
        game.Ui.Tap(panel.rightBtn!);
        Assert.Equal(page, panel.index);
    }
}
