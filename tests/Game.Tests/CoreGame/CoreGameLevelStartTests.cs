using Quorvel.Game.Tests.Kit;
using Quorvel.Model.Tests;

namespace Quorvel.Game.Tests.CoreGame;

/// <summary>
/// The popups that hold the start of a game in the scene: a level that brings a feature presents it (and only
/// it, even when the level is hard), a hard level shows its banner; the game starts once the popup is gone.
/// </summary>
public class CoreGameLevelStartTests
{
    [Theory]
    [InlineData(4, false, "feature")]
    [InlineData(4, true, "feature")]
    [InlineData(3, true, "hard")]
    [InlineData(3, false, "")]
    public void The_next_level_in_the_scene_starts_only_once_its_level_start_popup_has_gone(int next, bool hard, string popup)
    {
        using var game = CoreGameWorld.WithLevel(
            Doc.Flat(["R1 R2 R3"], [Doc.Group("Red", 3)]),
            level: next - 1,
            packagedLevels: next + 1,
            prepare: g => g.World.Resources.Write($"levels/level_{next}.json", LevelDocs.Text(next, difficulty: hard ? 1 : 0)));
        var starts = 0;
        game.Controller.StartGameEvent += () => starts++;
        game.PressAll((0, 0), (0, 1), (0, 2));
        game.WaitFor<LevelCompletePanel>();
        game.Ui.Tap("Continue");
        game.RunFor(0.5f);

        Assert.Equal(next, game.Controller.LevelNumber);
        Assert.Equal(popup == "feature", game.Open<FeatureUnlockPanel>() is not null);
        Assert.Equal(popup == "hard", game.Open<HardLevelPanel>() is not null);
        Assert.Equal(popup == "" ? 1 : 0, starts);
        if (popup == "feature")
        {
            Assert.Equal("Blocked tiles", game.Ui.ReadText("SubDescription"));
            game.RunFor(3f);
            game.PressCell(0, 0);
            game.Controller.MenuItemQuitGameClicked();
            Assert.Equal(0, starts);
            Assert.Equal(0, game.Controller.TilesInFlight);
            Assert.Null(game.Open<QuitPanel>());
            var feature = game.Open<FeatureUnlockPanel>()!;
            game.Ui.Tap("Redeem");
            feature.Redeem();
            feature.Close();
        }
        else if (popup == "hard")
        {
            var banner = game.Open<HardLevelPanel>()!;
            game.RunFor(banner.destroyTime - 0.6f);
            Assert.Equal(0, starts);
        }

        game.WaitForPlay();
        Assert.Equal(1, starts);
        Assert.Null(PopupManager.Top());
        game.PressCell(0, 0);
        Assert.Equal(1, game.Controller.TilesInFlight);
    }
}
